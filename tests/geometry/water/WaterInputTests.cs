/*
 * Checks which impacts the pointer, curve and geometry inputs send to the water on their node. The
 * water is kept inactive, so it never takes impacts out of its queue, and the queue becomes a
 * record of what has been sent during the test. Pointer tests build their input through
 * DefaultInput and step the host in frames of 0.05 seconds; curve and track tests mostly call the
 * component's own step and output methods. Dispose fails a test that leaves logged failures
 * behind.
 */
using Lumwick.GamePlay;
using Lumwick.Platform.UI;

namespace Tarnel.Tests.GamePlay;

/// <summary>Input components that feed impacts to the water of their node, seen through the queue of the next step.</summary>
public sealed class WaterInputTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneNode _node = new("water");
    private readonly PWaterSolver _water;

    public WaterInputTests()
    {
        Screen.Resize(160, 90);
        _node.AddComponent<MeshRenderer>();
        // Size and Active have to be set before activation starts the solver; an active solver
        // would empty the queue before a test could read it.
        _node.SetActive(false);
        _water = _node.AddComponent<PWaterSolver>();
        (_water.Size, _water.Active) = (10, false);
        _node.SetActive(true);
    }

    /// <summary>
    /// Grows over a test, so counts are totals and the newest impact is the last one.
    /// </summary>
    private IReadOnlyCollection<ImpactInfo> Queued => _water.Core.Queued;

    public void Dispose()
    {
        var failures = _host.Failures;
        _host.Dispose();
        Assert.Empty(failures);
    }

    [Fact]
    public void A_press_fires_in_its_frame_and_the_timer_lets_the_next_frame_fire_again()
    {
        var input = DefaultInput();
        input.MouseTrigger = MouseTriggerType.Press;
        InputFeed.MouseDown();
        _host.Step(1, 0.05);
        Assert.Single(Queued);
        // The pointer rests over the water's centre, so the impact must lie within 0.001 of it.
        Assert.True(Queued.First().center.SqrMagnitude < 1e-6f, Queued.First().center.ToString());
        Assert.Equal((0.05f, 0.1f, new Vector2(4, 0)), (Queued.First().radius, Queued.First().power, Queued.First().weights));
        _host.Step(1, 0.05);
        Assert.Equal(2, Queued.Count);
        Assert.Same(_water, input.Solver);

        // Three frames of 0.05 seconds now add two impacts, from 2 to 4: one frame is shorter than
        // the interval of 0.08, so not every frame may fire.
        input.InputTimeStep = 0.08f;
        _host.Step(3, 0.05);
        Assert.Equal(4, Queued.Count);
        InputFeed.MouseUp();
    }

    [Fact]
    public void A_click_needs_press_and_release_in_one_frame_while_down_fires_on_the_press()
    {
        var input = DefaultInput();
        InputFeed.MouseDown();
        _host.Step(1, 0.05);
        InputFeed.MouseUp();
        _host.Step(1, 0.05);
        // The button went down in one frame and up in the next, so the default trigger never saw
        // both together.
        Assert.Empty(Queued);

        input.MouseTrigger = MouseTriggerType.Down;
        InputFeed.MouseDown();
        _host.Step(1, 0.05);
        Assert.Single(Queued);
        InputFeed.MouseUp();
    }

    [Fact]
    public void A_touch_beyond_the_water_sends_nothing()
    {
        var input = DefaultInput();
        input.PType = PointerMode.Touch;
        // The surface reaches 0.5 from its centre, so x = 0.6 lies just outside and the 0.3 used
        // below lies inside.
        InputFeed.TouchDown(1, input.ImpactCamera!.WorldToScreenPoint(new Vector3(0.6f, 0, 0.1f)));
        _host.Step(1, 0.05);
        Assert.Empty(Queued);
        InputFeed.TouchUp(1);
        _host.Step(1, 0.05);

        InputFeed.TouchDown(2, input.ImpactCamera!.WorldToScreenPoint(new Vector3(0.3f, 0, 0.1f)));
        _host.Step(1, 0.05);
        var impact = Assert.Single(Queued);
        Assert.True(Vector3.Distance(new Vector3(0.3f, 0, 0.1f), impact.center) < 0.01f, impact.center.ToString());
        // The screen's centre is (80, 45); 1000 pixels to its right, the ray passes the water by.
        Assert.False(input.GetImpactPos(new Vector3(80, 45, 0) + Vector3.Right * 1000, out _));
    }

    [Fact]
    public void Rays_meet_the_plane_in_front_or_behind_or_not_at_all()
    {
        // The ground plane: its normal points up and it goes through the origin. The rays start
        // one unit above it.
        var plane = new Vector4(0, 1, 0, 0);
        Assert.Equal(1, PWaterDefaultInput.RayCast(plane, new Ray(Vector3.Up, Vector3.Down), out Vector3 hit));
        Assert.Equal(Vector3.Zero, hit);
        Assert.Equal(-1, PWaterDefaultInput.RayCast(plane, new Ray(Vector3.Up, Vector3.Up), out hit));
        // A ray parallel to the plane has no meeting point, which gives 0 here and false with a
        // distance of 0 in the overload below.
        Assert.Equal(0, PWaterDefaultInput.RayCast(plane, new Ray(Vector3.Up, Vector3.Right), out hit));
        Assert.False(PWaterDefaultInput.RayCast(plane, new Ray(Vector3.Up, Vector3.Right), out float enter));
        Assert.Equal(0, enter);
    }

    [Fact]
    public void Precomputed_curves_follow_their_points_and_too_few_points_switch_to_live_sampling()
    {
        var curve = _node.AddComponent<PWaterCurveInput>();
        var points = Enumerable.Range(0, 4).Select(i => new SceneNode($"point{i}").Transform).ToArray();
        for (var i = 0; i < points.Length; i++)
        {
            // The points lie evenly on a line from x = 0 to 0.3, so positions along the curve are
            // easy to foretell.
            points[i].position = new Vector3(i * 0.1f, 0, 0);
        }

        curve.ControlPoints = points;
        curve.PrecomputePointCount = 100;
        curve.Precompute();
        Assert.Equal(100, curve.CurPrecomputeCount);
        Assert.Equal(new Vector3(0.3f, 0, 0), curve.PrecomputePoints![^1]);

        (curve.Mode, curve.Mover) = (RunningMode.Precomputation, 1);
        // Mover runs from 0 to 1 along the curve; 1 must pick the last stored point and not run
        // past the end.
        curve.OutPut();
        Assert.Equal(curve.PrecomputePoints[^1], Queued.Last().center);

        (curve.Mode, curve.Mover) = (RunningMode.Mixed, 0.5f);
        curve.OutPut();
        // Half of 100 points gives index 50, which shows that the mixed mode reads the stored
        // points here as well.
        Assert.Equal(curve.PrecomputePoints[50], Queued.Last().center);

        curve.PrecomputePointCount = 2;
        curve.Precompute();
        curve.OutPut();
        // Two points are too few to store a curve, so the mode changes by itself. The impact is
        // then sampled live, and halfway along a line of 0.3 is 0.15.
        Assert.Equal(RunningMode.RealTime, curve.Mode);
        Assert.True(Vector3.Distance(new Vector3(0.15f, 0, 0), Queued.Last().center) < 1e-4f, Queued.Last().center.ToString());
    }

    [Fact]
    public void A_curve_turns_back_or_starts_over_at_its_ends()
    {
        var curve = _node.AddComponent<PWaterCurveInput>();
        curve.Looper = LoopMode.Back;
        // From 0, a step of 1.25 overshoots the end by 0.25 and is mirrored to 0.75. The curve now
        // runs backward, so the step of 1 reaches -0.25 and is mirrored again, to 0.25.
        curve.Step(1.25f);
        Assert.Equal(0.75f, curve.Mover, 5);
        curve.Step(1);
        Assert.Equal(0.25f, curve.Mover, 5);

        curve.Looper = LoopMode.Restart;
        // 0.25 + 0.75 lands exactly on the end and stays 1. Only going past it starts over: 1 +
        // 0.5 gives 0.5.
        curve.Step(0.75f);
        Assert.Equal(1, curve.Mover, 5);
        curve.Step(0.5f);
        Assert.Equal(0.5f, curve.Mover, 5);
    }

    [Fact]
    public void Geometry_tracks_send_impacts_along_a_square_or_a_circle()
    {
        var track = _node.AddComponent<PWaterGeometryInput>();
        (track.TrackType, track.Center, track.Width) = (PWaterGeometryInput.GeometryType.Square, Vector2.Zero, 0.25f);
        track.Restart();
        // Ends in the middle of a side. The impact at z = 0.25 shows that Width reaches from the
        // centre to a side and is not the full side length.
        track.SquareStep(1.5f);
        track.Output();
        Assert.True(Vector3.Distance(new Vector3(0, 0, 0.25f), Queued.Last().center) < 1e-6f, Queued.Last().center.ToString());

        (track.TrackType, track.Center, track.Angle, track.Radius) = (PWaterGeometryInput.GeometryType.Circle, new Vector2(0.1f, 0), 90, 0.25f);
        // Restarting takes up the new angle: 90 degrees on a radius of 0.25 around (0.1, 0) is the
        // point (0.1, 0.25).
        track.Restart();
        track.Output();
        Assert.True(Vector3.Distance(new Vector3(0.1f, 0, 0.25f), Queued.Last().center) < 1e-6f, Queued.Last().center.ToString());
        track.AngleVelocity = 90;
        // Two seconds at 90 degrees each go from 90 to 270, the opposite side of the circle. The
        // four seconds below are a full turn and end at the same point.
        track.AngleStep(2);
        track.Output();
        Assert.True(Vector3.Distance(new Vector3(0.1f, 0, -0.25f), Queued.Last().center) < 1e-6f, Queued.Last().center.ToString());
        track.AngleStep(4);
        track.Output();
        Assert.True(Vector3.Distance(new Vector3(0.1f, 0, -0.25f), Queued.Last().center) < 1e-6f, Queued.Last().center.ToString());

        _host.Step(1, 0.05);
        Assert.True(track.IsRunning);
    }

    private PWaterDefaultInput DefaultInput()
    {
        var camera = new SceneNode("camera").AddComponent<Camera>();
        camera.Transform.position = new Vector3(0, 5, 0);
        camera.Transform.rotation = Quaternion.Euler(90, 0, 0);
        var input = _node.AddComponent<PWaterDefaultInput>();
        input.ImpactCamera = camera;
        // Puts the pointer over the water's centre, so a test only has to press. The frame that
        // follows starts the input with no button down.
        InputFeed.MouseMove(camera.WorldToScreenPoint(Vector3.Zero));
        _host.Step(1, 0.05);
        return input;
    }
}
