namespace Lumwick.Platform;

/// <summary>The points whose dot product with the unit normal, plus the distance, is zero.</summary>
public readonly record struct Plane(Vector3 Normal, float Distance)
{
    public Plane(Vector3 normal, Vector3 point)
        : this(normal, -Vector3.Dot(normal.Normalized, point))
    {
    }

    /// <summary>The plane through three points, facing the side from which they run clockwise.</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
        : this(Vector3.Cross(b - a, c - a), a)
    {
    }

    public Vector3 Normal { get; init => field = value.Normalized; } = Normal.Normalized;

    /// <summary>Declared after the normal, so that the bytes of a plane are the normal's and then the distance's.</summary>
    public float Distance { get; init; } = Distance;

    public Plane Flipped => new(-Normal, -Distance);

    /// <summary>Positive on the side that the normal points to.</summary>
    public float GetDistanceToPoint(Vector3 point) => Vector3.Dot(Normal, point) + Distance;

    public bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0;

    public Vector3 ClosestPoint(Vector3 point) => point - Normal * GetDistanceToPoint(point);

    /// <summary>False for a parallel ray (distance 0) and for a plane behind the ray (distance negative).</summary>
    public bool Raycast(Ray ray, out float distance)
    {
        var approach = Vector3.Dot(ray.Direction, Normal);
        distance = Scalar.Approximately(approach, 0) ? 0 : -GetDistanceToPoint(ray.Origin) / approach;
        return distance > 0;
    }
}
