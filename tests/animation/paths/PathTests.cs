/*
 * Checks curves, ribbons and timed moves against values that can be worked out by hand. Points go
 * into a curve first, GenerateCache then samples it, and Evaluate interpolates between the
 * samples, so the tests keep that order. Movers run as the tests step the headless host. Problems
 * that the code reports instead of throwing are read from the host's Failures, and xUnit builds a
 * new instance, with a new host, for each test case.
 */
using QTMX;

namespace Lumwick.Orvu.Animation.Tests;

/// <summary>The path, the cached Bezier curve, the path ribbon and the curve mover.</summary>
public sealed class PathTests : IDisposable
{
    private const double Step = 0.1;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_curve_is_exact_at_its_cached_points_and_straight_between_them()
    {
        // At 0.5 the curve is 0.25 * p0 + 0.5 * p1 + 0.25 * p2 = (1, 1, 0), the middle cached
        // point.
        var curve = Curve(new(0, 0, 0), new(1, 2, 0), new(2, 0, 0));
        curve.GenerateCache(2);

        Assert.Equal([new(0, 0, 0), new(1, 1, 0), new(2, 0, 0)], curve.cachedPoints.Values);
        // The exact height at 0.25 would be 0.75; 0.5 lies on the chord from the start to (1, 1,
        // 0).
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), curve.Evaluate(0.25f));
        Assert.Null(curve.Evaluate(1.5f));
        Assert.Equal("t must be [0, 1]", Assert.Single(_host.Failures).Message);
        // A filled cache refuses a second build, so Reset has to come first.
        Assert.Throws<ArgumentException>(() => curve.GenerateCache(2));

        curve.Reset();
        curve.AddPoint(Vector3.One);
        curve.GenerateCache(0);
        Assert.Equal(1, curve.precision);
        Assert.Empty(curve.cachedPoints);
        Assert.Contains(_host.Failures, entry => entry.Message == "needs at least 2 points");
    }

    /// <summary>
    /// The largest result fits a signed 64-bit integer, but the usual way to it does not: C(62, 30)
    /// * 32 is about 1.44e19, above the limit of about 9.22e18, until the division by 31 brings it
    /// back.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 10)]
    [InlineData(2, 5, 0)]
    [InlineData(7, 0, 1)]
    [InlineData(21, 10, 352716)]
    [InlineData(62, 31, 465428353255261088)]
    public void Combinations_stay_exact_where_they_fit(int m, int n, long expected) =>
        Assert.Equal(expected, BezierCurve.GetCombination(m, n));

    [Fact]
    public void A_curve_of_22_points_stays_inside_its_control_polygon()
    {
        // Twenty-two points need the coefficients of degree 21, and 21! no longer fits a signed
        // 64-bit integer, so a plain quotient of factorials would go wrong here.
        var curve = new BezierCurve();
        for (var i = 0; i < 22; i++)
            curve.AddPoint(new Vector3(i, i % 2 == 0 ? 0 : 4, 0));

        curve.GenerateCache(50);

        // Bernstein weights are non-negative and add up to 1, so a point outside the control
        // points' range means that a weight is wrong.
        Assert.All(curve.cachedPoints.Values, point => Assert.InRange(point.y, 0, 4));
        Assert.All(curve.cachedPoints.Values, point => Assert.InRange(point.x, 0, 21));
        Assert.Equal(new Vector3(21, 4, 0), curve.Evaluate(1));
        Assert.Equal(2, curve.Evaluate(0.5f)!.Value.y, 2);
    }

    /// <summary>
    /// 68 is the first count whose largest coefficient, C(67, 33) at about 1.42e19, exceeds a
    /// signed 64-bit integer; 300 goes far beyond it.
    /// </summary>
    [Theory]
    [InlineData(68)]
    [InlineData(300)]
    public void A_curve_of_more_points_than_a_coefficient_holds_still_caches_inside_its_polygon(int count)
    {
        var curve = new BezierCurve();
        for (var i = 0; i < count; i++)
            curve.AddPoint(new Vector3(i, i % 2 == 0 ? 0 : 4, 0));

        curve.GenerateCache(40);

        Assert.Equal(41, curve.cachedPoints.Count);
        Assert.All(curve.cachedPoints.Values, point => Assert.InRange(point.y, 0, 4));
        Assert.Equal(new Vector3(count - 1, count % 2 == 0 ? 4 : 0, 0), curve.Evaluate(1));
        // Evenly spaced x values make x linear in the fraction: 67 / 2 = 33.5 for 68 points, 149.5
        // for 300.
        Assert.Equal((count - 1) / 2f, curve.Evaluate(0.5f)!.Value.x, 2);
    }

    [Fact]
    public void Evaluating_at_NaN_is_refused_like_any_fraction_outside_the_range()
    {
        var curve = Curve(new(0, 0, 0), new(2, 0, 0));
        curve.GenerateCache(4);

        // NaN compares false with both bounds, so a check for t < 0 or t > 1 alone would let it
        // through.
        Assert.Null(curve.Evaluate(float.NaN));
        Assert.Equal("t must be [0, 1]", Assert.Single(_host.Failures).Message);
    }

    [Fact]
    public void A_path_reads_back_its_keys_and_clamps_their_fractions()
    {
        var path = new QTMXPath();
        path.AddKeyFrame(new Vector3(0, 0, 0), -1);
        path.AddKeyFrame(new Vector3(2, 4, 6), 0.5f);
        path.AddKeyFrame(new Vector3(4, 0, 0), 7);

        Assert.Equal(new Vector3(2, 4, 6), path.Evaluate(0.5f));
        Assert.Equal(new Vector3(4, 0, 0), path.Evaluate(1));
        Assert.InRange(path.Evaluate(0.25f).y, 2, 4.5f);
    }

    [Fact]
    public void A_ribbon_of_ten_segments_has_22_vertices_and_shows_whole_triangles()
    {
        // Ten segments have eleven cross sections of two vertices, 22 in all, and two triangles
        // each, 10 * 2 * 3 = 60 indices.
        var line = Ribbon(10);

        Assert.Equal(22, line.mesh!.VertexCount);
        Assert.Equal(22, line.mesh.GetUvs().Length);
        Assert.Equal(60, line.triangles.Count);
        Assert.Equal(0, line.mesh.GetIndices().Length);
        // The share is rounded up to a whole triangle: 0.52 of 20 triangles is 10.4, shown as 11,
        // or 33 indices. A share above 1 stops at all 60.
        foreach (var (share, shown) in new[] { (0.5f, 30), (0.52f, 33), (0f, 0), (1.5f, 60) })
        {
            line.DisplayLine(share);
            Assert.Equal(shown, line.mesh.GetIndices().Length);
        }

        // The strip is as wide as asked, across its path.
        var vertices = line.mesh.GetVertices();
        Assert.Equal(1, Vector3.Distance(vertices[0], vertices[1]), 3);
        Assert.Equal([0, 2, 1, 1, 2, 3], line.triangles[..6]);
        // Vertex 11 is the second one of cross section 5, hence 5 / 10 along and 1 across.
        Assert.Equal(new Vector2(0.5f, 1), line.mesh.GetUvs()[11]);
    }

    [Fact]
    public void A_ribbon_without_enough_nodes_builds_nothing()
    {
        var line = new SceneNode("line").AddComponent<QTMXLineMesh>();
        line.InitWithRespectToXYPlane(-1);
        line.pathPoints = [new SceneNode("only").Transform];
        line.InitWithRespectToXYPlane(-1);

        Assert.Equal(["path is null!", "path needs at least two points"], _host.Failures.Select(entry => entry.Message));
        Assert.Equal(0, line.mesh!.VertexCount);
    }

    [Fact]
    public void A_mover_arcs_to_its_target_removes_itself_and_a_move_from_its_completion_moves_again()
    {
        var node = new SceneNode("ball");
        var arrivals = new List<Vector3>();
        // The completion moves the same node again, which works only if the finished mover no
        // longer counts as running; otherwise the call would just get the old mover back, as it
        // does below.
        var first = CurveMover.Move(node, new Vector3(4, 0, 0), 1, () =>
        {
            arrivals.Add(node.Transform.position);
            CurveMover.Move(node, new Vector3(4, 4, 0), 0.5f, () => arrivals.Add(node.Transform.position));
        });
        // The control point is the halfway point (2, 0, 0) raised by 2. The curve reaches half
        // that height, so the ball passes (2, 1, 0) after 0.5 seconds.
        Assert.Equal(new Vector3(2, 2, 0), first.midPoint);
        Assert.Same(first, CurveMover.Move(node, new Vector3(9, 9, 9), 3));
        Assert.Equal(new Vector3(4, 0, 0), first.target);

        _host.Step(5, Step);
        Assert.True(Vector3.Distance(new Vector3(2, 1, 0), node.Transform.position) < 1e-4f);
        _host.Step(5, Step);
        Assert.False(first.IsAlive());
        _host.Step(6, Step);

        Assert.Equal([new(4, 0, 0), new(4, 4, 0)], arrivals);
        Assert.Null(node.GetComponent<CurveMover>());
        Assert.Empty(_host.Failures);
    }

    [Fact]
    public void A_mover_along_its_bend_goes_straight_eases_and_one_without_time_arrives_at_once()
    {
        var node = new SceneNode("ball");
        // The bend is parallel to the way, so midPoint stays halfway. InQuad turns 0.5 into 0.25,
        // and a quarter of 4 is 1.
        var mover = CurveMover.Move(node, new Vector3(4, 0, 0), new Vector3(1, 0, 0), 1, ease: TweenEase.InQuad);
        Assert.Equal(new Vector3(2, 0, 0), mover.midPoint);
        _host.Step(5, Step);
        Assert.Equal(1, node.Transform.position.x, 3);

        mover.SetEase("bounce");
        Assert.Equal(TweenEase.InQuad, mover.ease);
        Assert.Single(_host.Failures);

        var still = new SceneNode("still");
        var arrived = false;
        CurveMover.Move(still, new Vector3(1, 2, 3), 0, () => arrived = true);
        _host.Step(1, Step);
        Assert.True(arrived);
        Assert.Equal(new Vector3(1, 2, 3), still.Transform.position);
    }

    [Fact]
    public void The_demo_lays_its_markers_on_the_line_between_the_curves_ends()
    {
        var demo = new SceneNode("demo").AddComponent<BezierDemo>();
        _host.Step();

        Assert.Equal(31, demo.Transform.ChildCount);
        Assert.Equal("temp30", demo.Transform.GetChild(30).Node.Name);
        // Markers run from 0 to 30, so child 15 stands at 15 / 30, the middle of the line.
        Assert.True(Vector3.Distance(new Vector3(-3.4f, 0.12f, 0.5f), demo.Transform.GetChild(15).position) < 1e-4f);
    }

    private static BezierCurve Curve(params Vector3[] points)
    {
        var curve = new BezierCurve();
        foreach (var point in points)
            curve.AddPoint(point);

        return curve;
    }

    private static QTMXLineMesh Ribbon(int segments)
    {
        var line = new SceneNode("line").AddComponent<QTMXLineMesh>();
        line.lineSegmentCount = segments;
        line.pathPoints = [.. new[] { new Vector3(-2, 0, 0), new Vector3(0, 1, 0), new Vector3(2, 0, 0) }
            .Select(point => new SceneNode("point") { Transform = { position = point } }.Transform)];
        line.InitWithRespectToXYPlane(0.5f);
        return line;
    }
}
