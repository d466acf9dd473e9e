/*
 * Plays small timelines on objects posed in code and checks the value a track leaves after a
 * counted number of clock steps. Records poses a node and takes a named record of each pose; Play
 * gives the clip a linear curve, puts it on the track and steps a director to the clip's middle or
 * end. Tests with several clips or a child track use the Director helper directly, and two need no
 * director: one calls SetTarget, the other loads a file. Some settings are private fields written
 * through reflection by name, so renaming such a field affects these tests.
 */
using Lumwick.Orvu.InformationSave;
using Lumwick.Orvu.Timeline;
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Animation.Tests;

/// <summary>The edge cases of the snapshot, curve-move and material tracks, each on a small director of one track.</summary>
public sealed class TrackCaseTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void With_rotation_and_euler_channels_on_the_euler_blend_overwrites_the_rotation()
    {
        var node = new SceneNode("Turner");
        // Records leaves the node in its last pose, at 270 degrees, so it is turned back before
        // playing.
        Records<TransformInfo>(node, ("a", () => { }), ("b", () => node.Transform.eulerAngles = new(0, 270, 0)));
        node.Transform.eulerAngles = Vector3.Zero;
        var clip = new TransformInfoClip { StartKey = "a", EndKey = "b" };
        // Both channels write the same orientation, so the result shows which one is applied last:
        // half of the way from 0 to 270 as plain numbers is 135.
        SetFlag(clip.template, "_updateEulerAngle", true);
        Play(new TransformInfoTrack(), node, clip, halfway: true);

        // The rotation alone would turn the short way, to 315; the Euler triples blend as numbers.
        Assert.Equal(135, node.Transform.eulerAngles.y, 2);
    }

    [Fact]
    public void An_anchored_position_track_brings_the_depth_to_the_records_zero()
    {
        var panel = RectTransform.Create("Panel", RectTransform.Create("Canvas"));
        // Both poses have depth 7 and the panel is left there, so the zero expected below comes
        // from the track and not from the panel's pose.
        Records<AnchoredPosition>(panel.Node, ("a", () => panel.AnchoredPosition3D = new(0, 0, 7)), ("b", () => panel.AnchoredPosition3D = new(10, 0, 7)));
        Play(new AnchorPositionInfoTrack(), panel.Node, new AnchorPositionInfoClip { StartKey = "a", EndKey = "b" }, halfway: false);

        Assert.Equal(new Vector3(10, 0, 0), panel.AnchoredPosition3D);
    }

    [Fact]
    public void A_clip_without_its_start_record_starts_where_the_object_stood_when_first_blended()
    {
        var node = new SceneNode("Mover");
        Records<Position>(node, ("b", () => node.Transform.position = new(10, 0, 0)));
        // With no StartKey and the start flag off, the blend begins at this 4, and halfway to the
        // record's 10 is 4 + 6 / 2 = 7.
        node.Transform.position = new(4, 0, 0);
        var clip = new PositionInfoClip { EndKey = "b" };
        SetFlag(clip.template, "_useStartLocation", false);
        Play(new PositionInfoTrack(), node, clip, halfway: true);

        Assert.Equal(7, node.Transform.position.x, 4);
        // The start is taken from the object without adding a record for it to the component.
        Assert.Single(node.GetComponent<Position>()!.List);
    }

    [Fact]
    public void A_child_track_takes_its_records_from_its_parents_binding_and_moves_it()
    {
        var node = new SceneNode("Mover");
        Records<Position>(node, ("a", () => node.Transform.position = Vector3.Zero), ("b", () => node.Transform.position = new(0, 8, 0)));
        // Director binds just the track it is given, so nothing is bound under this name and the
        // clip reaches the node through the parent alone.
        var child = new PositionInfoTrack { name = "unbound" };
        child.clips.Add(new() { start = 0, duration = 1, asset = new PositionInfoClip { StartKey = "a", EndKey = "b" } });
        var parent = new PositionInfoTrack { children = [child] };
        ((PositionInfoClip)child.clips[0].asset!).template.Curve = new TweenCurve(curveType: 1);
        // The Play helper puts its clip on the bound track, but here the clip sits on the child,
        // so the curve and the steps are set by hand. The third step shows 0.5 s, halfway from 0
        // to 8.
        var director = Director(parent, node);
        director.Play();
        _host.Step(3, 0.25);

        Assert.Equal(new Vector3(0, 4, 0), node.Transform.position);
    }

    /// <summary>
    /// The segment runs 2 units along x, so its middle is x = 1. A direction across it, along y,
    /// adds the bulge of 0.5; a direction along it adds nothing, and x stays 1 instead of becoming
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 1, 0.5f, 0)]
    [InlineData(1, 0, 0, 1, 0, 0)]
    public void A_curve_move_bulges_across_the_segment_and_runs_straight_along_it(
        float directionX, float directionY, float directionZ, float x, float y, float z)
    {
        var node = new SceneNode("Flyer");
        Records<Position>(node, ("o", () => node.Transform.position = Vector3.Zero), ("e", () => node.Transform.position = new(2, 0, 0)));
        var clip = new CurveMoveClip { StartKey = "o", EndKey = "e" };
        typeof(CurveMoveBehaviour).GetField("_direction", BindingFlags)!.SetValue(clip.template, new Vector3(directionX, directionY, directionZ));
        Play(new CurveMoveTrack(), node, clip, halfway: true);

        Assert.Equal(new Vector3(x, y, z), node.Transform.position);
    }

    /// <summary>
    /// The index -1 means renderer.Material, and 0 and up an entry of the list. With two entries, 5
    /// is out of range and falls back to entry 0 instead of failing.
    /// </summary>
    [Theory]
    [InlineData(-1, "main")]
    [InlineData(1, "second")]
    [InlineData(5, "first")]
    public void A_material_clip_picks_the_main_material_or_an_entry_and_an_index_past_the_end_picks_the_first(int index, string picked)
    {
        var renderer = new SceneNode("Box").AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [new Material(Shader.Unlit) { Name = "first" }, new Material(Shader.Unlit) { Name = "second" }];
        var clip = new RendererShaderClip { MaterialsIndex = index };

        clip.SetTarget(renderer);

        var expected = picked switch
        {
            "main" => renderer.Material,
            "second" => renderer.GetMaterial(1),
            _ => renderer.GetMaterial(0),
        };
        // Same compares references, so an equal copy of the material would not pass.
        Assert.Same(expected, clip.template.CurMaterial);
    }

    [Fact]
    public void Two_float_properties_on_one_material_track_receive_the_same_blended_value()
    {
        var renderer = new SceneNode("Box").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Unlit);
        var director = Director(new RendererShaderTrack(), renderer.Node);
        foreach (var (name, end, start) in new[] { ("_Glow", 8f, 0.0), ("_Fade", 4f, 0.5) })
        {
            var clip = new RendererShaderClip();
            foreach (var (field, value) in new (string, object)[] { ("_propertyType", PropertyType.Float), ("_propertyName", name) })
                typeof(RendererShaderBehaviour).GetField(field, BindingFlags)!.SetValue(clip.template, value);
            clip.template.EndValue.SetValue(end);
            // The start doubles as the fade-in length: _Glow runs from 0 to 1 s and fades out over
            // its last 0.5 s, while _Fade runs from 0.5 to 1.5 s and fades in over its first 0.5
            // s, so the two fades cover the same span.
            director.Asset!.tracks[0].clips.Add(new() { start = start, duration = 1, blendIn = start, blendOut = 0.5 - start, asset = clip });
        }

        director.Play();
        _host.Step(4, 0.25);

        // At 0.75 the clips cross-fade at half weight each, at the authored ease-in-out's 0.84375 and 0.15625.
        var material = renderer.Material;
        // The float clips are blended into one value, which is written to each of their
        // properties: 3.375 from _Glow plus 0.3125 from _Fade gives 3.6875 on both, where _Fade's
        // own share would be 0.3125.
        Assert.Equal(material.GetFloat("_Glow"), material.GetFloat("_Fade"));
        Assert.Equal(0.5f * 8 * 0.84375f + 0.5f * 4 * 0.15625f, material.GetFloat("_Glow"), 4);
    }

    [Fact]
    public void A_material_track_blends_without_allocating_and_reports_a_clip_of_another_class()
    {
        var renderer = new SceneNode("Box").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Unlit);
        var director = Director(new RendererShaderTrack(), renderer.Node);
        var clips = director.Asset!.tracks[0].clips;
        foreach (var (type, name) in new[] { (PropertyType.Float, "_Glow"), (PropertyType.Color, "_Color"), (PropertyType.Float, "_Fade") })
        {
            var clip = new RendererShaderClip();
            foreach (var (field, value) in new (string, object)[] { ("_propertyType", type), ("_propertyName", name) })
                typeof(RendererShaderBehaviour).GetField(field, BindingFlags)!.SetValue(clip.template, value);
            (clip.template.LoopDuration, clip.template.Curve) = (0.5f, new TweenCurve(curveType: 1));
            // Each clip gets both kinds of end value, so the loop need not tell the float clips
            // from the colour clip.
            clip.template.EndValue.SetValue(4f);
            clip.template.EndValue.SetValue(new Color(1, 0, 0, 0));
            // A length of 100 s far exceeds the 3 s played, so no clip starts or ends during the
            // measured steps.
            clips.Add(new() { start = 0, duration = 100, asset = clip });
        }

        clips.Add(new() { displayName = "stray", start = 0, duration = 100, asset = new PositionInfoClip() });
        director.Play();
        _host.Step(10, 0.1);
        // The ten steps before this are a warm-up: first-use work and the report about the stray
        // clip may allocate there, outside the count. The counter covers the current thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(20, 0.1);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One failure after 30 steps shows that the stray clip is reported once and not on each
        // frame.
        var error = Assert.Single(_host.Failures).Message;
        Assert.Contains("\"stray\" is a PositionInfoClip and not a RendererShaderClip", error);
    }

    [Fact]
    public void A_material_index_below_minus_one_is_a_load_error_that_names_the_file_and_the_field()
    {
        File.WriteAllText(Path.Combine(_host.DataFolder, "bad.asset.json"), """
            { "$type": "TimelineAsset", "tracks": [{ "$type": "RendererShaderTrack", "clips": [
              { "asset": { "$type": "RendererShaderClip", "MaterialsIndex": -2 } }] }] }
            """);

        // The load does not throw: the bad value becomes a reported failure, the clip is still
        // built, and its index reads -1, the one for the main material.
        var clip = (RendererShaderClip)new AssetFolder(_host.DataFolder).Load<TimelineAsset>("bad.asset.json").tracks[0].clips[0].asset!;

        var error = Assert.Single(_host.Failures).ToString();
        Assert.Contains("bad.asset.json", error);
        Assert.Contains("MaterialsIndex: -2", error);
        Assert.Equal(-1, clip.MaterialsIndex);
    }

    /// <summary>
    /// The constant shares its name with the reflection type, so inside this class the type is
    /// written with its namespace.
    /// </summary>
    private const System.Reflection.BindingFlags BindingFlags =
        System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;

    /// <summary>Adds a snapshot with a record of each name, taken after its pose.</summary>
    private static void Records<T>(SceneNode node, params (string Name, Action Pose)[] records) where T : Component
    {
        // T is known here as a Component, which offers neither Add nor List, so these calls are
        // bound at run time. T has to be a snapshot component with both, whose records derive from
        // InformationBase.
        dynamic snapshot = node.AddComponent<T>();
        foreach (var (name, pose) in records)
        {
            // Add stores the node's present state, so the pose has to come first. The last pose
            // stays on the node when the loop ends.
            pose();
            snapshot.Add();
            ((InformationBase)snapshot.List[snapshot.List.Count - 1]).desc = name;
        }
    }

    private static void SetFlag(object behaviour, string name, bool value)
    {
        // GetField does not return the private fields of a base class, so each level of the
        // hierarchy is searched for its own declarations and the field is set where it is found.
        for (var type = behaviour.GetType(); type is not null; type = type.BaseType)
            type.GetField(name, BindingFlags | System.Reflection.BindingFlags.DeclaredOnly)?.SetValue(behaviour, value);
    }

    /// <summary>Plays one clip of 1 s, linear, to its middle or to its end.</summary>
    private void Play(TimelineTrack track, SceneNode bound, ClipAsset clip, bool halfway)
    {
        ((dynamic)clip).template.Curve = new TweenCurve(curveType: 1);
        var director = Director(track, bound);
        track.clips.Add(new() { start = 0, duration = 1, asset = clip });
        director.Play();
        // The first step shows 0 s, so three steps show 0.5 s and five show 1 s.
        _host.Step(halfway ? 3 : 5, 0.25);
    }

    private static Director Director(TimelineTrack track, SceneNode bound)
    {
        var director = new SceneNode("Director").AddComponent<Director>();
        // Bindings go by track name, so the track is renamed to match the SetBinding call below,
        // whatever name it came with. The caller starts the director and can still add clips
        // before that.
        track.name = "track";
        (director.playOnAwake, director.Asset) = (false, new TimelineAsset { tracks = [track] });
        director.SetBinding("track", bound);
        return director;
    }
}
