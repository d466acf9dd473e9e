/*
 * Drives a camera mover with simulated fingers and a mouse, and checks how far the camera travels
 * and which input calls reach a fallback handler. The constructor spawns a toy and attaches the
 * mover to the eye, so a press can land on an entity or on bare floor, and only the floor moves
 * the camera. The last test stands apart and covers the lookup of cameras by tag.
 */
using Lumwick.Platform;
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class CameraMoverTests : InteractionTest
{
    /// <summary>
    /// A spot of bare floor, clear of the toy, so a press here goes to the mover.
    /// </summary>
    private static readonly Vector3 Grabbed = new(-3, 0, -2);

    private readonly FloorBasedCameraMover _mover;

    public CameraMoverTests()
    {
        Add("toy", Movable());
        Begin("toy");

        var eye = Eye.Node;
        // The node is off while the component is added, so that inputModule and floor are set
        // before the mover is first enabled.
        eye.SetActive(false);
        _mover = eye.AddComponent<FloorBasedCameraMover>();
        _mover.inputModule = EventSystem.Current!.GetComponent<SimWorldInputModule>();
        _mover.floor = EventSystem.Current.Transform;
        eye.SetActive(true);
    }

    [Theory]
    [InlineData(FloorBasedCameraMover.FollowMode.Lerp)]
    [InlineData(FloorBasedCameraMover.FollowMode.Immediate)]
    public void Dragging_the_floor_keeps_the_grabbed_point_under_the_finger_and_dragging_an_entity_does_not(
        FloorBasedCameraMover.FollowMode mode)
    {
        _mover.followMode = mode;

        Drag(Start, TableTop);
        AssertNear(new Vector3(0, 10, 0), Eye.Transform.position);

        // The camera moves against the finger: a drag by (2, 0, 1) shifts it by (-2, 0, -1), which
        // keeps the grabbed point under the finger.
        Drag(Grabbed, Grabbed + new Vector3(2, 0, 1));
        AssertNear(new Vector3(-2, 10, -1), Eye.Transform.position);
        Assert.False(_mover.IsMoving);
    }

    [Theory]
    [InlineData(FloorBasedCameraMover.FollowMode.Lerp)]
    [InlineData(FloorBasedCameraMover.FollowMode.Immediate)]
    public void With_inertia_the_camera_glides_on_by_the_last_step_of_the_finger(FloorBasedCameraMover.FollowMode mode)
    {
        (_mover.followMode, _mover.tweenMethod) = (mode, FloorBasedCameraMover.TweenMethod.Inertia);
        Carry(Grabbed, Grabbed + Vector3.Right * 2);

        // Called directly to give the last step a known size. The carry of 2 has brought the
        // camera to about -2, and the final 0.1 lets it glide some 0.85 further, to -2.85.
        _mover.EndDrag(new PointerEventData(null) { Position = OnScreen(Grabbed + Vector3.Right * 0.1f) });
        Assert.True(_mover.IsMoving);
        LetSettle();

        AssertNear(new Vector3(-2.85f, 10, 0), Eye.Transform.position, tolerance: 0.1f);
        Assert.False(_mover.IsMoving);
    }

    [Fact]
    public void A_slow_mouse_drag_begins_at_the_threshold_and_a_loss_of_focus_ends_it_once()
    {
        var recorder = new Recorder();
        _mover.inputModule!.RegisterFallbackIputHandler(recorder);
        var point = OnScreen(Grabbed);
        InputFeed.MouseMove(point);
        InputFeed.MouseDown();
        for (var pixels = 4; pixels <= 16; pixels += 4)
        {
            // Delivering between the moves hands them over one by one. Of the four moves only the
            // later ones pass the threshold, which gives one begin and two drags.
            Deliver();
            InputFeed.MouseMove(point + new Vector2(pixels, 0));
        }

        Deliver();
        Engine.SetFocus(false);
        Host.Step();
        Engine.SetFocus(true);
        InputFeed.MouseUp();
        Deliver();

        Assert.Equal(["down", "begin", "drag", "drag", "end", "up"], recorder.Calls);
    }

    [Fact]
    public void Only_the_first_finger_on_the_ground_is_followed_and_any_release_lets_it_go()
    {
        var recorder = new Recorder();
        _mover.inputModule!.RegisterFallbackIputHandler(recorder);
        var other = Grabbed + Vector3.Right;

        Press(Grabbed, finger: 0);
        Press(other, finger: 1);
        Move(other + Vector3.Forward * 2, finger: 1);
        Move(Grabbed + Vector3.Forward, finger: 0);
        Lift(finger: 1);
        Move(Grabbed + Vector3.Forward * 2, finger: 0);
        Lift(finger: 0);

        // The second finger's press and move are not heard, yet its release drops the first
        // finger, so that finger's last move is missing as well.
        Assert.Equal(["down", "drag"], recorder.Calls);
    }

    [Fact]
    public void A_camera_is_known_by_the_tag_that_it_was_set_up_with_until_it_goes()
    {
        var cameras = SimWorldMan.RegisterProcessor<CameraManProcessor>();
        var second = new SceneNode("Second").AddComponent<Camera>();
        second.Node.AddComponent<RegisterCamera>().Setup("map");

        Assert.Equal((second, Eye), (cameras.GetCamera("map"), cameras.GetCamera("")));
        Assert.Throws<ArgumentException>(() => cameras.Register("map", Eye));

        second.Node.DestroyNow();
        // The absence of an exception is the check: the destroyed camera has given its tag back.
        cameras.Register("map", Eye);
    }

    private sealed class Recorder : IFallbackInputHandler
    {
        public List<string> Calls { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Calls.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Calls.Add("up");

        public void BeginDrag(PointerEventData eventData) => Calls.Add("begin");

        public void OnDrag(PointerEventData eventData) => Calls.Add("drag");

        public void EndDrag(PointerEventData eventData) => Calls.Add("end");
    }
}
