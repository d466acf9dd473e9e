/*
 * Exercises the helpers on axis-aligned boxes: corners and face planes written to native arrays,
 * transformation by a matrix, and tests against planes, spheres and points. Expected values come
 * from small boxes worked out by hand, so the order of corners and planes and the treatment of
 * touching surfaces are part of what is fixed here. The native arrays come from the persistent
 * allocator and belong to the caller, which disposes them with using.
 */
namespace Tarnel.Tests;

public sealed class BoundsExtensionTests
{
    /// <summary>
    /// Sides of 1, 2 and 3 make a mix-up of axes visible.
    /// </summary>
    private static readonly Bounds Unit = Bounds.FromMinMax(new Vector3(0, 0, 0), new Vector3(1, 2, 3));

    [Fact]
    public void Corners_come_in_the_box_order()
    {
        Unit.GetCorners(Allocator.Persistent, out NativeArray<Vector3> corners);
        Unit.GetCorners(Allocator.Persistent, out NativeArray<Vector4> homogeneous);
        using (corners)
        using (homogeneous)
        {
            // The corners go round the z = 0 face and then round the z = 3 face in the same order,
            // so corner i + 4 lies straight behind corner i.
            Assert.Equal(
                [new(0, 0, 0), new(1, 0, 0), new(1, 2, 0), new(0, 2, 0), new(0, 0, 3), new(1, 0, 3), new(1, 2, 3), new(0, 2, 3)],
                corners.ToArray());
            Assert.All(homogeneous.ToArray(), corner => Assert.Equal(1, corner.w));
        }
    }

    [Fact]
    public void Face_planes_point_into_the_box()
    {
        Unit.GetPlanes(Allocator.Persistent, out NativeArray<Plane> planes);
        using (planes)
        {
            Assert.Equal(
                [new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0), new(0, 0, 1), new(0, 0, -1)],
                planes.ToArray().Select(plane => plane.Normal));
            Assert.All(planes.ToArray(), plane => Assert.True(plane.GetDistanceToPoint(Unit.center) > 0));
            // Plane 1 faces -x and lies at x = 1: -1 * 1 + 1 = 0, while the centre at x = 0.5
            // gives a positive 0.5.
            Assert.Equal(1, planes[1].Distance, 1e-6f);
        }

        // The element type is generic, so a wrong one compiles and is refused at run time.
        Assert.Throws<ArgumentException>(() => Unit.GetPlanes(Allocator.Persistent, out NativeArray<Vector3> _));
    }

    [Fact]
    public void A_transformed_box_encloses_the_moved_corners()
    {
        // The second argument is the full size, so the half size is 1 and the box spans x from 0
        // to 2.
        var box = new Bounds(new Vector3(1, 0, 0), new Vector3(2, 2, 2));

        var scaled = box.Transform(Matrix4x4.Scale(new Vector3(2, 2, 2)));
        Assert.Equal(new Vector3(2, 0, 0), scaled.center);
        Assert.Equal(new Vector3(2, 2, 2), scaled.Extents);

        var turned = box.Transform(Matrix4x4.TRS(new Vector3(0, 5, 0), Quaternion.AngleAxis(45, Vector3.Up), Vector3.One));
        // After a 45 degree turn the half sizes in x and z both reach along x: cos 45 + sin 45 =
        // 1.414. The height is unchanged.
        Assert.Equal(MathF.Sqrt(2), turned.Extents.x, 1e-5f);
        Assert.Equal(1, turned.Extents.y, 1e-5f);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(5f, -1)]
    [InlineData(2f, 0)]
    public void Plane_tests(float offset, int side)
    {
        // The plane stands at x = offset facing +x, and the box spans x from 2 to 3. Offset 0
        // leaves it wholly in front (1), 5 wholly behind (-1), and 2 merely touches its face,
        // which counts as crossing (0).
        var plane = new Plane(new Vector3(1, 0, 0), -offset);
        var box = new Bounds(new Vector3(2.5f, 0, 0), Vector3.One);

        Assert.Equal(side, box.PlaneTest(plane));
        // PlaneOutside is true when the box is in front of the plane or crosses it.
        Assert.Equal(side >= 0, box.PlaneOutside(plane));
    }

    [Fact]
    public void Spheres_and_surface_points()
    {
        var box = new Bounds(Vector3.Zero, new Vector3(2, 4, 6));

        // The fourth component is the radius: a sphere at x = 2 with radius 1 just touches the
        // face at x = 1, and touching counts as overlap.
        Assert.True(box.IsOverlapSphere(new Vector4(2, 0, 0, 1)));
        Assert.False(box.IsOverlapSphere(new Vector4(2.01f, 0, 0, 1)));
        Assert.Equal(new Vector3(1, 0, 0), box.GetClosestSurfacePoint(new Vector3(0.1f, 0, 0)));
        // From the centre the x faces are nearest, at 1 against 2 and 3, and the tie between them
        // goes to -x.
        Assert.Equal(new Vector3(-1, 0, 0), box.GetClosestSurfacePoint(Vector3.Zero));
        Assert.Equal(new Vector3(0, 2, 0), box.GetClosestSurfacePoint(new Vector3(0, 1.9f, 0)));
        Assert.Equal(new Vector3(1, 2, 3), box.GetClosestSurfacePoint(new Vector3(5, 5, 5)));
    }
}
