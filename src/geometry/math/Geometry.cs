namespace Tarnel.Math;

/// <summary>Cube-map directions and faces, ray and triangle parameters, and the six planes of a box of eight corners.</summary>
public static class Geometry
{
    /// <summary>The box with centre 0 and extents 0.</summary>
    public static readonly Bounds EmptyBounds = default;

    /// <summary>Where a point lies against a shape.</summary>
    public enum Relation
    {
        Contain = 0,
        Intersection = 1,
        Separation = 2,
    }

    public static float ComputeArea(Vector3 point0, Vector3 point1, Vector3 point2) =>
        Vector3.Cross(point0 - point1, point0 - point2).Magnitude / 2;

    /// <summary>The unit direction through face coordinates u, v (0 .. 1) of a face; any unknown face counts as −Z.</summary>
    public static Vector3 DirectionFromCubemapTexel(CubemapFace face, float u, float v)
    {
        var direction = face switch
        {
            CubemapFace.PositiveX => new Vector3(1, 1 - 2 * v, 1 - 2 * u),
            CubemapFace.NegativeX => new Vector3(-1, 1 - 2 * v, 2 * u - 1),
            CubemapFace.PositiveY => new Vector3(2 * u - 1, 1, 2 * v - 1),
            CubemapFace.NegativeY => new Vector3(2 * u - 1, -1, 1 - 2 * v),
            CubemapFace.PositiveZ => new Vector3(2 * u - 1, 1 - 2 * v, 1),
            _ => new Vector3(1 - 2 * u, 1 - 2 * v, -1),
        };
        return direction.Normalized;
    }

    /// <summary>The face of the dominant axis; ties go to Z first, then to X over Y.</summary>
    public static CubemapFace CubemapFaceFromDirection(Vector3 direction)
    {
        var (x, y, z) = (MathF.Abs(direction.x), MathF.Abs(direction.y), MathF.Abs(direction.z));
        if (z >= x && z >= y)
            return direction.z < 0 ? CubemapFace.NegativeZ : CubemapFace.PositiveZ;

        if (y > x)
            return direction.y < 0 ? CubemapFace.NegativeY : CubemapFace.PositiveY;

        return direction.x < 0 ? CubemapFace.NegativeX : CubemapFace.PositiveX;
    }

    /// <summary>(t, u, v) with o + t·d = c + u·(a − c) + v·(b − c); the caller judges whether that is a hit.</summary>
    public static Vector3 RayCast(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c)
    {
        var edge0 = a - c;
        var edge1 = b - c;
        var p = Vector3.Cross(d, edge1);
        var inverseDeterminant = 1 / Vector3.Dot(edge0, p);
        var offset = o - c;
        var u = Vector3.Dot(offset, p) * inverseDeterminant;
        var q = Vector3.Cross(offset, edge0);
        var v = Vector3.Dot(d, q) * inverseDeterminant;
        var t = Vector3.Dot(edge1, q) * inverseDeterminant;
        return new Vector3(t, u, v);
    }

    /// <summary>Six inward planes of eight corners: left, right, bottom, top, near, far.</summary>
    public static unsafe void SetupPlane(NativeArray<Vector4> corners, NativeArray<Plane> planes)
    {
        if (corners.Length < 8 || planes.Length < 6)
            throw new IndexOutOfRangeException();

        Unsafe.SetupPlane(corners.Pointer(), planes.Pointer());
    }

    /// <summary>The forms of <see cref="Geometry"/> that work through pointers, unchecked.</summary>
    public static unsafe class Unsafe
    {
        /// <summary>
        /// Corners 0 .. 3 are the near face and 4 .. 7 the far face, each counter-clockwise from the lowest corner.
        /// </summary>
        public static void SetupPlane(Vector4* corners, Plane* planes)
        {
            var c = stackalloc Vector3[8];
            for (var i = 0; i < 8; i++)
                c[i] = corners[i];

            planes[0] = PlaneOf(c[3] - c[0], c[7] - c[3], c[3]);
            planes[1] = PlaneOf(c[2] - c[6], c[1] - c[2], c[2]);
            planes[2] = PlaneOf(c[4] - c[0], c[5] - c[4], c[4]);
            planes[3] = PlaneOf(c[2] - c[3], c[7] - c[3], c[3]);
            planes[4] = PlaneOf(c[1] - c[0], c[2] - c[1], c[1]);
            planes[5] = PlaneOf(c[7] - c[4], c[5] - c[4], c[4]);
        }

        private static Plane PlaneOf(Vector3 u, Vector3 v, Vector3 point)
        {
            var normal = Vector3.Cross(u, v).Normalized;
            return new Plane(normal, -Vector3.Dot(normal, point));
        }
    }
}
