/*
 * Checks vector rotation, signed angles, projections, sphere and triangle tests, and the mapping
 * from screen positions to a UI element's rectangle. Most tests feed hand-worked inputs straight
 * to static helpers and compare the results exactly or through the two AssertNear overloads. The
 * tests that read a log or lay out a canvas first open a HeadlessHost, which they dispose on
 * leaving.
 */
using Lumwick.Orvu.MathLib;
using Lumwick.Platform.UI;

namespace Tarnel.Tests.MathLib;

public sealed class VectorAndSphereMathTests
{
    [Fact]
    public void Rotations_skip_only_the_identity_and_chain_in_order()
    {
        var v = new Vector3(1.25f, -2, 3);
        Assert.Equal(v, VectorMath.GetVector3Rotate(v, Quaternion.Identity));
        // A w of -1 describes the same turn as the identity but is not equal to it, so this goes
        // through the real multiplication and is compared with a tolerance, while the identity
        // above must return v exactly.
        AssertNear(v, VectorMath.GetVector3Rotate(v, new Quaternion(0, 0, 0, -1)));

        var quarter = Quaternion.AngleAxis(90, Vector3.Up);
        AssertNear(quarter * v, VectorMath.GetVector3Rotate(v, quarter));
        var tilt = Quaternion.AngleAxis(90, Vector3.Right);
        // Rotations apply in argument order: quarter first, then tilt. Swapping them would give
        // another vector, because quaternion products do not commute.
        AssertNear(tilt * (quarter * v), VectorMath.GetVector3Rotate(v, quarter, tilt));
        // The pivot is (1, 0, 0). The offset (1, 0, 0) turned 90 degrees about up becomes (0, 0,
        // -1), and adding the pivot back gives (1, 0, -1).
        AssertNear(new Vector3(1, 0, -1), VectorMath.GetPositionAfterRotate(new Vector3(2, 0, 0), new Vector3(1, 0, 0), quarter));
        // The axis comes first here, whereas Quaternion.AngleAxis takes the angle first.
        Assert.Equal(quarter, VectorMath.GetOffsetByAngleAxis(Vector3.Up, 90));
    }

    /// <summary>
    /// The sign follows the cross product's direction along the axis. Exactly opposite vectors have
    /// a zero cross product and yield -180, while a y of 1e-6 tips it to the positive side and
    /// yields 180. A zero vector yields 0 rather than NaN.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 0, 0, 1, 90)]
    [InlineData(1, 0, 0, 0, 1, 0, 0, 0, -1, -90)]
    [InlineData(1, 0, 0, -1, 0, 0, 0, 0, 1, -180)]
    [InlineData(1, 0, 0, -1, 1e-6f, 0, 0, 0, 1, 180)]
    [InlineData(0, 0, 0, 0, 1, 0, 0, 0, 1, 0)]
    public void Signed_angles_take_their_sign_from_the_axis(
        float ox, float oy, float oz, float tx, float ty, float tz, float ax, float ay, float az, float expected) =>
        Assert.Equal(expected, VectorMath.GetVectorAngle(new(ox, oy, oz), new(tx, ty, tz), new(ax, ay, az)), 2);

    [Fact]
    public void Angles_of_equal_vectors_are_negative_zero_and_projections_drop_the_axis()
    {
        Assert.True(float.IsNegative(VectorMath.GetVectorAngle(Vector3.Right, Vector3.Right, Vector3.Forward)));

        // Opposite vectors whose dot product rounds below -1 still give a half turn.
        var a = new Vector3(0.1f, 0.2f, 0.3f);
        Assert.Equal(180, MathF.Abs(VectorMath.GetVectorAngle(a, a * -3.3f, Vector3.Up)), 2);
        // With z dropped, the vectors become (1, 0) and (0, 1), hence 90. Without the projection
        // the cosine would be 5 / (√2 · √26), about 0.69, or roughly 46 degrees.
        Assert.Equal(90, VectorMath.GetProjectionAngle(new(1, 0, 1), new(0, 1, 5), new(0, 0, 1)), 3);
        // The target has length 5 to show that it need not be normalised: 10 / 25 · 5 = 2.
        AssertNear(new Vector3(0, 2, 0), VectorMath.VectorProjection(new Vector3(3, 2, 1), new Vector3(0, 5, 0)));
        AssertNear(new Vector3(3, 0, 1), VectorMath.VectorProjectionSurface(new Vector3(3, 2, 1), Vector3.Up));
        Assert.Equal(new Vector2(2, 0), VectorMath.VectorProjection(new Vector2(2, 7), new Vector2(3, 0)));
    }

    [Fact]
    public void Segments_cross_a_sphere_where_one_end_is_inside()
    {
        // The result is 1 inside, 0 on the surface and -1 outside.
        Assert.Equal(1, SphereMath.PositionTest(Vector3.Zero, Vector3.Zero, 1));
        Assert.Equal(0, SphereMath.PositionTest(Vector3.Up, Vector3.Zero, 1));
        Assert.Equal(-1, SphereMath.PositionTest(Vector3.Up * 2, Vector3.Zero, 1));
        AssertNear(new Vector3(1, 0, 0), SphereMath.GetIntersectionPoint(Vector3.Zero, new(2, 0, 0), Vector3.Zero, 1));
        AssertNear(new Vector3(-1, 0, 0), SphereMath.GetIntersectionPoint(new(-2, 0, 0), Vector3.Zero, Vector3.Zero, 1));
        // This segment and the next have no extent in x, so they would catch a solution that
        // divides by the difference in x.
        AssertNear(new Vector3(0, 0, 1), SphereMath.GetIntersectionPoint(Vector3.Zero, new(0, 0, 2), Vector3.Zero, 1));
        AssertNear(new Vector3(0, -1, 0), SphereMath.GetIntersectionPoint(Vector3.Zero, new(0, -3, 0), Vector3.Zero, 1));
        var slanted = SphereMath.GetIntersectionPoint(new(1, 1, 1), new(5, 3, 2), new(1, 1, 1), 2);
        Assert.Equal(2, Vector3.Distance(slanted, new Vector3(1, 1, 1)), 4);

        using var host = new HeadlessHost();
        // The start lies on the surface, which does not count as inside, so there is no crossing:
        // the result is the zero vector and one logged message.
        Assert.Equal(Vector3.Zero, SphereMath.GetIntersectionPoint(Vector3.Up, new(0, 5, 0), Vector3.Zero, 1));
        Assert.Equal("线段两点均在球内或球外，无交点！", Assert.Single(host.Log).Message);
    }

    /// <summary>
    /// The slanted edge is x + y = 1, so (1, 1) lies beyond it, and (0.5, 0) lies on the bottom
    /// edge, which counts as inside.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, true)]
    [InlineData(0.5f, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(-0.1f, 0.5f, false)]
    public void Points_inside_a_triangle_include_its_edges(float x, float y, bool inside) =>
        Assert.Equal(inside, TriangleTools.IsPointInsideTriangle(new(x, y, 0), Vector3.Zero, new(1, 0, 0), new(0, 1, 0)));

    /// <summary>
    /// The tested point is itself a corner, yet the three corners lie on one line and so enclose
    /// nothing.
    /// </summary>
    [Fact]
    public void A_triangle_without_area_holds_no_point() =>
        Assert.False(TriangleTools.IsPointInsideTriangle(Vector3.One, Vector3.Zero, Vector3.One, Vector3.One * 2, Vector3.Forward));

    /// <summary>
    /// Whether a triangle holds anything is judged by the length of its corners' cross product, the engine's equality with
    /// zero: a sliver of 10 m, a 200,000th as high as it is long, holds its points, and a triangle of a hundredth of a millimetre
    /// none.
    /// </summary>
    [Theory]
    [InlineData(10f, 5e-5f, true)]
    [InlineData(1e-5f, 1e-5f, false)]
    public void A_triangle_holds_points_while_its_cross_product_is_not_zero(float length, float height, bool holds) =>
        Assert.Equal(holds, TriangleTools.IsPointInsideTriangle(
            new(0.9f * length, 0.2f * height, 0), Vector3.Zero, new(length, 0, 0), new(length, height, 0)));

    [Fact]
    public void Screen_positions_map_into_the_rectangle_of_an_element()
    {
        using var host = new HeadlessHost();
        Screen.Resize(400, 300);
        var canvas = Canvas.CreateOverlay("Canvas");
        var element = RectTransform.Create("board", canvas.Transform);
        (element.SizeDelta, element.AnchoredPosition) = (new Vector2(100, 50), new Vector2(10, 20));
        // The step lets the layout take up the new size and position before the corners are read.
        host.Step();

        var corners = UIMath.GetUIPoints(element, null);
        Assert.True(corners[0].x < corners[3].x && corners[0].y < corners[1].y, string.Join(' ', corners));
        Assert.Equal(Vector2.Zero, UIMath.ScreenPositionToUV(corners[0], element.Node, null));
        AssertNear(Vector2.One, UIMath.ScreenPositionToUV(corners[2], element.Node, null));
        // The centre is (0.5, 0.5), and 12.5 of the 50 units of height is 0.25, which leaves v at
        // 0.25.
        AssertNear(new Vector2(0.5f, 0.25f), UIMath.ScreenPositionToUV((corners[0] + corners[2]) / 2 - new Vector2(0, 12.5f), element.Node, null));
        // Positions outside the rectangle are not clamped: 30 of 100 units to the left gives a
        // negative u.
        Assert.True(UIMath.ScreenPositionToUV(corners[0] - new Vector2(30, -10), element.Node, null).x < 0);
        Assert.True(UIMath.IsUIInScreen(element, null));

        element.AnchoredPosition = new Vector2(1000, 1000);
        host.Step();
        Assert.False(UIMath.IsUIInScreen(element, null));
        Assert.Empty(host.Failures);
    }

    /// <summary>
    /// The tolerance applies to the distance as a whole, not to each component. A NaN distance
    /// fails too, because comparing it yields false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}.");

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}.");
}
