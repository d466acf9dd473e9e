using JQV;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using Lumwick.Platform.UI;
using Orvu.Desktop.Tests;
using ScriptRuntime.Kelpmoor;

namespace Orvu.Playroom.Tests;

/// <summary>The strokes room of the playroom, headless, touched by more than one finger, on a clock that the test steps.</summary>
public sealed class StrokesRoomTests : IDisposable
{
    private const string LittleSwipe = "Just a little swipe";
    private const string Cheer = "Swish! What a swipe to the right";

    private readonly HeadlessHost _engine = new();
    private readonly DesktopApp _app;

    public StrokesRoomTests()
    {
        try
        {
            _app = new DesktopApp(_engine, package: WindowTests.Package.Value);
            SubAppSystem.Launch("playroom");
            _engine.RunUntil(() => RunningSubApp.Id == "playroom" && !Scene.HasSession);
            Scene.DirectSwitch("scenes/strokes.scene.json", Scene.LoadFrom.AssetBundle);
            _engine.RunUntil(() => !Scene.HasSession);
            _engine.Step();
        }
        catch
        {
            _engine.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        var failures = _engine.Failures;
        _app.Dispose();
        _engine.Dispose();
        Assert.Empty(failures);
    }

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
        first.Press(start);
        for (var step = 1; step <= 8; step++)
            first.Move(start + new Vector2(LongSwipe * step / 8, 0));

        InputFeed.TouchDown(2, pad + new Vector2(0, 40));
        _engine.Step();
        InputFeed.TouchUp(2);
        _engine.Step(2);
        first.Move(start + new Vector2(LongSwipe + 6, 2));
        first.Lift();

        Assert.Equal(Cheer, Status);
    }

    /// <summary>
    /// A press of the pad by one kind of pointer, whose lift the pad never hears because it was hidden meanwhile, leaves the
    /// pad, shown again, to the other kind: its swipe is told to its end, and then a stroke beside the pad is told too.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_press_of_the_pad_hidden_before_its_lift_leaves_the_pad_and_the_strokes_to_the_other_kind_of_pointer(bool touchFirst, bool hidden)
    {
        var pad = Toy("pad");
        var at = OnScreen(pad.Transform.position);
        var (first, second) = (Pointer(touchFirst), Pointer(!touchFirst));
        first.Press(at);
        first.Move(at + new Vector2(LongSwipe / 4, 0));
        first.Move(at + new Vector2(LongSwipe / 3, 0));
        Assert.Equal("Swiping to the right", Status);
        pad.SetActive(!hidden);
        first.Lift();
        pad.SetActive(true);
        _engine.Step();

        var start = at - new Vector2(LongSwipe / 2, 20);
        second.Press(start);
        for (var step = 1; step <= 8; step++)
            second.Move(start + new Vector2(LongSwipe * step / 8, 0));

        second.Lift();
        Assert.Equal(Cheer, Status);
        StrokeBelow(second);
    }

    /// <summary>The same for the wheel: the other kind of pointer turns it a quarter, and then a stroke beside it is told.</summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_press_of_the_wheel_hidden_before_its_lift_leaves_the_wheel_and_the_strokes_to_the_other_kind_of_pointer(bool touchFirst, bool hidden)
    {
        var wheel = Toy("wheel");
        var (first, second) = (Pointer(touchFirst), Pointer(!touchFirst));
        first.Press(Rim(0));
        first.Move(Rim(20));
        first.Move(Rim(40));
        Assert.Equal("A little turn clockwise", Status);
        wheel.SetActive(!hidden);
        first.Lift();
        wheel.SetActive(true);
        _engine.Step();

        second.Press(Rim(0));
        for (var degrees = 10; degrees <= 90; degrees += 10)
            second.Move(Rim(degrees));

        second.Lift();
        Assert.Equal("A quarter of a turn clockwise", Status);
        StrokeBelow(second);

        // Clockwise from the top of the wheel, on its rim.
        Vector2 Rim(float degrees)
        {
            var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180);
            return OnScreen(wheel.Transform.position + new Vector3(sin, cos, 0) * 0.7f);
        }
    }

    /// <summary>A stroke to the right along the empty floor below the toys, which the room names.</summary>
    private void StrokeBelow((Action<Vector2> Press, Action<Vector2> Move, Action Lift) pointer)
    {
        var start = OnScreen(new Vector3(-1, -3.2f, 0));
        pointer.Press(start);
        for (var step = 1; step <= 4; step++)
            pointer.Move(start + new Vector2(LongSwipe * step / 4, 0));

        pointer.Lift();
        Assert.Equal("A stroke right, a little up", Status);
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
