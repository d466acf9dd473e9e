/*
 * Runs a BezierCurve component inside a headless scene and checks its lengths, positions, frames
 * and caching, then the BezierUtil helpers by themselves. The constructor places the curve at x =
 * 10, so expected world positions carry that offset. Tests add nodes through the Node helper and
 * then query the curve by a fraction from 0 to 1. The curve caches its length, so some changes
 * show only after SetDirty.
 */
using Lumwick.Orvu.MathLib;
using static Lumwick.Orvu.MathLib.BezierCurve;

namespace Tarnel.Tests.MathLib;

public sealed class BezierCurveTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the host exists before the first
    /// scene node is made.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly BezierCurve _curve;

    public BezierCurveTests()
    {
        _curve = new SceneNode("curve").AddComponent<BezierCurve>();
        _curve.Transform.position = new Vector3(10, 0, 0);
    }

    public void Dispose()
    {
        // Failures are read while the host is alive and asserted only after it is disposed, so a
        // failing assertion cannot leave the host behind.
        var failures = _host.Failures;
        _host.Dispose();
        Assert.Empty(failures);
    }

    [Fact]
    public void Without_two_nodes_there_is_no_curve()
    {
        // With fewer than two nodes the segment index is -1 and a position query falls back to the
        // component's own position.
        Assert.Equal((0, -1), (_curve.CurveLength, _curve.GetSegmentIndex(0.5f)));
        Assert.Equal(_curve.Transform.position, _curve.GetVector(0.5f));
        _curve.AddNode();
        Assert.Equal((0, -1), (_curve.CurveLength, _curve.GetSegmentIndex(0.5f)));
        Assert.Equal(_curve.Transform.position, _curve.GetVector(0.3f, out Vector3 normal, out var forward));
        Assert.Equal((Vector3.Up, Vector3.Forward), (normal, forward));
    }

    [Fact]
    public void A_straight_segment_has_the_length_of_its_ends_after_the_curve_matrix()
    {
        Node(Vector3.Zero);
        Node(new Vector3(4, 0, 0));
        _curve.Transform.localScale = new Vector3(2, 2, 2);
        // The scale is a change outside the node list, so the curve is told to recompute.
        _curve.SetDirty();
        Assert.Equal(8, _curve.CurveLength, 4);
        // Half of 4 is 2, doubled by the scale and moved by 10. On an open curve a fraction above
        // 1 stops at the end, 10 + 8 = 18.
        Assert.Equal(new Vector3(14, 0, 0), _curve.GetVector(0.5f));
        Assert.Equal(new Vector3(18, 0, 0), _curve.GetVector(1.5f));

        _curve.ApplyRootTransform = false;
        Assert.Equal(4, _curve.CurveLength, 4);
        // Switching the root transform off drops the scale but not the position, giving 10 + 2.
        // The new length is seen without another SetDirty.
        Assert.Equal(new Vector3(12, 0, 0), _curve.GetVector(0.5f));
    }

    [Fact]
    public void A_closed_loop_wraps_its_fraction_and_answers_at_once_for_huge_and_infinite_ones()
    {
        Node(Vector3.Zero);
        Node(new Vector3(3, 0, 0));
        Node(new Vector3(3, 4, 0));
        _curve.IsClosedLoop = true;
        // The nodes form a 3-4-5 triangle, and the closing side of 5 counts towards the length.
        Assert.Equal(12, _curve.CurveLength, 3);
        Assert.Equal(4, _curve.GetCachedLength());

        Assert.True(Vector3.Distance(_curve.GetVector(0.25f), _curve.GetVector(1.25f)) < 1e-4f);
        Assert.True(Vector3.Distance(_curve.GetVector(0.75f), _curve.GetVector(-0.25f)) < 1e-4f);
        Assert.True(Vector3.Distance(_curve.Transform.position, _curve.GetVector(1)) < 1e-3f, _curve.GetVector(1).ToString());
        // A fraction of exactly 1 is the end of the last segment, not the start of the first,
        // although both are the same place.
        Assert.Equal(2, _curve.GetSegmentIndex(1));
        Assert.True(Vector3.Distance(_curve.GetVector(1), _curve.GetVector(2)) < 1e-4f);
        Assert.True(Vector3.Distance(_curve.GetVector(1), _curve.GetVector(1e30f)) < 1e-4f);
        // Infinite and NaN fractions have no remainder to wrap to, so they are answered as 0.
        Assert.Equal(_curve.GetVector(0), _curve.GetVector(float.PositiveInfinity));
        Assert.Equal(_curve.GetVector(0), _curve.GetVector(float.NegativeInfinity));
        Assert.Equal(_curve.GetVector(0), _curve.GetVectorLinearMode(float.NaN));
        Assert.Equal(0, _curve.GetSegmentIndex(float.NegativeInfinity));
    }

    [Fact]
    public void The_resolution_comes_from_the_custom_factor_when_set()
    {
        var (n0, n1) = (Node(Vector3.Zero, ConnectionType.Linked, Vector3.Up), Node(new Vector3(2, 0, 0), ConnectionType.Linked, Vector3.Up));
        // The handle bends the curve, so straight chords between samples come out shorter than the
        // arc, and a coarser sampling gives a smaller length.
        var coarse = _curve.CalculateCurveLength(ResFactor.VeryPoor);
        // Zero means no custom factor, and the normal resolution applies.
        _curve.CustomResolutionFactor = 0;
        Assert.Equal(_curve.CalculateCurveLength(ResFactor.Normal), _curve.CurveLength);
        _curve.CustomResolutionFactor = 7;
        Assert.Equal(_curve.CalculateCurveLength(7), _curve.CurveLength);
        Assert.True(coarse < _curve.CalculateCurveLength(ResFactor.VeryHigh));
        // The two overloads agree here because the curve is only moved, not scaled.
        Assert.Equal(GetLengthBetweenNodes(n0, n1, 7), GetLengthBetweenNodes(_curve, n0, n1, 7), 4);
    }

    [Fact]
    public void Updating_a_node_leaves_the_cache_until_it_is_marked_dirty()
    {
        Node(Vector3.Zero);
        Node(new Vector3(1, 0, 0));
        Assert.Throws<ArgumentException>(() => _curve.UpdateNode(-1, new BezierCurveNode()));
        // This read fills the cache, without which the stale value asserted below could not be
        // seen.
        var length = _curve.CurveLength;
        _curve.UpdateNode(1, new BezierCurveNode { origin = new Vector3(5, 0, 0) });
        Assert.Equal(length, _curve.CurveLength);
        _curve.SetDirty();
        Assert.Equal(5, _curve.CurveLength, 4);
        // Removing a node refreshes the length by itself, unlike UpdateNode. The one node left
        // makes no curve.
        _curve.RemoveNode(_curve[1]);
        Assert.Equal(0, _curve.CurveLength);
    }

    [Fact]
    public void Segments_give_their_padded_control_points_and_refuse_short_arrays()
    {
        Node(Vector3.Zero);
        Node(new Vector3(1, 0, 0), ConnectionType.Linked, Vector3.Up, Vector3.Down);
        Node(new Vector3(2, 0, 0));
        // The segment after the last node leads back to the first even though the loop is open.
        // Neither node has handles, so the end point is repeated to fill four entries.
        Assert.Equal([new Vector3(2, 0, 0), Vector3.Zero, Vector3.Zero, Vector3.Zero], _curve.GetPointsInSegment(2));
        // An incoming handle is relative to its node: (1, 0, 0) plus up. The first node is not
        // linked and gives no handle, so the end point is repeated once.
        Assert.Equal([Vector3.Zero, Vector3.Right + Vector3.Up, Vector3.Right, Vector3.Right], _curve.GetPointsInSegment(0));
        var error = Assert.Throws<ArgumentException>(() => GetVectorsBetweenNodes(new Vector3[3], _curve[0], _curve[1]));
        Assert.StartsWith("the vecs's length must exactly equals 4", error.Message);
    }

    [Fact]
    public void Frames_follow_the_curve_and_twist_between_nodes()
    {
        Node(Vector3.Zero).angle = 0;
        Node(new Vector3(0, 0, 4)).angle = 90;
        var position = _curve.GetVector(0.5f, out Vector3 normal, out var forward);
        Assert.Equal(new Vector3(10, 0, 2), position);
        Assert.True(Vector3.Distance(Vector3.Forward, forward) < 1e-5f, forward.ToString());
        // The angles 0 and 90 blend to 45 halfway, applied as a turn about the direction of
        // travel.
        var halfTwist = Quaternion.AngleAxis(45, Vector3.Forward) * Vector3.Up;
        Assert.True(Vector3.Distance(halfTwist, normal) < 1e-5f, normal.ToString());
        _curve.GetVector(0.5f, out Quaternion rotation);
        Assert.True(Vector3.Distance(Vector3.Forward, rotation * Vector3.Forward) < 1e-5f);

        // At the very end of a straight segment the derivative vanishes.
        _curve.GetVector(1, out _, out forward);
        // The padding repeats the end point, and a cubic's direction at 1 depends on the
        // difference of its last two control points, which is zero here.
        Assert.Equal(Vector3.Zero, forward);
    }

    [Fact]
    public void Uniform_speed_spreads_equal_steps_over_equal_lengths()
    {
        // The control points lie at x = 0, 0.1, 1 and 10, so equal steps of the raw parameter
        // start tiny and end large.
        Node(Vector3.Zero, ConnectionType.Linked, Vector3.Zero, new Vector3(0.1f, 0, 0));
        Node(new Vector3(10, 0, 0), ConnectionType.Linked, new Vector3(-9, 0, 0));
        var plain = Enumerable.Range(0, 11).Select(i => _curve.GetVector(i / 10f).x).ToArray();
        var uniform = Enumerable.Range(0, 11).Select(i => _curve.GetVectorLinearMode(i / 10f).x).ToArray();
        var plainSteps = plain.Zip(plain.Skip(1), (a, b) => b - a).ToArray();
        var uniformSteps = uniform.Zip(uniform.Skip(1), (a, b) => b - a).ToArray();
        // The gap between the largest and smallest step measures unevenness; the linear mode has
        // to narrow it, not remove it.
        Assert.True(plainSteps.Max() - plainSteps.Min() > uniformSteps.Max() - uniformSteps.Min(),
            $"{string.Join(' ', plainSteps)} | {string.Join(' ', uniformSteps)}");
        Assert.Equal(_curve.GetVector(1), _curve.GetVectorLinearMode(1.5f));
    }

    [Fact]
    public void Evaluation_allocates_nothing()
    {
        Node(Vector3.Zero, ConnectionType.Linked, Vector3.Zero, Vector3.One);
        Node(new Vector3(3, 1, 0), ConnectionType.Linked, Vector3.One);
        // A first call fills the caches, so that only the evaluation itself is measured.
        _ = _curve.GetVectorLinearMode(0.5f);
        Assert.Equal(0, Allocations.Of(() =>
            _ = _curve.GetVector(0.3f) + _curve.GetVector(0.6f, out Vector3 _, out _) + _curve.GetVector(0.2f, out Quaternion _)
            + _curve.GetVectorLinearMode(0.4f)));
    }

    [Fact]
    public void De_casteljau_points_and_cubic_directions()
    {
        Vector3[] points = [Vector3.Zero, new(0, 2, 0), new(2, 2, 0), new(2, 0, 0)];
        // Each round of interpolation leaves one point fewer, so the scratch array needs one entry
        // less than the points.
        var temp = new Vector3[3];
        Assert.Equal(new Vector3(1, 1.5f, 0), BezierUtil.GetPoint(0.5f, points, temp));
        // The last argument limits the points used: only the first two count, giving the middle of
        // that edge.
        Assert.Equal(new Vector3(0, 1, 0), BezierUtil.GetPoint(0.5f, points, temp, 2));
        Assert.Equal(Vector3.Zero, BezierUtil.GetPoint(0.5f, [], temp));
        // The result is the plain difference of the first two points, without the factor 3 of the
        // true derivative.
        Assert.Equal(new Vector3(0, 2, 0), BezierUtil.EvaluateCubicCurveDerivative(points, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => BezierUtil.EvaluateCubicCurveDerivative(points[..3], 0));

        var samples = new Vector3[4];
        BezierUtil.DrawCurve(points, samples, temp);
        // Four samples fall at 0, 0.25, 0.5 and 0.75, so the end point is not among them.
        Assert.Equal([points[0], BezierUtil.GetPoint(0.25f, points, temp), BezierUtil.GetPoint(0.5f, points, temp), BezierUtil.GetPoint(0.75f, points, temp)], samples);
    }

    [Fact]
    public void Line_nodes_turn_toward_their_next_node()
    {
        var line = Enumerable.Range(0, 3).Select(i => new SceneNode($"n{i}").Transform).ToArray();
        (line[1].position, line[2].position) = (new Vector3(1, 0, 0), new Vector3(1, 1, 0));
        BezierUtil.CheckLineRotation(line, Vector3.Forward, 10, 0);
        // The first link runs along x and the second along y, and the z angle falls by 90 between
        // them.
        Assert.Equal(270, line[0].rotation.EulerAngles.z, 3);
        Assert.Equal(180, line[1].rotation.EulerAngles.z, 3);
        Assert.Throws<IndexOutOfRangeException>(() => BezierUtil.CheckLineRotation([], Vector3.Forward, 0, 0));
    }

    /// <summary>
    /// Handles have an effect only with a linked type. The node is returned so that a caller can
    /// set further values, such as its angle.
    /// </summary>
    private BezierCurveNode Node(Vector3 origin, ConnectionType type = ConnectionType.None, Vector3 handle0 = default, Vector3 handle1 = default) =>
        _curve.AddNode(new BezierCurveNode { origin = origin, type = type, handle0 = handle0, handle1 = handle1 });
}
