/*
 * Runs three look-at components of the toolkit on a head and a ball, both starting at the origin,
 * so the target's position is also its direction. GameComponent.LookAtTarget is built by the
 * helper and handles view tests, delay and turning back. LastLookAtTarget keeps an Euler state
 * that moves at a limited speed, and LookToTarget splits the turn into yaw and pitch. Each test
 * sets a target, steps the host and measures angles on the pivot.
 */
using Lumwick.Orvu.Kits;

namespace Tarnel.Tests.LookAt;

/// <summary>The toolkit's look-at components on a head, on a stepped clock.</summary>
public sealed class ToolkitLookAtTests : IDisposable
{
    /// <summary>
    /// Declared above the nodes because initializers run in textual order and the host has to come
    /// first.
    /// </summary>
    private HeadlessHost Host { get; } = new();
    private readonly Transform _pivot = new SceneNode("Head").Transform;
    private readonly Transform _target = new SceneNode("Ball").Transform;

    [Theory]
    [InlineData(14, true)] // a limit of 10 degrees still allows 15
    [InlineData(16, false)]
    public void The_view_test_never_narrows_below_15_degrees(float elevation, bool inView)
    {
        // A positive turn about right would lower forward, so the minus sign raises the target.
        _target.position = Quaternion.AngleAxis(-elevation, Vector3.Right) * Vector3.Forward * 5;
        var look = LookAt(l => l.MaxVerticalAngle = 10);
        Host.Step();

        Assert.Equal(inView, look.InView);
        // A target outside the view leaves the pivot at rest, hence the expected angle of 0.
        Assert.Equal(inView ? elevation : 0, Vector3.Angle(_pivot.Forward, Vector3.Forward), 1);
    }

    [Fact]
    public void A_declared_face_turns_toward_the_target()
    {
        // The target is about 53 degrees from the pivot's +x and 37 from its forward, so turning
        // the wrong axis toward it would show.
        _target.position = new Vector3(3, 0, 4);
        LookAt(l => l.VirtualForward = Vector3.Right);
        Host.Step();

        Assert.Equal(0, Vector3.Angle(_pivot.Right, _target.position), 1);
    }

    [Fact]
    public void A_delay_of_3_follows_the_target_of_3_updates_before()
    {
        _target.position = new Vector3(0, 0, 5);
        var look = LookAt(l => l.DelayFrame = 3);
        // Each place has its own direction, so the pivot's angle tells which update it follows.
        var places = new[] { new Vector3(1, 0, 5), new Vector3(2, 0, 5), new Vector3(3, 0, 5), new Vector3(4, 0, 5) };
        foreach (var place in places[..3])
        {
            _target.position = place;
            Host.Step();
            // The first three updates only fill the delay; the fourth turns to the first place,
            // not to the newest.
            Assert.Equal(Quaternion.Identity, _pivot.localRotation);
        }

        _target.position = places[3];
        Host.Step();
        Assert.Equal(0, Vector3.Angle(_pivot.Forward, places[0]), 1);
        Assert.True(look.InView);
    }

    [Theory]
    [InlineData(false, 45)]
    [InlineData(true, 0)]
    public void Not_looking_keeps_the_pose_or_turns_back_to_rest(bool autoRotateBack, float degrees)
    {
        _target.position = new Vector3(5, 0, 5);
        var look = LookAt();
        Host.Step();
        (look.Look, look.AutoRotateBack) = (false, autoRotateBack);
        // One more update with Look off: the pose stays at 45 degrees or returns to 0, and InView
        // is false either way.
        Host.Step();

        Assert.False(look.InView);
        Assert.Equal(degrees, Vector3.Angle(_pivot.Forward, Vector3.Forward), 1);
    }

    [Fact]
    public void The_euler_look_moves_at_most_its_speed_on_each_axis_and_stops_at_its_clamps()
    {
        // About 84 degrees to the side and 45 down, beyond both limits set below, so each axis
        // must run into its clamp.
        _target.position = new Vector3(-10, -10, 1);
        var look = _pivot.Node.AddComponent<LastLookAtTarget>();
        (look.Pivot, look.Target, look.Look, look.MaxDistance) = (_pivot, _target, true, 100);
        (look.MaxHorizontalAngle, look.MaxVerticalAngle) = (40, 20);
        var previous = Vector3.Zero;
        for (var i = 0; i < 200; i++)
        {
            Host.Step();
            var step = look.LastEuler - previous;
            // The bound is 30 degrees per second times the frame time, checked for each axis by
            // itself; the small addend absorbs rounding.
            Assert.InRange(MathF.Abs(step.x), 0, 30 * (float)HeadlessHost.FrameTime + 1e-4f);
            Assert.InRange(MathF.Abs(step.y), 0, 30 * (float)HeadlessHost.FrameTime + 1e-4f);
            previous = look.LastEuler;
        }

        Assert.Equal(40, MathF.Abs(look.LastEuler.y), 2);
        Assert.Equal(20, MathF.Abs(look.LastEuler.x), 2);

        // Not looking turns back to rest; the neutral direction is in view while the target is near enough.
        look.Look = false;
        Host.Step(200);
        Assert.Equal(Vector3.Zero, look.LastEuler);
        Assert.Equal(0, Vector3.Angle(_pivot.Forward, Vector3.Forward), 1);
        Assert.True(look.InView);
        // The target is about 14.2 units away, so a maximum of 10 puts it out of reach, while 100
        // did not.
        look.MaxDistance = 10;
        Host.Step();
        Assert.False(look.InView);
    }

    [Fact]
    public void The_euler_look_turns_a_declared_face_toward_a_target_in_front_of_it()
    {
        // The face is the pivot's +x; the target stands 30 degrees to its side.
        _target.position = Quaternion.AngleAxis(30, Vector3.Up) * Vector3.Right * 5;
        var look = _pivot.Node.AddComponent<LastLookAtTarget>();
        (look.Pivot, look.Target, look.Look, look.VirtualForward) = (_pivot, _target, true, Vector3.Right);
        // Called after VirtualForward is set, so that the conversion checked at the end takes +x
        // as the face's forward.
        look.ResetTransform();
        Host.Step(200);

        Assert.True(look.InView);
        // The stored yaw is relative to the face, not to the world's forward: the target is 30
        // degrees from +x.
        Assert.Equal(30, look.LastEuler.y, 2);
        Assert.Equal(0, Vector3.Angle(_pivot.Right, _target.position), 1);
        Assert.Equal(Vector3.Forward, look.WorldToVirtual.MultiplyVector(Vector3.Right));
    }

    [Fact]
    public void The_yaw_and_pitch_look_stops_at_its_limits_and_points_at_once_with_speed_1()
    {
        var look = _pivot.Node.AddComponent<LookToTarget>();
        (look.pivot, look.target, look.rotateSpeed) = (_pivot, _target, 1);
        // About 31 degrees of yaw and 34 of pitch, reached in a single update at speed 1.
        _target.position = new Vector3(3, 4, 5).Normalized * 10;
        Host.Step();
        Assert.Equal(0, Vector3.Angle(_pivot.Forward, _target.position), 1);

        // Behind and to the side, and above: the yaw stops at 60 degrees, the pitch at 30.
        look.maxVerticalAngle = 30;
        // The target stands at 135 degrees of yaw and about 49 of pitch, past both limits.
        _target.position = new Vector3(5, 8, -5);
        Host.Step();
        // Without its height the direction shows the yaw alone, and its angle to the full
        // direction is the pitch.
        var flat = new Vector3(_pivot.Forward.x, 0, _pivot.Forward.z);
        Assert.Equal(60, Vector3.Angle(flat, Vector3.Forward), 1);
        Assert.Equal(30, Vector3.Angle(flat, _pivot.Forward), 1);
        // Vector3.Angle has no sign, so this makes sure the pivot stopped on the target's side and
        // not on the mirrored one.
        Assert.True(_pivot.Forward.x > 0 && _pivot.Forward.y > 0);
    }

    /// <summary>
    /// Each case makes one of the three values negative and leaves the other two valid, so a
    /// failure points at the value that caused it.
    /// </summary>
    [Theory]
    [InlineData(-30, 40, 20)]
    [InlineData(30, -40, 20)]
    [InlineData(30, 40, -20)]
    public void A_negative_speed_or_limit_turns_no_further_than_zero_instead_of_failing(float speed, float yaw, float pitch)
    {
        _target.position = new Vector3(-10, -10, 1);
        var euler = _pivot.Node.AddComponent<LastLookAtTarget>();
        (euler.Pivot, euler.Target, euler.Look, euler.MaxDistance) = (_pivot, _target, true, 100);
        (euler.RotateSpeed, euler.MaxHorizontalAngle, euler.MaxVerticalAngle) = (speed, yaw, pitch);
        // A node of its own keeps the two components from turning the same pivot.
        var other = new SceneNode("Eye").Transform;
        var split = other.Node.AddComponent<LookToTarget>();
        (split.pivot, split.target, split.rotateSpeed) = (other, _target, 1);
        (split.maxHorizontalAngle, split.maxVerticalAngle) = (yaw, pitch);
        Host.Step(100);

        // An exception in an update would be collected here rather than thrown from Step.
        Assert.Empty(Host.Failures);
        // A negative limit allows a turn of zero, and so does a negative speed: (-30, 40, 20) must
        // stay at rest on both axes, while (30, -40, 20) may still pitch up to 20.
        Assert.InRange(MathF.Abs(euler.LastEuler.y), 0, MathF.Max(yaw, 0) * (speed > 0 ? 1 : 0) + 1e-3f);
        Assert.InRange(MathF.Abs(euler.LastEuler.x), 0, MathF.Max(pitch, 0) * (speed > 0 ? 1 : 0) + 1e-3f);
        var flat = new Vector3(other.Forward.x, 0, other.Forward.z);
        // The second component runs at speed 1 in each case, so its bound depends on the yaw limit
        // alone.
        Assert.InRange(Vector3.Angle(flat, Vector3.Forward), 0, MathF.Max(yaw, 0) + 0.5f);
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Applies the defaults, then the caller's changes, while the node is inactive, so the
    /// component starts with its final settings. The speed of 1000 lets one update reach the
    /// target.
    /// </summary>
    private GameComponent.LookAtTarget LookAt(Action<GameComponent.LookAtTarget>? configure = null)
    {
        _pivot.Node.SetActive(false);
        var look = _pivot.Node.AddComponent<GameComponent.LookAtTarget>();
        (look.Pivot, look.Target, look.Look, look.RotateSpeed) = (_pivot, _target, true, 1000);
        configure?.Invoke(look);
        _pivot.Node.SetActive(true);
        return look;
    }
}
