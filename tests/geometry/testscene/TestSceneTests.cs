/*
 * Plays fingers and the mouse into a whole scene on a headless host and checks where the hero, the
 * knob and the camera end up. The constructor wires pad, knob, hero and camera together and runs
 * one frame; after that a test queues input through InputFeed and steps the host, since the
 * components react only as frames run. A pushed joystick moves the hero relative to the camera,
 * while a drag beside the pad swings the camera round the hero. Dispose fails a test that leaves
 * logged failures behind.
 */
using Lumwick.Platform.UI;
using Perlan.Test;

namespace Tarnel.Tests.Rendering;

/// <summary>The test scene: a joystick drives a mover over the ground and a drag turns the camera that follows it.</summary>
public sealed class TestSceneTests : IDisposable
{
    /// <summary>
    /// Serves both as the pad's anchored position and as a screen point for fingers. The two agree
    /// because the pad is anchored at the lower left corner and has its pivot in the middle.
    /// </summary>
    private static readonly Vector2 PadCentre = new(200, 200);

    private readonly HeadlessHost _host = new();
    private readonly JoyStrick _joystick;
    private readonly RectTransform _knob;
    private readonly Transform _hero;
    private readonly FollowCamera _follow;
    private readonly DragToRotate _drag;

    public TestSceneTests()
    {
        Screen.Resize(1920, 1080);
        EventSystem.GetOrCreate();
        var canvas = Canvas.CreateOverlay("Canvas");
        var pad = RectTransform.Create("pad", canvas.Transform);
        (pad.SizeDelta, pad.Pivot) = (new Vector2(200, 200), new Vector2(0.5f, 0.5f));
        pad.Node.AddComponent<Image>();
        _knob = RectTransform.Create("knob", pad);
        _knob.SizeDelta = new Vector2(60, 60);
        _knob.Node.AddComponent<Image>();
        // Switched off until rect and button are assigned, because the joystick needs both once
        // activation starts it.
        pad.Node.SetActive(false);
        _joystick = pad.Node.AddComponent<JoyStrick>();
        (_joystick.rect, _joystick.button) = (pad, _knob);
        pad.Node.SetActive(true);
        pad.AnchoredPosition = PadCentre;

        _hero = new SceneNode("hero").Transform;
        var cameraNode = new SceneNode("camera");
        cameraNode.Transform.position = new Vector3(0, 5, -10);
        var camera = cameraNode.AddComponent<Camera>();
        _follow = cameraNode.AddComponent<FollowCamera>();
        _follow.target = _hero;
        var mover = _hero.Node.AddComponent<EasyMove>();
        (mover.joyStrick, mover.gameCamera, mover.speed) = (_joystick, camera, 2);
        mover.moveBounds = new Bounds(Vector3.Zero, new Vector3(100, 0, 100));
        _drag = cameraNode.AddComponent<DragToRotate>();
        (_drag.Target, _drag.joyStrick, _drag.Speed) = (_follow, _joystick, 600);
        // One frame without input lets the components start before a test presses anything.
        _host.Step();
    }

    public void Dispose()
    {
        // Read before the host goes away, and asserted last so that a failing check still leaves
        // the host disposed.
        var failures = _host.Failures;
        _host.Dispose();
        Assert.Empty(failures);
    }

    [Fact]
    public void The_joystick_drives_the_mover_and_a_drag_turns_the_camera_that_follows_it()
    {
        Assert.Equal(new Vector2(0.5f, 0.5f), _knob.AnchorMin);
        Assert.Equal(Vector2.Zero, _joystick.rect!.AnchorMin);

        // A push of 80 stays within the pad's half width of 100, so the knob sits right under the
        // finger. One second at speed 2 carries the hero 2 units along x, which is the camera's
        // right while it looks along z.
        var held = Push(1, new Vector2(80, 0));
        Assert.Equal(new Vector2(80, 0), held);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), _hero.position) < 0.1f, $"The hero is at {_hero.position}.");
        Assert.Equal(-1, _joystick.TouchID);

        var before = HorizontalOffset();
        // The pad ends at x = 300, so this touch is left to the drag.
        InputFeed.TouchDown(2, new Vector2(1200, 500));
        _host.Step();
        for (var i = 1; i <= 3; i++)
        {
            InputFeed.TouchMove(2, new Vector2(1200 + 30 * i, 500));
            _host.Step();
        }

        InputFeed.TouchUp(2);
        _host.Step();
        var turned = Vector3.SignedAngle(before, HorizontalOffset(), Vector3.Up);
        // Three moves of 30 pixels, 90 in all, turn the camera by 30 degrees. Only the size is
        // checked here; the mouse test below also pins the sign.
        Assert.Equal(30, MathF.Abs(turned), 0.5f);
        Assert.Equal(-1, _joystick.TouchID);

        var start = _hero.position;
        // The camera has turned by now, so pushing the knob up must move the hero along the
        // camera's new forward direction, flattened to the ground, and no longer along z. A dot
        // product above 0.99 allows about 8 degrees of error.
        Push(3, new Vector2(0, 90));
        var moved = (_hero.position - start).Normalized;
        var forward = _follow.Transform.Forward;
        var ground = new Vector3(forward.x, 0, forward.z).Normalized;
        Assert.True(Vector3.Dot(moved, ground) > 0.99f, $"The hero moved {moved}, not {ground}.");
    }

    [Fact]
    public void Without_fingers_the_left_mouse_button_drives_the_joystick_and_the_drag()
    {
        InputFeed.MouseMove(PadCentre + new Vector2(60, 0));
        InputFeed.MouseDown();
        _host.Step();
        // The mouse holds the joystick as finger 0, while -1 means that nobody holds it.
        Assert.Equal(0, _joystick.TouchID);
        // With the frame before, this makes 30 frames or half a second, hence 1 unit at speed 2.
        // The push is 60 here and 80 in the touch test, yet the speed is the same: the direction
        // counts, not the length.
        _host.Step(29);
        InputFeed.MouseUp();
        _host.Step();
        Assert.Equal(-1, _joystick.TouchID);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), _hero.position) < 0.1f, $"The hero is at {_hero.position}.");

        var before = HorizontalOffset();
        InputFeed.MouseMove(new Vector2(1200, 500));
        InputFeed.MouseDown();
        _host.Step();
        for (var i = 1; i <= 3; i++)
        {
            InputFeed.MouseMove(new Vector2(1200 - 30 * i, 500));
            _host.Step();
        }

        InputFeed.MouseUp();
        _host.Step(2);
        Assert.Equal(-30, Vector3.SignedAngle(before, HorizontalOffset(), Vector3.Up), 0.5f);
        Assert.Equal(-1, _joystick.TouchID);
    }

    [Fact]
    public void A_drag_that_has_its_turn_before_the_joystick_leaves_a_touch_on_the_pad_alone()
    {
        // Enabled again, the joystick comes after the drag in every frame.
        (_joystick.Enabled, _joystick.Enabled) = (false, true);
        var before = HorizontalOffset();
        InputFeed.TouchDown(1, PadCentre);
        _host.Step();
        for (var i = 1; i <= 3; i++)
        {
            InputFeed.TouchMove(1, PadCentre + new Vector2(30 * i, 0));
            _host.Step();
        }

        Assert.NotEqual(-1, _joystick.TouchID);
        InputFeed.TouchUp(1);
        _host.Step();
        // The same 90 pixels beside the pad would have turned the camera by 30 degrees.
        Assert.Equal(0, Vector3.SignedAngle(before, HorizontalOffset(), Vector3.Up), 0.01f);
    }

    [Fact]
    public void A_released_knob_moves_back_at_its_speed()
    {
        InputFeed.TouchDown(1, PadCentre + new Vector2(0, 90));
        _host.Step(2);
        InputFeed.TouchUp(1);
        _host.Step();
        // Measured after the frame of the release, so that whatever the knob moved in that frame
        // does not enter the sum below.
        var released = _knob.AnchoredPosition.Magnitude;
        _host.Step(6);
        // At 300 pixels a second, 6 frames of 1/60 second bring the knob 30 pixels nearer to the
        // centre.
        Assert.Equal(released - 300 * 6 / 60f, _knob.AnchoredPosition.Magnitude, 0.01f);
        // Another second would cover 300 pixels, far more than is left, so this also shows that
        // the knob stops at the centre without overshooting.
        _host.Step(60);
        Assert.Equal(Vector2.Zero, _knob.AnchoredPosition);
    }

    [Fact]
    public void A_touch_beside_the_pad_does_not_take_the_joystick()
    {
        // 300 pixels from the centre is 200 beyond the pad's edge.
        InputFeed.TouchDown(1, PadCentre + new Vector2(300, 0));
        _host.Step(3);
        Assert.Equal(-1, _joystick.TouchID);
        Assert.Equal(Vector3.Zero, _hero.position);
    }

    [Fact]
    public void The_mover_shows_its_bounds_as_twelve_edges_where_debug_lines_are_shown()
    {
        var lines = new CountedLines();
        GizmosHelper.Lines = lines;
        _hero.Node.GetComponent<EasyMove>()!.DrawGizmos = true;
        // A single frame, because the edges are drawn anew in each one and a second frame would
        // double the count.
        _host.Step();
        Assert.Equal(12, lines.Count);
    }

    private Vector3 HorizontalOffset()
    {
        // Points from the camera to the hero. Dropping y leaves just the turn about the vertical
        // axis, whatever the height of the camera.
        var offset = _hero.position - _follow.Transform.position;
        return new Vector3(offset.x, 0, offset.z);
    }

    private sealed class CountedLines : IDebugLines
    {
        public int Count { get; private set; }

        public void DrawLine(Vector3 from, Vector3 to, Color color) => Count++;
    }

    /// <summary>Holds a finger on the pad, pushed from its centre, for one second of frames, and lifts it.</summary>
    /// <returns>Where the knob was while the finger held it.</returns>
    private Vector2 Push(int finger, Vector2 push)
    {
        InputFeed.TouchDown(finger, PadCentre + push);
        // This frame lets the joystick take the finger; with the 59 below it makes 60 frames, one
        // second.
        _host.Step();
        Assert.NotEqual(-1, _joystick.TouchID);
        _host.Step(59);
        // Read before the finger lifts, since a released knob starts to move back.
        var knob = _knob.AnchoredPosition;
        InputFeed.TouchUp(finger);
        _host.Step();
        return knob;
    }
}
