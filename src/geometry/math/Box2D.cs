namespace Tarnel.Math;

/// <summary>An axis-aligned rectangle given by its centre and half sizes.</summary>
public struct Box2D(Vector2 center, Vector2 extents)
{
    public Vector2 center = center;
    public Vector2 extents = extents;

    public readonly Vector2 Min => center - extents;

    public readonly Vector2 Max => center + extents;

    /// <summary>Edges included.</summary>
    public readonly bool Contains(Vector2 p) => p.x >= Min.x && p.x <= Max.x && p.y >= Min.y && p.y <= Max.y;

    /// <summary>The nearest point of the outline: a point outside is clamped in, one inside moves to its nearest side.</summary>
    public readonly Vector2 GetClosestInSurface(Vector2 p)
    {
        var (min, max) = (Min, Max);
        var clamped = new Vector2(Scalar.Clamp(p.x, min.x, max.x), Scalar.Clamp(p.y, min.y, max.y));
        if ((clamped - p).SqrMagnitude >= Scalar.SameSqrDistance)
            return clamped;

        var (left, right, bottom, top) = (p.x - min.x, max.x - p.x, p.y - min.y, max.y - p.y);
        var nearest = MathF.Min(MathF.Min(left, right), MathF.Min(bottom, top));
        if (left == nearest)
            return new Vector2(min.x, p.y);

        if (right == nearest)
            return new Vector2(max.x, p.y);

        return bottom == nearest ? new Vector2(p.x, min.y) : new Vector2(p.x, max.y);
    }
}
