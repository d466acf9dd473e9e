/*
 * Checks the simulated points that a trail component feeds to its line renderer. Trail builds a
 * node with both components and gives the shape as offsets from the node; a test then moves the
 * node, steps the host by explicit time spans and reads the line's points back. The first point
 * sits on the node, while the others are pulled towards their place in the shape. The first step
 * comes before the move wherever lag is wanted, because it puts the points on their shape.
 */
using Lumwick.Platform;
using Tarnel.Ropes;

namespace Tarnel.Rendering.Tests.Ropes;

public sealed class TrailExpansionTests : IDisposable
{
    private const double Step = 1.0 / 60;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static (LineRendererTrailExpansion Trail, LineRenderer Line) Trail(bool worldSpace, params Vector3[] offsets)
    {
        var node = new SceneNode("Trail");
        var line = node.AddComponent<LineRenderer>();
        line.UseWorldSpace = worldSpace;
        var trail = node.AddComponent<LineRendererTrailExpansion>();
        trail.SetPositions(offsets);
        return (trail, line);
    }

    [Fact]
    public void With_two_points_the_second_moves_only_by_the_fall_back_pull_and_keeps_no_velocity()
    {
        var (trail, line) = Trail(true, Vector3.Zero, new Vector3(1, 0, 0));
        _host.Step(1, Step);
        Assert.Equal(new Vector3(1, 0, 0), line.GetPosition(1));

        trail.Transform.position = new Vector3(0, 2, 0);
        _host.Step(1, Step);

        // Half way from (1, 0, 0) towards (1, 2, 0), where the shape puts it behind the moved node.
        Assert.Equal(new Vector3(0, 2, 0), line.GetPosition(0));
        // The link is now about 1.41 long, so with two points its length is not restored.
        Assert.Equal(new Vector3(1, 1, 0), line.GetPosition(1));
        _host.Step(1, Step);
        // Half of the remaining way from 1 to 2 gives 1.5. A kept velocity would have carried the
        // point further.
        Assert.Equal(new Vector3(1, 1.5f, 0), line.GetPosition(1));
    }

    [Fact]
    public void A_frame_shorter_than_a_step_moves_only_the_first_point_to_the_node()
    {
        var (trail, line) = Trail(true, Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0));
        _host.Step(1, Step);
        trail.Transform.position = new Vector3(0, 1, 0);
        // A quarter of a step is too short for the simulation to run, yet the line must not come
        // loose from its node.
        _host.Step(1, Step / 4);

        Assert.Equal([new(0, 1, 0), new(1, 0, 0), new(2, 0, 0)], Points(line));
    }

    [Fact]
    public void A_chain_swings_behind_a_moving_node_and_settles_back_on_its_shape_with_its_links_kept()
    {
        var (trail, line) = Trail(true, Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(1, 0, 0), new Vector3(1.5f, 0, 0));
        // A weak pull lets the tail lag visibly while the node climbs by 0.05 a frame.
        trail.FallBackWeight = 0.2f;
        _host.Step(1, Step);
        for (var i = 0; i < 30; i++)
        {
            trail.Transform.position += new Vector3(0, 0.05f, 0);
            _host.Step(1, Step);
        }

        var moving = Points(line);
        Assert.True(moving[3].y < moving[1].y, "the tail lags behind the node");
        _host.Step(240, Step);
        var settled = Points(line);
        for (var i = 0; i < 4; i++)
        {
            // Thirty moves of 0.05 put the node at y = 1.5, and the points must rest there 0.5
            // apart, as in the shape.
            Assert.True(Vector3.Distance(settled[i], new Vector3(0.5f * i, 1.5f, 0)) < 0.001f, $"point {i} rests at {settled[i]}");
        }
    }

    [Fact]
    public void A_line_in_local_space_gets_the_points_relative_to_the_node()
    {
        var (trail, line) = Trail(false, Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0));
        // The node is moved before the first step, so the points start on their shape there,
        // without lag. CurrentPositions stays in world space: 5 + 2 gives an x of 7.
        trail.Transform.position = new Vector3(5, 5, 5);
        _host.Step(1, Step);
        Assert.Equal([Vector3.Zero, new(1, 0, 0), new(2, 0, 0)], Points(line));
        Assert.Equal(new Vector3(7, 5, 5), trail.CurrentPositions[2]);
    }

    [Fact]
    public void Settings_are_clamped_and_fewer_than_two_points_leave_the_line_alone()
    {
        var (trail, line) = Trail(true, Vector3.Zero);
        var count = line.PositionCount;
        (trail.Alpha, trail.Damping, trail.Frame, trail.FallBackWeight) = (2, 0, 500, -1);
        // Each setting was pushed past one end of its range: alpha and frame above, damping and
        // the pull below.
        Assert.Equal((1f, 0.001f, 144, 0f), (trail.Alpha, trail.Damping, trail.Frame, trail.FallBackWeight));
        _host.Step(2, Step);
        Assert.Equal(count, line.PositionCount);
    }

    private static Vector3[] Points(LineRenderer line) => [.. Enumerable.Range(0, line.PositionCount).Select(line.GetPosition)];
}
