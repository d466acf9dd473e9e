/*
 * Checks which receivers hear a broadcast, by channel, range, canvas and data type. Receivers
 * append what they hear to one list, the emitter sends, and the test compares the list with the
 * expected entries in order. Headless host and list are new for each case, because xunit builds a
 * fresh instance and disposes it afterwards.
 */
using Lumwick.Platform;
using Lumwick.Platform.UI;
using Verdalis;

namespace CobaltMarten.Tests;

public sealed class RadioTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LowLevelRadioEmitter _emitter = new();
    private readonly SimpleDestroyable _owner = new();
    private readonly List<string> _heard = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Range is inclusive: (3, 4, 0) is exactly 5 away and hears, but 0.1 more on z puts it
    /// outside. Weights of 0 on y and z leave a distance of 3. A range of 0 reaches nobody, even on
    /// the spot, and -1 has no limit.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 0, 5, 1, true)]
    [InlineData(3, 4, 0.1f, 5, 1, false)]
    [InlineData(3, 400, 400, 5, 0, true)]
    [InlineData(0, 0, 0, 0, 1, false)]
    [InlineData(900, 0, 0, -1, 1, true)]
    public void A_broadcast_reaches_as_far_as_its_range_on_the_axes_that_count(
        float x, float y, float z, float range, float yAndZ, bool heard)
    {
        new LowLevelRadioReceiver<int>().SetUp("door", _owner, At(new(x, y, z)), null, value => _heard.Add($"{value}"));
        _emitter.Emit("door", 7, range, new Vector3(1, yAndZ, yAndZ), At(Vector3.Zero), null);
        Assert.Equal(heard ? ["7"] : [], _heard);
    }

    [Fact]
    public void On_a_canvas_range_is_flat_and_in_canvas_units_and_other_canvases_hear_nothing()
    {
        var (canvas, other) = (Canvas.CreateOverlay("canvas"), Canvas.CreateOverlay("other"));
        // At scale 2, a range of 10 spans 20 world units. So x = 20 hears, with its z of 99
        // ignored, and x = 22 does not.
        canvas.Transform.localScale = new Vector3(2, 2, 2);
        Listen("near", At(new(20, 0, 99), canvas), canvas);
        Listen("far", At(new(22, 0, 0), canvas), canvas);
        Listen("elsewhere", At(Vector3.Zero, other), other);

        _emitter.Emit("tap", 10, Vector3.One, At(Vector3.Zero, canvas), canvas);

        Assert.Equal(["near"], _heard);
        var outside = Assert.Throws<InvalidOperationException>(
            () => _emitter.Emit("tap", 10, Vector3.One, At(Vector3.Zero), canvas));
        Assert.Equal("trans不属于uiCanvas之下", outside.Message);

        void Listen(string name, Transform place, Canvas on) =>
            new LowLevelRadioReceiver().SetUp("tap", _owner, place, on, () => _heard.Add(name));
    }

    [Fact]
    public void Without_a_transform_only_typed_receivers_hear_ranged_broadcasts_and_types_must_agree()
    {
        new LowLevelRadioReceiver().SetUp("a", _owner, data => _heard.Add($"untyped {data}"));
        new LowLevelRadioReceiver<int>().SetUp("b", _owner, data => _heard.Add($"typed {data}"));

        _emitter.Emit("a", (object)1);
        // The untyped receiver has no transform and misses this one, whereas the typed receiver
        // below, also without one, hears its ranged broadcast.
        _emitter.Emit("a", (object)2, 1, Vector3.One, At(Vector3.Zero), null);
        _emitter.Emit("b", 3, 1, Vector3.One, At(Vector3.Zero), null);
        // A float sent to an int receiver is logged as a failure and not delivered; the emitter
        // does not throw.
        _emitter.Emit("b", 4f);

        Assert.Equal(["untyped 1", "typed 3"], _heard);
        Assert.Contains("不匹配的Data类型", Assert.Single(_host.Failures).Message);
        Assert.Throws<InvalidOperationException>(() => _emitter.Emit("b", 5, 1, Vector3.One, null, null));
    }

    [Fact]
    public void A_receiver_is_set_up_once_until_it_is_torn_down()
    {
        var receiver = new LowLevelRadioReceiver<string>();
        receiver.SetUp("old", _owner, _heard.Add);
        // A second SetUp throws until TearDown has released the first channel, after which "old"
        // must no longer be heard.
        Assert.Throws<InvalidOperationException>(() => receiver.SetUp("new", _owner, _heard.Add));

        receiver.TearDown();
        receiver.SetUp("new", _owner, _heard.Add);
        _emitter.Emit("old", "missed");
        _emitter.Emit("new", "heard");

        Assert.Equal(["heard"], _heard);
    }

    private static Transform At(Vector3 position, Canvas? canvas = null)
    {
        var transform = new SceneNode("place", canvas?.Transform).Transform;
        // Set after parenting and in world space, so the canvas scale does not alter the
        // coordinates given.
        transform.position = position;
        return transform;
    }
}
