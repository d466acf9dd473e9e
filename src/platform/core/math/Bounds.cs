namespace Lumwick.Platform;

/// <summary>An axis-aligned box.</summary>
public struct Bounds(Vector3 center, Vector3 size) : IEquatable<Bounds>
{
    public Vector3 center = center;
    public Vector3 size = size;

    public Vector3 Extents
    {
        readonly get => size / 2;
        set => size = value * 2;
    }

    public Vector3 Min
    {
        readonly get => center - Extents;
        set => this = FromMinMax(value, Max);
    }

    public Vector3 Max
    {
        readonly get => center + Extents;
        set => this = FromMinMax(Min, value);
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2, max - min);

    public void Encapsulate(Vector3 point) => this = FromMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other) => this = FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>Adds to the size along every axis.</summary>
    public void Expand(float amount) => size += Vector3.One * amount;

    public readonly bool Contains(Vector3 point) => Ordered(Min, point) && Ordered(point, Max);

    public readonly bool Intersects(Bounds other) => Ordered(Min, other.Max) && Ordered(other.Min, Max);

    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Max(Min, Vector3.Min(Max, point));

    public readonly float SqrDistance(Vector3 point) => (ClosestPoint(point) - point).SqrMagnitude;

    /// <summary>Finds where a ray enters the box; the distance is negative when it starts inside.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        // One axis after the other, written out: this runs for every box that a hierarchy's ray cast opens.
        distance = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var (origin, direction) = (ray.Origin, ray.Direction);
        var (toMin, toMax) = (Min - origin, Max - origin);
        if (!Slab(toMin.x, toMax.x, direction.x, ref distance, ref exit)
            || !Slab(toMin.y, toMax.y, direction.y, ref distance, ref exit)
            || !Slab(toMin.z, toMax.z, direction.z, ref distance, ref exit))
        {
            return false;
        }

        return exit >= Math.Max(distance, 0);
    }

    /// <summary>Narrows the entry and exit of a ray to one axis's slab; false when the ray runs beside it.</summary>
    private static bool Slab(float toMin, float toMax, float step, ref float entry, ref float exit)
    {
        if (step != 0)
        {
            entry = Math.Max(entry, Math.Min(toMin / step, toMax / step));
            exit = Math.Min(exit, Math.Max(toMin / step, toMax / step));
            return true;
        }

        return !(toMin > 0 || toMax < 0);
    }

    /// <summary>The smallest axis-aligned box around this one after a transformation.</summary>
    public readonly Bounds Transformed(in Matrix4x4 m) => new(
        m.MultiplyPoint3x4(center),
        new Vector3(
            Math.Abs(m.m00 * size.x) + Math.Abs(m.m01 * size.y) + Math.Abs(m.m02 * size.z),
            Math.Abs(m.m10 * size.x) + Math.Abs(m.m11 * size.y) + Math.Abs(m.m12 * size.z),
            Math.Abs(m.m20 * size.x) + Math.Abs(m.m21 * size.y) + Math.Abs(m.m22 * size.z)));

    public static bool operator ==(Bounds left, Bounds right) => left.center == right.center && left.size == right.size;

    public static bool operator !=(Bounds left, Bounds right) => !(left == right);

    public readonly bool Equals(Bounds other) => center.Equals(other.center) && size.Equals(other.size);

    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(center, size);

    public override readonly string ToString() => FormattableString.Invariant($"Center: {center}, Extents: {Extents}");

    private static bool Ordered(Vector3 low, Vector3 high) => low.x <= high.x && low.y <= high.y && low.z <= high.z;
}
