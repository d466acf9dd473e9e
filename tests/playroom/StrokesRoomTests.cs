using JQV;
using Lumwick.Platform;
using Lumwick.Platform.UI;
using ScriptRuntime.Kelpmoor;

namespace Orvu.Playroom.Tests;

/// <summary>The strokes room of the playroom, headless, touched by more than one finger, on a clock that the test steps.</summary>
public sealed class StrokesRoomTests : IDisposable
{
    private const string LittleSwipe = "Just a little swipe";
    private const string Cheer = "Swish! What a swipe to the right";

    private readonly HeadlessRoom _room = new("strokes");
    private readonly HeadlessHost _engine;

    public StrokesRoomTests()
    {
        _engine = _room.Engine;
        _engine.Step();
    }

    public void Dispose() => _room.Dispose();

    private static string Status => TPKMObjectRegistry.GetByID("status")!.GetComponent<Text>()!.Content;

    private static SceneNode Toy(string id) => TPKMObjectRegistry.GetByID(id)!;

    private static Vector2 OnScreen(Vector3 world) => Camera.Main!.WorldToScreenPoint(world);

    /// <summary>Far enough across the pad for a swipe to count, twice over.</summary>
    private static float LongSwipe => Screen.Width / 10f;

    /// <summary>
    /// A finger that swiped far enough and stays down keeps the pad until it lifts: a second finger's tap meanwhile starts
    /// nothing, so the first finger's last little move and its lift end the swipe it made, with a cheer.
    /// </summary>
    [Fact]
    public void A_second_finger_s_tap_after_a_cheered_swipe_leaves_the_cheer_to_the_first()
    {
        var pad = OnScreen(Toy("pad").Transform.position);
        var start = pad - new Vector2(LongSwipe / 2, 0);
        var first = Pointer(touch: true);
        Trace(first, Path(start, new Vector2(LongSwipe / 8, 0), 8));
        InputFeed.TouchDown(2, pad + new Vector2(0, 40));
        _engine.Step();
        InputFeed.TouchUp(2);
        _engine.Step(2);
        first.Move(start + new Vector2(LongSwipe + 6, 2));
        first.Lift();

        Assert.Equal(Cheer, Status);
    }

    /// <summary>
    /// A press of a toy by one kind of pointer, whose lift the toy never hears because it was hidden meanwhile, leaves the toy,
    /// shown again, to the other kind: its long swipe of the pad, or its quarter turn of the wheel, is told to its end, and then
    /// a stroke beside the toys is told too.
    /// </summary>
    [Theory]
    [InlineData("pad", true, true)]
    [InlineData("pad", true, false)]
    [InlineData("pad", false, true)]
    [InlineData("pad", false, false)]
    [InlineData("wheel", true, true)]
    [InlineData("wheel", true, false)]
    [InlineData("wheel", false, true)]
    [InlineData("wheel", false, false)]
    public void A_press_hidden_before_its_lift_leaves_the_toy_and_the_strokes_to_the_other_kind_of_pointer(string id, bool touchFirst, bool hidden)
    {
        var toy = Toy(id);
        var at = OnScreen(toy.Transform.position);
        var (first, second) = (Pointer(touchFirst), Pointer(!touchFirst));
        var (little, littleWords, far, farWords) = id == "pad"
            ? (Path(at, new Vector2(LongSwipe / 6, 0), 2), "Swiping to the right", Path(at - new Vector2(LongSwipe / 2, 20), new Vector2(LongSwipe / 8, 0), 8), Cheer)
            : (Rim(0, 20, 40), "A little turn clockwise", Rim(0, 10, 20, 30, 40, 50, 60, 70, 80, 90), "A quarter of a turn clockwise");

        Trace(first, little);
        Assert.Equal(littleWords, Status);
        toy.SetActive(!hidden);
        first.Lift();
        toy.SetActive(true);
        _engine.Step();

        Trace(second, far);
        second.Lift();
        Assert.Equal(farWords, Status);
        Trace(second, Path(OnScreen(new Vector3(-1, -3.2f, 0)), new Vector2(LongSwipe / 4, 0), 4));
        second.Lift();
        Assert.Equal("A stroke right, a little up", Status);

        // Clockwise from the top of the wheel, on its rim.
        Vector2[] Rim(params int[] degrees) => [.. degrees.Select(angle => MathF.SinCos(angle * MathF.PI / 180))
            .Select(way => OnScreen(toy.Transform.position + new Vector3(way.Sin, way.Cos, 0) * 0.7f))];
    }

    /// <summary>
    /// However a press of the pad ends without a lift that the pad hears as the end of its swipe (a touch cancelled, the pad
    /// hidden and shown again while the finger stays down and moves on, the other mouse button held over it, the room left
    /// and entered again), the next long swipe of the mouse is cheered.
    /// </summary>
    [Theory]
    [InlineData("cancelled")]
    [InlineData("shown while held")]
    [InlineData("two buttons")]
    [InlineData("room left")]
    public void A_press_of_the_pad_that_ends_oddly_leaves_it_to_the_next_swipe(string ending)
    {
        var pad = OnScreen(Toy("pad").Transform.position);
        var finger = Pointer(touch: true);
        var little = Path(pad, new Vector2(LongSwipe / 6, 0), 2);
        switch (ending)
        {
            case "cancelled":
                Trace(finger, little);
                Feed(() => InputFeed.TouchCancel(1));
                break;
            case "shown while held":
                Trace(finger, little);
                Toy("pad").SetActive(false);
                _engine.Step();
                Toy("pad").SetActive(true);
                foreach (var point in Path(little[^1], new Vector2(-LongSwipe / 8, 0), 8)[1..])
                    finger.Move(point);

                finger.Lift();
                break;
            case "two buttons":
                var mouse = Pointer(touch: false);
                Trace(mouse, little);
                Feed(() => InputFeed.MouseDown(MouseButton.Right));
                mouse.Lift();
                Assert.StartsWith(LittleSwipe, Status);
                foreach (var point in Path(little[^1], new Vector2(-LongSwipe / 8, 0), 8)[1..])
                    Feed(() => InputFeed.MouseMove(point));

                Feed(() => InputFeed.MouseUp(MouseButton.Right));
                break;
            case "room left":
                Trace(finger, little);
                Scene.DirectSwitch("scenes/strokes.scene.json", Scene.LoadFrom.AssetBundle);
                _engine.RunUntil(() => !Scene.HasSession);
                finger.Lift();
                break;
        }

        var far = Path(pad - new Vector2(LongSwipe / 2, 20), new Vector2(LongSwipe / 8, 0), 8);
        var next = Pointer(touch: false);
        Trace(next, far);
        next.Lift();
        Assert.Equal(Cheer, Status);
    }

    private static Vector2[] Path(Vector2 start, Vector2 step, int steps) => [.. Enumerable.Range(0, steps + 1).Select(i => start + step * i)];

    /// <summary>Presses at the first point and moves through the others, a frame each, and holds.</summary>
    private static void Trace((Action<Vector2> Press, Action<Vector2> Move, Action Lift) pointer, Vector2[] path)
    {
        pointer.Press(path[0]);
        foreach (var point in path[1..])
            pointer.Move(point);
    }

    /// <summary>A finger, or the left mouse button: a press at a point, a move to one and the lift, a frame each.</summary>
    private (Action<Vector2> Press, Action<Vector2> Move, Action Lift) Pointer(bool touch) => touch
        ? (at => Feed(() => InputFeed.TouchDown(1, at)), at => Feed(() => InputFeed.TouchMove(1, at)), () => Feed(() => InputFeed.TouchUp(1)))
        : (at => Feed(() => { InputFeed.MouseMove(at); InputFeed.MouseDown(); }), at => Feed(() => InputFeed.MouseMove(at)),
            () => Feed(() => InputFeed.MouseUp()));

    private void Feed(Action report)
    {
        report();
        _engine.Step();
    }

    /// <summary>
    /// A second finger that taps the pad while the first swipes it leaves the first one's swipe as it is: the words go on
    /// telling that swipe, not that it fell short, and the finger's path is no stroke until the last finger lifts.
    /// </summary>
    [Fact]
    public void A_second_finger_lifted_from_the_pad_mid_swipe_leaves_the_swipe_words_to_the_first()
    {
        var pad = (Vector2)Camera.Main!.WorldToScreenPoint(TPKMObjectRegistry.GetByID("pad")!.Transform.position);
        var (first, second) = (pad - new Vector2(40, 0), pad + new Vector2(20, 30));
        InputFeed.TouchDown(1, first);
        _engine.Step();
        for (var step = 1; step <= 3; step++)
        {
            InputFeed.TouchMove(1, first + new Vector2(4 * step, 0));
            _engine.Step();
        }

        Assert.StartsWith("Swiping", Status);
        InputFeed.TouchDown(2, second);
        _engine.Step();
        InputFeed.TouchUp(2);
        _engine.Step(2);
        Assert.StartsWith("Swiping", Status);

        // The first finger goes on swiping a little further, a path that the strokes would tell if the pad were let go.
        for (var step = 4; step <= 12; step++)
        {
            InputFeed.TouchMove(1, first + new Vector2(4 * step, 1));
            _engine.Step();
        }

        Assert.DoesNotContain("stroke", Status, StringComparison.OrdinalIgnoreCase);
        InputFeed.TouchUp(1);
        _engine.Step(2);
        Assert.True(Status.StartsWith(LittleSwipe, StringComparison.Ordinal) || Status.StartsWith("Swish", StringComparison.Ordinal), Status);
    }
}
