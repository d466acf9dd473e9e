/*
 * Runs the snapshot components through one cycle: Add records the node's state, Pose changes it,
 * and a call by name or index brings the record back. The constructor builds a thing under a
 * scaled parent, a panel and a director, and leaves them at pose 1, the state that the expected
 * strings spell out. Fields and Text turn a record into such a string by reflection, so one test
 * can cover kinds with different fields.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Lumwick.Orvu.InformationSave;
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Animation.Tests;

/// <summary>Snapshot components capturing a node's state into named records and restoring it.</summary>
public sealed class SnapshotTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Transform _parent;
    private readonly Transform _thing;
    private readonly RectTransform _panel;
    private readonly Director _director;

    public SnapshotTests()
    {
        // Under a parent that moves and doubles its children, so that world and local values differ.
        _parent = new SceneNode("Parent").Transform;
        (_parent.position, _parent.localScale) = (new(10, 0, 0), Vector3.One * 2);
        // At pose 1 the local position (1, 2, 3) becomes (10, 0, 0) + 2 * (1, 2, 3) = (12, 4, 6)
        // in the world. The parent is not rotated, so world and local angles agree.
        _thing = new SceneNode("Thing", _parent).Transform;
        _thing.Node.AddComponent<Camera>();
        _thing.Node.AddComponent<BoxCollider>();
        _thing.Node.AddComponent<TrailRenderer>();
        _panel = RectTransform.Create("Panel", RectTransform.Create("Canvas"));
        _director = new SceneNode("Director").AddComponent<Director>();
        _director.playOnAwake = false;
        _director.Asset = new TimelineAsset { tracks = [new() { name = "a" }, new() { name = "b" }] };
        Pose(1);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The Scale row expects 1 and not 2, because the record holds the local scale, without the
    /// parent's doubling.
    /// </summary>
    [Theory]
    [InlineData("AnchoredPosition", "anchoredPosition=5,6,0")]
    [InlineData("CameraInfo", "position=12,4,6 eulerAngles=0,10,0 orthographic=True orthographicSize=3 fieldofView=40")]
    [InlineData("EulerAngles", "eulerAngles=0,10,0")]
    [InlineData("JBoxVolume", "center=1,0,0 size=2,2,2")]
    [InlineData("LocalCameraInfo", "localPosition=1,2,3 localEulerAngles=0,10,0 orthographic=True orthographicSize=3 fieldofView=40")]
    [InlineData("LocalEulerAngles", "localEulerAngles=0,10,0")]
    [InlineData("LocalPosition", "localPosition=1,2,3")]
    [InlineData("LocalPositionEulerAngles", "localPosition=1,2,3 localEulerAngles=0,10,0")]
    [InlineData("LocalTransformInfo", "localPosition=1,2,3 localEulerAngles=0,10,0 localScale=1,1,1")]
    [InlineData("DirectorInfo", "trackNames=a,b bindingSourceObjects=Thing,-")]
    [InlineData("Position", "position=12,4,6")]
    [InlineData("PositionEulerAngles", "position=12,4,6 eulerAngles=0,10,0")]
    [InlineData("LayoutRectInfo", "anchorPosition=5,6,0 sizeDelta=100,50 eulerAngles=0,0,10 localScale=1,1,1 anchorMin=0.1,0.2 anchorMax=0.9,1 pivot=0.5,0.25")]
    [InlineData("Scale", "scale=1,1,1")]
    [InlineData("TrailInfo", "time=3")]
    [InlineData("TransformInfo", "position=12,4,6 eulerAngles=0,10,0 localScale=1,1,1")]
    public void Each_kind_captures_its_fields_and_restores_them(string kind, string fields)
    {
        // A snapshot reads the components of its own node, so it has to be added where those are.
        var node = kind switch
        {
            "AnchoredPosition" or "LayoutRectInfo" => _panel.Node,
            "DirectorInfo" => _director.Node,
            _ => _thing.Node,
        };
        // The kind is known only as a string, so dynamic binds Add, Set and List at run time.
        // Single fails when the name matches no component type or more than one.
        var snapshot = (dynamic)node.AddComponent(TypeIndex.FindInSystem(kind, typeof(Component)).Single());

        snapshot.Add();
        Pose(2);
        snapshot.Set(InformationBase.DefaultName);
        // This second record is taken after the restore, so it matches the first only if the
        // listed fields came back from pose 2.
        snapshot.Add();

        IList list = snapshot.List;
        Assert.Equal(InformationBase.DefaultName, ((InformationBase)list[0]!).desc);
        Assert.Equal(fields, Fields(list[0]!));
        Assert.Equal(fields, Fields(list[1]!));
    }

    [Fact]
    public void Records_are_found_by_their_first_name_and_a_missing_one_changes_nothing()
    {
        var snapshot = _thing.Node.AddComponent<Position>();
        snapshot.Add();
        snapshot.Add();
        Pose(3);
        // Overwrites the second record with pose 3, whose world position is (10 + 2 * 3, 2 * 6, 2
        // * 9) = (16, 12, 18).
        snapshot.Save(1);
        Pose(2);

        // Both records are named alike: the first, taken at pose 1, shadows the second.
        snapshot.Set(InformationBase.DefaultName);
        Assert.Equal(new Vector3(12, 4, 6), _thing.position);
        Assert.Equal(new Vector3(16, 12, 18), snapshot.List[1].position);

        snapshot.Save("missing");
        snapshot.Set("missing");
        Assert.Equal(2, snapshot.List.Count);
        Assert.Null(_thing.GetPositionInformation("missing"));
        Assert.Equal(new Vector3(12, 4, 6), _thing.GetPosition(InformationBase.DefaultName));
        // GetPositionInformation can answer null for an unknown name, but GetPosition returns a
        // plain vector and throws instead.
        Assert.Throws<KeyNotFoundException>(() => _thing.GetPosition("missing"));
        // Two records leave 0 and 1 as valid indexes. A wrong index throws, whereas Save and Set
        // ignore an unknown name.
        Assert.Throws<ArgumentOutOfRangeException>(() => snapshot.Switch(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => snapshot.Delete(-1));
        Assert.Equal(2, snapshot.List.Count);
    }

    [Fact]
    public void Extension_calls_act_on_the_snapshot_of_the_receivers_node()
    {
        var snapshot = _thing.Node.AddComponent<CameraInfo>();
        snapshot.Add();
        var camera = _thing.Node.GetComponent<Camera>()!;
        camera.FieldOfView = 90;
        // The camera and the transform sit on one node, so both calls reach the same snapshot:
        // what is saved through the camera, 90 in place of 40, can be restored through the
        // transform.
        camera.SaveCameraInfo(InformationBase.DefaultName);
        camera.FieldOfView = 20;
        _thing.SetCameraInfo(InformationBase.DefaultName);

        Assert.Equal(90, camera.FieldOfView);
        Assert.Same(snapshot.List[0], camera.GetCameraInformation(InformationBase.DefaultName));
        var error = Assert.Throws<InvalidOperationException>(() => _thing.SaveScale(InformationBase.DefaultName));
        Assert.Contains("Parent/Thing", error.Message);
    }

    [Fact]
    public void A_director_record_that_binds_fewer_objects_than_it_names_is_refused_whole()
    {
        var snapshot = _director.Node.AddComponent<DirectorInfo>();
        snapshot.Add();
        snapshot.List[0].bindingSourceObjects.RemoveAt(1);
        // Makes a partial restore visible: had the record been applied until it ran out of
        // objects, track a would be bound to the thing again.
        _director.SetBinding("a", _parent);

        Assert.Throws<InvalidOperationException>(() => snapshot.Switch(0));
        Assert.Same(_parent, _director.GetBinding(_director.Asset!.tracks[0]));
    }

    [Fact]
    public void A_capture_on_a_node_without_the_component_it_reads_adds_no_record()
    {
        var snapshot = _parent.Node.AddComponent<JBoxVolume>();

        // The parent has no BoxCollider, and the exception has to come before a record enters the
        // list.
        var error = Assert.Throws<InvalidOperationException>(snapshot.Add);

        Assert.Contains("BoxCollider", error.Message);
        Assert.Empty(snapshot.List);
    }

    /// <summary>Puts every value that some snapshot reads at a state of its own for each k.</summary>
    private void Pose(int k)
    {
        (_thing.localPosition, _thing.localEulerAngles, _thing.localScale) = (new(k, 2 * k, 3 * k), new(0, 10 * k, 0), Vector3.One * k);
        var camera = _thing.Node.GetComponent<Camera>()!;
        (camera.Orthographic, camera.OrthographicSize, camera.FieldOfView) = (k == 1, 3 * k, 40 * k);
        var box = _thing.Node.GetComponent<BoxCollider>()!;
        (box.Center, box.Size) = (new(k, 0, 0), Vector3.One * 2 * k);
        _thing.Node.GetComponent<TrailRenderer>()!.Time = 3 * k;
        // The z of 7 does not reach the record, whose expected text ends in 0.
        _panel.AnchoredPosition3D = new(5 * k, 6 * k, 7);
        (_panel.SizeDelta, _panel.AnchorMin, _panel.AnchorMax, _panel.Pivot) = (new(100 * k, 50), new(0.1f * k, 0.2f), new(0.9f, 1), new(0.5f, 0.25f * k));
        (_panel.localEulerAngles, _panel.localScale) = (new(0, 0, 10 * k), Vector3.One * k);
        _director.SetBinding("a", k == 1 ? _thing : _parent);
        _director.SetBinding("b", null);
    }

    /// <summary>
    /// The name in desc is left out because the test checks it apart. Fields appear in the order
    /// reflection returns them, so renaming or reordering a record's fields changes the text
    /// compared.
    /// </summary>
    private static string Fields(object record) => string.Join(
        " ",
        record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(field => field.Name != nameof(InformationBase.desc))
            .Select(field => $"{field.Name}={Text(field.GetValue(record))}"));

    /// <summary>
    /// The order of the cases matters: a string is also an IEnumerable and has to match first, or
    /// it would print as separate characters. Three decimals hide rounding noise in restored
    /// values, and the invariant culture keeps the decimal point.
    /// </summary>
    private static string Text(object? value) => value switch
    {
        null => "-",
        EngineObject named => named.Name,
        float number => number.ToString("0.###", CultureInfo.InvariantCulture),
        Vector2 v => $"{Text(v.x)},{Text(v.y)}",
        Vector3 v => $"{Text(v.x)},{Text(v.y)},{Text(v.z)}",
        string text => text,
        IEnumerable items => string.Join(",", items.Cast<object?>().Select(Text)),
        _ => value.ToString()!,
    };
}
