/*
 * Drives a LookAtTarget component through stepped frames and measures how far its pivot has
 * turned. LookAt builds a configured component, Aside places the target at a known angle, and
 * Turned reads back the pivot's yaw with the same sign, so the two can be compared directly. The
 * tests cover limits, declared faces, delay, speed mode, distance, fading and faulty setups.
 * Failures and warnings are read from the host, which each test owns.
 */
using Lumwick.GamePlay;

namespace Tarnel.Tests.LookAt;

/// <summary>A head that looks at a target, ticked once a frame in a scene.</summary>
public sealed class LookAtTargetTests : IDisposable
{
    /// <summary>
    /// Initializers run in textual order, so the host exists before the target node is created.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Transform _target = new SceneNode("target").Transform;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_target_beyond_the_horizontal_limit_stops_the_pivot_at_the_limit()
    {
        // The high speed lets the pivot settle within the few frames stepped below.
        var look = LookAt(speed: 100);
        _target.position = Aside(80, 5);
        _host.Step(5);
        Assert.Equal(60, Turned(look), 0.5f);
        Assert.Empty(_host.Failures);

        // Limits are clamped when set: -5 becomes 0 and 120 becomes 90.
        look.MaxHorizontalAngle = -5;
        look.MaxVerticalAngle = 120;
        Assert.Equal((0, 90), (look.MaxHorizontalAngle, look.MaxVerticalAngle));
    }

    [Theory]
    [InlineData(25, 25, false)]
    [InlineData(80, 60, false)]
    [InlineData(25, 25, true)]
    [InlineData(80, 60, true)]
    public void A_head_whose_face_points_along_its_x_turns_that_face_within_the_limit(float aside, float reached, bool referenced)
    {
        // The face is declared as the pivot's x, or found as the forward of an unturned reference node.
        var look = LookAt(speed: 100);
        // Minus 90 degrees about up brings the pivot's +x onto forward, so the face starts out
        // straight ahead.
        look.Pivot!.localRotation = Quaternion.Euler(0, -90, 0);
        (look.VirtualForward, look.IndirectlyVirtualSpace) = referenced ? (Vector3.Forward, true) : (Vector3.Right, false);
        look.ReferenceSpace = new SceneNode("reference").Transform;
        // LookAt has already activated the component, so the pose and face changed since then are
        // taken in by this call.
        look.OnDataModify();
        // Raised by one unit, so the face has something to lift toward in the check below.
        _target.position = Aside(aside, 5) + Vector3.Up;
        _host.Step(5);

        // The face starts out looking along forward; it turns toward the target, lifted by the target's height.
        var face = look.Pivot.localRotation * Vector3.Right;
        // Dropping the height leaves the turn about up alone, which is what the horizontal limit
        // applies to.
        var flat = new Vector3(face.x, 0, face.z);
        Assert.Equal(reached, Vector3.SignedAngle(Vector3.Forward, flat, Vector3.Up), 0.5f);
        Assert.True(face.y > 0.1f, $"The face does not lift toward the target: {face}.");
        Assert.Empty(_host.Failures);
    }

    [Fact]
    public void A_delay_of_three_ticks_lags_the_target_by_three_ticks()
    {
        var look = LookAt();
        (look.IgnoreSpeed, look.DelayFrame) = (true, 3);
        var seen = new List<float>();
        for (var tick = 1; tick <= 10; tick++)
        {
            // Five degrees more each tick ends at 50, below the 60 degree limit, so the limit does
            // not distort the lag.
            _target.position = Aside(tick * 5, 5);
            _host.Step();
            seen.Add(Turned(look));
        }

        // Three ticks only queue; then the pivot follows the rotation found one tick before.
        Assert.All(seen[..4], angle => Assert.Equal(0, angle, 0.01f));
        // Tick 5 shows 5 degrees, the target's angle at tick 1; tick 10 shows 30, its angle at
        // tick 6.
        for (var tick = 5; tick <= 10; tick++)
        {
            Assert.Equal((tick - 4) * 5, seen[tick - 1], 0.1f);
        }
    }

    [Fact]
    public void The_speed_mode_reaches_the_target_and_stays_there()
    {
        var look = LookAt(speed: 300);
        look.Slerp = false;
        _target.position = Aside(40, 5);
        for (var tick = 0; tick < 100; tick++)
        {
            _host.Step();
            var rotation = look.Pivot!.localRotation;
            // The sum is finite only if no component is NaN or infinite, so one check covers the
            // whole quaternion. It runs on each tick because a bad value could appear on arrival.
            Assert.True(float.IsFinite(rotation.x + rotation.y + rotation.z + rotation.w), $"Tick {tick}: {rotation}");
        }

        Assert.Equal(40, Turned(look), 0.5f);
    }

    [Fact]
    public void A_tick_allocates_nothing()
    {
        var look = LookAt(speed: 300);
        look.Slerp = false;
        _target.position = Aside(40, 5);
        // One frame runs first, so start-up work is not counted as allocation of the measured
        // call.
        _host.Step();
        Assert.Equal(0, Allocations.Of(() => look.Rotate(1 / 60f)));
    }

    [Fact]
    public void A_far_target_is_still_looked_at_unless_the_pivot_turns_back()
    {
        var look = LookAt(speed: 100);
        // At 20 units the target is still followed; only with AutoRotateBack set does that
        // distance send the pivot back to rest.
        _target.position = Aside(30, 20);
        _host.Step(3);
        Assert.Equal(30, Turned(look), 0.5f);

        look.AutoRotateBack = true;
        _host.Step(3);
        Assert.Equal(0, Turned(look), 0.5f);
    }

    [Fact]
    public void A_fade_out_returns_the_weight_to_nothing_and_disables_the_component()
    {
        var look = LookAt(speed: 100);
        // The fade is short enough for ten frames to complete it, both on the way in and on the
        // way out.
        look.FadeInOutTime = 0.05f;
        _target.position = Aside(30, 5);
        _host.Step(10);
        Assert.Equal(30, Turned(look), 0.5f);
        look.DoFadeOut();
        _host.Step(10);
        // The finished fade-out disables the component, so DoFadeIn has to enable it again as well
        // as clear the stopping state.
        Assert.False(look.Enabled);
        look.DoFadeIn(restart: true);
        Assert.True(look.Enabled && !look.IsStopping);
    }

    [Fact]
    public void A_component_without_a_pivot_only_warns()
    {
        var node = new SceneNode("head");
        var look = node.AddComponent<LookAtTarget>();
        (look.Target, look.Look) = (_target, true);
        // Three frames must leave one warning, so it is not repeated each tick.
        _host.Step(3);
        Assert.Equal("head:未正确配置信息!", Assert.Single(_host.Log).Message);
        Assert.Equal(LogType.Warning, _host.Log[0].Type);
    }

    [Fact]
    public void A_pivot_without_scale_fails_at_start()
    {
        var look = LookAt();
        // A single zero axis is enough to fail, since no rotation can be recovered from a matrix
        // flattened that way.
        look.Pivot!.localScale = new Vector3(0, 1, 1);
        Assert.ThrowsAny<Exception>(look.OnDataModify);
        Assert.Contains("无法获取pivot旋转信息,缩放不能为0", Assert.Throws<InvalidOperationException>(look.OnDataModify).Message);
    }

    [Theory]
    [InlineData(1.0000001f)]
    [InlineData(-1.0000001f)]
    [InlineData(0.5f)]
    public void The_inverse_of_a_rotation_stays_finite_and_undoes_it(float w)
    {
        // For a w just beyond 1, 1 - w * w is negative; the Max keeps the square root from giving
        // NaN. With w = 0.5, y is about 0.866, a turn of 120 degrees.
        var q = new Quaternion(0, MathF.Sqrt(MathF.Max(0, 1 - w * w)), 0, w);
        var inverse = LookAtTarget.Inverse(q);
        Assert.True(float.IsFinite(inverse.x + inverse.y + inverse.z + inverse.w), inverse.ToString());
        // q and -q are the same rotation, so the sign of the dot product is ignored.
        Assert.Equal(1, MathF.Abs(Quaternion.Dot(q * inverse, Quaternion.Identity)), 4);
        Assert.Equal(1, MathF.Abs(Quaternion.Dot(LookAtTarget.Subtract(q, q), Quaternion.Identity)), 5);
    }

    private LookAtTarget LookAt(float speed = 1)
    {
        var pivot = new SceneNode("pivot").Transform;
        var node = new SceneNode("head");
        // The node stays inactive until the fields are set; otherwise the component could start
        // without a pivot.
        node.SetActive(false);
        var look = node.AddComponent<LookAtTarget>();
        (look.Pivot, look.Target, look.Look, look.RotateSpeed) = (pivot, _target, true, speed);
        node.SetActive(true);
        return look;
    }

    /// <summary>A point at a distance, turned by an angle from forward toward +x.</summary>
    private static Vector3 Aside(float degrees, float distance) =>
        Quaternion.AngleAxis(degrees, Vector3.Up) * Vector3.Forward * distance;

    private static float Turned(LookAtTarget look) =>
        Vector3.SignedAngle(Vector3.Forward, look.Pivot!.localRotation * Vector3.Forward, Vector3.Up);
}
