using Tarnel.Math;

namespace Tarnel;

/// <summary>Corners, face planes, transforms and plane, sphere and surface tests of axis-aligned boxes.</summary>
public static unsafe class BoundsExtension
{
    private const int CornerCount = 8;
    private const int PlaneCount = 6;

    /// <summary>A new array of the eight corners, with w = 1, in the order min-min-min, max-min-min, max-max-min, min-max-min,
    /// then the same at max z.</summary>
    public static void GetCorners(this in Bounds aabb, Allocator allocator, out NativeArray<Vector4> corners)
    {
        corners = Core.NewArray<Vector4>(CornerCount, allocator, NativeArrayOptions.UninitializedMemory);
        aabb.SetupCorners(corners.Pointer());
    }

    public static void GetCorners(this in Bounds aabb, Allocator allocator, out NativeArray<Vector3> corners)
    {
        corners = Core.NewArray<Vector3>(CornerCount, allocator, NativeArrayOptions.UninitializedMemory);
        aabb.SetupCorners(corners.Pointer());
    }

    public static void SetupCorners(this in Bounds aabb, Vector4* corners)
    {
        var box = stackalloc Vector3[CornerCount];
        aabb.SetupCorners(box);
        for (var i = 0; i < CornerCount; i++)
            corners[i] = new Vector4(box[i].x, box[i].y, box[i].z, 1);
    }

    public static void SetupCorners(this in Bounds aabb, Vector3* corners)
    {
        var (min, max) = (aabb.Min, aabb.Max);
        corners[0] = new Vector3(min.x, min.y, min.z);
        corners[1] = new Vector3(max.x, min.y, min.z);
        corners[2] = new Vector3(max.x, max.y, min.z);
        corners[3] = new Vector3(min.x, max.y, min.z);
        corners[4] = new Vector3(min.x, min.y, max.z);
        corners[5] = new Vector3(max.x, min.y, max.z);
        corners[6] = new Vector3(max.x, max.y, max.z);
        corners[7] = new Vector3(min.x, max.y, max.z);
    }

    /// <summary>A new array of the six inward face planes (normal, distance), of any 16-byte element type.</summary>
    public static void GetPlanes<T>(this in Bounds aabb, Allocator allocator, out NativeArray<T> planes)
        where T : unmanaged
    {
        if (sizeof(T) != sizeof(Plane))
            throw new ArgumentException();

        using var corners = Core.NewArray<Vector4>(CornerCount, Allocator.Job, NativeArrayOptions.UninitializedMemory);
        aabb.SetupCorners(corners.Pointer());
        planes = Core.NewArray<T>(PlaneCount, allocator, NativeArrayOptions.UninitializedMemory);
        Geometry.Unsafe.SetupPlane(corners.Pointer(), (Plane*)planes.Pointer());
    }

    /// <summary>The box around the box moved by the matrix.</summary>
    public static Bounds Transform(this in Bounds aabb, in Matrix4x4 transform) => aabb.Transform(
        transform.GetColumn(0), transform.GetColumn(1), transform.GetColumn(2), transform.GetColumn(3));

    /// <summary>The same with the matrix given as its four columns, the last being the translation.</summary>
    public static Bounds Transform(this in Bounds bounds, Vector4 c0, Vector4 c1, Vector4 c2, Vector4 c3)
    {
        Vector3 column0 = c0, column1 = c1, column2 = c2;
        var (min, max) = (bounds.Min, bounds.Max);
        var center = column0 * bounds.center.x + column1 * bounds.center.y + column2 * bounds.center.z + (Vector3)c3;
        var extents = new Vector3(
            ExtentAlong(column0.x, column1.x, column2.x, min, max),
            ExtentAlong(column0.y, column1.y, column2.y, min, max),
            ExtentAlong(column0.z, column1.z, column2.z, min, max));
        return new Bounds(center, extents * 2);
    }

    /// <summary>
    /// 1 when the box lies wholly on the plane's positive side, −1 when wholly on the negative side, 0 otherwise.
    /// </summary>
    public static int PlaneTest(this in Bounds aabb, in Plane plane)
    {
        var (side, reach) = SideAndReach(aabb, plane);
        return side > reach ? 1 : side < -reach ? -1 : 0;
    }

    /// <summary>True when some part of the box lies on the plane's positive side.</summary>
    public static bool PlaneOutside(this in Bounds aabb, in Plane plane)
    {
        var (side, reach) = SideAndReach(aabb, plane);
        return side + reach > 0;
    }

    /// <summary>Whether the sphere (centre xyz, radius w) touches or enters the box.</summary>
    public static bool IsOverlapSphere(this in Bounds box, Vector4 sphere)
    {
        Vector3 center = sphere;
        return (box.ClosestPoint(center) - center).SqrMagnitude <= sphere.w * sphere.w;
    }

    /// <summary>The nearest point on the box's surface; a point inside moves to the nearest face.</summary>
    public static Vector3 GetClosestSurfacePoint(this in Bounds box, Vector3 point)
    {
        var extents = box.Extents;
        var offset = point - box.center;
        var clamped = Vector3.Max(-extents, Vector3.Min(extents, offset));
        if ((clamped - offset).SqrMagnitude >= Scalar.SameSqrDistance)
            return box.center + clamped;

        var distance = new Vector3(
            FaceDistance(offset.x, extents.x), FaceDistance(offset.y, extents.y), FaceDistance(offset.z, extents.z));
        if (distance.x < distance.y && distance.x < distance.z)
            clamped.x = offset.x <= 0 ? -extents.x : extents.x;
        else if (distance.y < distance.z)
            clamped.y = offset.y <= 0 ? -extents.y : extents.y;
        else
            clamped.z = offset.z <= 0 ? -extents.z : extents.z;

        return box.center + clamped;
    }

    private static float FaceDistance(float offset, float extent) =>
        MathF.Min(MathF.Abs(offset - extent), MathF.Abs(offset + extent));

    private static (float Side, float Reach) SideAndReach(in Bounds aabb, in Plane plane)
    {
        var (normal, extents) = (plane.Normal, aabb.Extents);
        var side = Vector3.Dot(normal, aabb.center) + plane.Distance;
        var reach = MathF.Abs(normal.x) * extents.x + MathF.Abs(normal.y) * extents.y + MathF.Abs(normal.z) * extents.z;
        return (side, reach);
    }

    /// <summary>Half the spread of one row of the matrix over the box's corners.</summary>
    private static float ExtentAlong(float m0, float m1, float m2, Vector3 min, Vector3 max)
    {
        var high = MathF.Max(m0 * min.x, m0 * max.x) + MathF.Max(m1 * min.y, m1 * max.y) + MathF.Max(m2 * min.z, m2 * max.z);
        var low = MathF.Min(m0 * min.x, m0 * max.x) + MathF.Min(m1 * min.y, m1 * max.y) + MathF.Min(m2 * min.z, m2 * max.z);
        return (high - low) / 2;
    }
}
