/*
 * Checks the rope simulation against values worked out by hand: pins, link lengths, forces,
 * collisions and lookups by share. Rope and Pin build the setup in manual mode, and the tests then
 * call Simulate themselves with a fixed time step, so that each step can be predicted. Many of
 * them set solverIterations to 0 or 1 or remove gravity to see one influence alone. The last test
 * leaves the default mode on and lets the host's clock drive the rope.
 */
using Lumwick.Platform;
using Tarnel.Ropes;

namespace Tarnel.Rendering.Tests.Ropes;

public sealed class VerletRopeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Places the points at start + step · i. Without gravity the world forces are zeroed, so only
    /// links, pins and colliders can move a point.
    /// </summary>
    private static VerletRope Rope(int points, Vector3 start, Vector3 step, bool gravity = true)
    {
        var rope = new SceneNode("Rope").AddComponent<VerletRope>();
        rope.Mode = VerletRope.UpdateMode.Manual;
        rope.CreateRope([.. Enumerable.Range(0, points).Select(i => start + step * i)]);
        rope.worldForces = gravity ? rope.worldForces : Vector3.Zero;
        return rope;
    }

    /// <summary>
    /// Returns the control point, which already stands at its place when the pin is added.
    /// </summary>
    private static Transform Pin(VerletRope rope, Vector3 at, VerletRopeAttach.AttachMode mode)
    {
        var control = new SceneNode("Pin " + mode).Transform;
        control.position = at;
        rope.AddAttachPoint(new VerletRopeAttach { controlPoint = control, attachMode = mode });
        return control;
    }

    [Fact]
    public void A_rope_pinned_at_both_ends_hangs_symmetrically_below_its_pins_with_links_near_their_rest_length()
    {
        // Thirty points have 29 links. At the rest length of 0.12 they are 3.48 long, more than
        // the 2.9 between the pins, so the rope must sag.
        var rope = Rope(30, Vector3.Zero, new Vector3(0.1f, 0, 0));
        // Despite its name, segmentLength counts the points, not the links.
        Assert.Equal(30, rope.segmentLength);
        Pin(rope, new Vector3(0, 0, 0), VerletRopeAttach.AttachMode.AttachStart);
        Pin(rope, new Vector3(2.9f, 0, 0), VerletRopeAttach.AttachMode.AttachEnd);
        // Six simulated seconds, long enough for the swinging to die down to within the tolerances
        // below.
        for (var i = 0; i < 300; i++)
        {
            rope.Simulate(0.02f);
        }

        var points = Enumerable.Range(0, 30).Select(rope.GetPositionByIndex).ToArray();
        Assert.All(points, point => Assert.True(float.IsFinite(point.y)));

        // The last sweep moves the pinned points half a link's error, which the next pinning puts back.
        Assert.Equal(0, points[0].x, 0.01f);
        Assert.Equal(2.9f, points[29].x, 0.01f);
        var lowest = points.MinBy(point => point.y);
        Assert.InRange(lowest.y, -1.2f, -0.6f);
        // The middle between the pins, 2.9 / 2.
        Assert.Equal(1.45f, lowest.x, 0.1f);
        for (var i = 0; i < 15; i++)
        {
            Assert.Equal(points[i].y, points[29 - i].y, 0.02f);
        }

        for (var i = 0; i < 29; i++)
        {
            Assert.Equal(rope.ropeSegLen, Vector3.Distance(points[i], points[i + 1]), 0.01f);
        }

        // Half way along lies on the straight line between its neighbours.
        var half = rope.GetPosition(0.5f);
        // Share 0.5 of 29 links is 14.5, half way between points 14 and 15.
        Assert.Equal((points[14] + points[15]) / 2, half);
    }

    [Fact]
    public void A_sweep_moves_both_ends_of_a_stretched_pair_by_half_the_error_and_leaves_close_neighbours_alone()
    {
        // The pair is 0.24 apart and its rest length is 0.12; each end takes half of the error,
        // 0.06, so they land on 0.06 and 0.18.
        var rope = Rope(2, Vector3.Zero, new Vector3(0.24f, 0, 0), gravity: false);
        rope.solverIterations = 1;
        rope.Simulate(0.02f);
        Assert.Equal(0.06f, rope.GetPositionByIndex(0).x, 0.0001f);
        Assert.Equal(0.18f, rope.GetPositionByIndex(1).x, 0.0001f);

        // At 0.009 the pair is much shorter than its rest length, yet the sweep does not push it
        // apart.
        var close = Rope(2, Vector3.Zero, new Vector3(0.009f, 0, 0), gravity: false);
        close.Simulate(0.02f);
        Assert.Equal(0.009f, close.GetPositionByIndex(1).x);
    }

    [Fact]
    public void An_unpinned_first_point_falls_by_the_force_alone_while_the_others_keep_their_velocity()
    {
        var rope = Rope(2, Vector3.Zero, new Vector3(0.12f, 0, 0));
        // Without sweeps the links do nothing, so each point shows only its own integration.
        rope.solverIterations = 0;
        rope.Simulate(0.1f);
        rope.Simulate(0.1f);

        // 9.8 · 0.01 each step: the first point has fallen twice that, the second also kept the first step's speed.
        Assert.Equal(-0.196f, rope.GetPositionByIndex(0).y, 0.0001f);
        Assert.Equal(-0.294f, rope.GetPositionByIndex(1).y, 0.0001f);
    }

    [Fact]
    public void Under_water_the_pull_weakens_with_depth_and_above_it_the_added_force_adds_nothing()
    {
        // One point lies half a unit above the water surface and the other half a unit below it.
        // The water component sits on the rope's own node.
        var rope = Rope(2, new Vector3(0, 0.5f, 0), new Vector3(0, -1, 0));
        rope.solverIterations = 0;
        var water = rope.Node.AddComponent<UnderwaterDampingForce>();
        water.waterSurface = 0;
        rope.Simulate(0.1f);

        Assert.Equal(0.5f - 0.098f, rope.GetPositionByIndex(0).y, 0.0001f);

        // Half a unit deep: the pull is halved.
        Assert.Equal(-0.5f - 0.049f, rope.GetPositionByIndex(1).y, 0.0001f);

        water.Node.Destroy();
        _host.Step();
    }

    [Fact]
    public void A_point_touching_nine_colliders_reacts_to_the_first_eight()
    {
        // The middle point's radius of 0.1 overlaps a ball whose surface is at x = 0.07 by 0.03.
        // The first push clears that overlap, so the other seven on the right add nothing and
        // -0.03 is the result. Handling the ninth ball, with its surface at -0.07, would push the
        // point back.
        var rope = Rope(3, new Vector3(-1, 0, 0), new Vector3(1, 0, 0), gravity: false);
        (rope.solverIterations, rope.isEnableCollision, rope.collisionRadius) = (0, true, 0.1f);

        // Eight push the middle point left; a ninth, on the left, would push it back right.
        for (var i = 0; i < 9; i++)
        {
            var ball = new SceneNode("Ball " + i).AddComponent<SphereCollider>();
            ball.Radius = 0.05f;
            ball.Transform.position = new Vector3(i < 8 ? 0.12f : -0.12f, 0, 0);
        }

        _host.Step();
        rope.Simulate(0.02f);
        Assert.Equal(-0.03f, rope.GetPositionByIndex(1).x, 0.0001f);
    }

    [Fact]
    public void A_pin_without_its_object_still_keeps_its_end_out_of_the_colliders_but_does_not_move_it()
    {
        // The points stand exactly at rest length, so the sweep moves nothing, and any movement of
        // the end would come from the ball centred on it or from the pin without a control point.
        var rope = Rope(2, Vector3.Zero, new Vector3(0.12f, 0, 0), gravity: false);
        (rope.solverIterations, rope.isEnableCollision) = (1, true);
        rope.AddAttachPoint(new VerletRopeAttach { attachMode = VerletRopeAttach.AttachMode.AttachEnd });
        var ball = new SceneNode("Ball").AddComponent<SphereCollider>();
        ball.Transform.position = new Vector3(0.12f, 0, 0);
        _host.Step();

        rope.Simulate(0.02f);
        Assert.Equal(new Vector3(0.12f, 0, 0), rope.GetPositionByIndex(1));
    }

    /// <summary>
    /// The share is multiplied by the ten points and cut down: 0.99 gives 9.9 and so 9. A share of
    /// 1 would give 10, past the end, and is held at 9; negative shares give 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0)]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 5)]
    [InlineData(0.99f, 9)]
    [InlineData(1f, 9)]
    public void The_index_of_a_share_is_truncated(float percent, int index)
    {
        var rope = Rope(10, Vector3.Zero, Vector3.Right);
        Assert.Equal(index, rope.GetIndex(percent));
    }

    [Fact]
    public void A_rope_without_points_logs_an_error_for_a_position_and_gives_the_origin()
    {
        // Both lookups must survive an empty list, even for an index that cannot exist.
        var rope = Rope(0, Vector3.Zero, Vector3.Right);
        Assert.Equal(Vector3.Zero, rope.GetPosition(0.5f));
        Assert.Equal(Vector3.Zero, rope.GetPositionByIndex(3));
        Assert.Contains(_host.Log, entry => entry.Message.Contains("点的列表不能为空"));
        _host.ClearLog();
    }

    [Fact]
    public void A_rope_in_fixed_tick_mode_steps_with_the_physics_and_starts_from_its_presets()
    {
        var node = new SceneNode("Rope");
        // The node is inactive while the presets are set, so the rope finds them when it is
        // activated; on an active node it would start before they exist.
        node.SetActive(false);
        var rope = node.AddComponent<VerletRope>();
        rope.PresetDatas = [Vector3.Zero, new Vector3(0.12f, 0, 0), new Vector3(0.24f, 0, 0)];
        node.SetActive(true);
        Assert.Equal(3, rope.segmentLength);

        _host.Advance(0.5);
        // Nothing pins this rope, so it falls freely; the bound only shows that the steps really
        // ran during the half second.
        Assert.True(rope.GetPositionByIndex(2).y < -0.3f, $"fell to {rope.GetPositionByIndex(2)}");
    }
}
