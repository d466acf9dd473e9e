/*
 * Covers rectangle comparison and corners, plane operations, and reading parameters back out of
 * projection matrices. Several tests are round trips: min and max rebuild the rectangle, a
 * resolved projection returns the values that built it, and a rigid matrix times its fast inverse
 * gives identity. Planes follow the convention normal · p + distance = 0, which decides the signs
 * throughout.
 */
namespace Tarnel.Tests;

public sealed class RectAndMatrixTests
{
    /// <summary>
    /// Touching counts as intersection: unit squares at x = 0 and x = 1 intersect. An inner
    /// rectangle that shares an edge with the outer one is not contained, as the case with x1 = 0
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 10, 2, 2, 2, 2, RectCompareResult.Contain)]
    [InlineData(2, 2, 2, 2, 0, 0, 10, 10, RectCompareResult.Becontained)]
    [InlineData(0, 0, 2, 2, 1, 1, 2, 2, RectCompareResult.Intersect)]
    [InlineData(0, 0, 1, 1, 5, 0, 1, 1, RectCompareResult.Separation)]
    [InlineData(0, 0, 1, 1, 1, 0, 1, 1, RectCompareResult.Intersect)]
    [InlineData(0, 0, 10, 10, 0, 2, 2, 2, RectCompareResult.Intersect)]
    public void Rectangles_compare(float x0, float y0, float w0, float h0, float x1, float y1, float w1, float h1,
        RectCompareResult expected)
    {
        var result = new Rect(x0, y0, w0, h0).Compare(new Rect(x1, y1, w1, h1));

        Assert.Equal(expected, result);
        // IsIntersect means exactly the Intersect result; containment and its reverse do not
        // satisfy it.
        Assert.Equal(expected == RectCompareResult.Intersect, result.IsIntersect());
        Assert.Equal(expected == RectCompareResult.Contain, result.IsContian());
    }

    [Fact]
    public void Rectangle_corners_flip_y()
    {
        var rect = new Rect(0.25f, 0.125f, 0.5f, 0.25f);
        var buffer = new Vector2[5];

        // The second argument is the first slot to write, so slot 0 stays at its default.
        rect.GetCorners(buffer, 1);
        rect.GetMinMax(out var min, out var max);
        var back = default(Rect);
        back.SetMinMax(min, max);

        // Corner heights are 1 - y: the rectangle covers y from 0.125 to 0.375, which becomes
        // 0.625 to 0.875.
        Assert.Equal([default, new(0.25f, 0.625f), new(0.25f, 0.875f), new(0.75f, 0.875f), new(0.75f, 0.625f)], buffer);
        Assert.Equal((new Vector2(0.25f, 0.625f), new Vector2(0.75f, 0.875f)), (min, max));
        // SetMinMax applies the same flip again, 1 - 0.875 = 0.125, and so restores the rectangle.
        Assert.Equal(rect, back);
        // Four corners from slot 2 would need six slots, and the buffer has five.
        Assert.Throws<IndexOutOfRangeException>(() => rect.GetCorners(buffer, 2));
        Assert.Equal(new Rect(0.5f, 1, 1, 2), new Rect(2, 4, 4, 8).Normalized(4, 4));
        Assert.Equal(new Rect(0, 5, 4, 7), new Rect(0, 5, 2, 2).Merge(new Rect(3, 1, 1, 3)));
    }

    [Fact]
    public void Planes_mirror_offset_and_project()
    {
        // Up with distance -1 is the plane y = 1, so a point at y = 3 mirrors to y = -1.
        var floor = new Plane(Vector3.Up, -1);

        Assert.Equal(new Vector3(3, -1, 0), floor.GetMirrorPoint(new Vector3(3, 3, 0)));
        // A positive offset is added to the distance, -1 + 0.5 = -0.5, which moves the plane
        // against its normal, to y = 0.5.
        Assert.Equal(-0.5f, floor.GetOffsetPlane(0.5f).Distance);
        Assert.Equal(new Vector3(3, 0, 2), floor.GetProjection(new Vector3(3, 7, 2)));
        Assert.Equal(new Vector4(0, 1, 0, -1), floor.As<Vector4>());
        Assert.Equal(new Vector4(1, 0.5f, 0, 1), new Color(1, 0.5f, 0).As<Vector4>());
    }

    [Fact]
    public void Projections_give_back_what_made_them()
    {
        var perspective = Matrix4x4.Perspective(60, 1.5f, 0.3f, 100);
        var ortho = Matrix4x4.Ortho(-2, 4, -1, 3, 0.5f, 20);

        perspective.ResolvePerspectivePropertices(out var near, out var far, out var fov, out var aspect);
        ortho.ResolveOrthoProperties(out var left, out var right, out var bottom, out var top, out var orthoNear, out var orthoFar);

        Assert.False(perspective.IsOtrhographic());
        Assert.True(ortho.IsOtrhographic());
        // The outputs come in the order near, far, field of view in degrees, aspect; rounding
        // absorbs the error of recovering them from matrix elements.
        Assert.Equal([0.3f, 100, 60, 1.5f], new[] { near, far, fov, aspect }.Select(value => MathF.Round(value, 1)));
        Assert.Equal([-2, 4, -1, 3], new[] { left, right, bottom, top }.Select(value => MathF.Round(value, 4)));
        // Magnitudes are compared, so the sign of the recovered depths is not fixed by this test.
        Assert.Equal(0.5f, MathF.Abs(orthoNear), 1e-4f);
        Assert.Equal(20, MathF.Abs(orthoFar), 1e-3f);
    }

    [Fact]
    public void Rigid_inverses_and_moved_planes()
    {
        // Unit scale keeps the matrix rigid, rotation plus translation, which is the kind of input
        // this check of FastInverse covers.
        var rigid = Matrix4x4.TRS(new Vector3(1, 2, 3), Quaternion.Euler(10, 70, -30), Vector3.One);
        var product = rigid.FastInverse() * rigid;
        for (var i = 0; i < 16; i++)
            Assert.Equal(Matrix4x4.Identity[i], product[i], 1e-5f);

        // Lifting the plane y = 1 by 5 gives y = 6, hence distance -6 with the normal unchanged.
        var moved = Matrix4x4.Translate(new Vector3(0, 5, 0)).MultiplyPlane(new Plane(Vector3.Up, -1));
        Assert.Equal(Vector3.Up, moved.Normal);
        Assert.Equal(-6, moved.Distance, 1e-5f);
    }
}
