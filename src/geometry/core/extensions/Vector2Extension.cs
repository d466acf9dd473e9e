namespace Tarnel;

/// <summary>Component-wise arithmetic, cells, octahedral decoding and turning of 2D vectors. Angles are degrees.</summary>
public static class Vector2Extension
{
    private const float RadiansToDegrees = 57.29578f;
    private const float DegreesToRadians = 0.017453292f;
    private const float TinyRoot = 1e-15f;

    public static Vector2 Multiply(this Vector2 lhs, Vector2 rhs) => new(lhs.x * rhs.x, lhs.y * rhs.y);

    public static Vector2 Multiply(this Vector2 lhs, float rhsX, float rhsY) => new(lhs.x * rhsX, lhs.y * rhsY);

    public static Vector2 Divide(this Vector2 lhs, Vector2 rhs) => new(lhs.x / rhs.x, lhs.y / rhs.y);

    public static Vector2 Divide(this Vector2 lhs, float rhsX, float rhsY) => new(lhs.x / rhsX, lhs.y / rhsY);

    public static Vector2 Floor(this Vector2 value) => new(MathF.Floor(value.x), MathF.Floor(value.y));

    public static Vector2 Ceil(this Vector2 value) => new(MathF.Ceiling(value.x), MathF.Ceiling(value.y));

    /// <summary>The nearest integers; an exact half goes to the even neighbour.</summary>
    public static Vector2 Round(this Vector2 value) => new(MathF.Round(value.x), MathF.Round(value.y));

    public static Vector2Int FloorToInt(this Vector2 value) => new((int)MathF.Floor(value.x), (int)MathF.Floor(value.y));

    public static Vector2Int CeilToInt(this Vector2 value) => new((int)MathF.Ceiling(value.x), (int)MathF.Ceiling(value.y));

    /// <summary>The grid cell of a position: each component divided by the cell size, then floored.</summary>
    public static Vector2Int GetIndex(this Vector2 position, float cellSize) =>
        new Vector2(position.x / cellSize, position.y / cellSize).FloorToInt();

    /// <summary>The unit direction of an octahedral code.</summary>
    public static Vector3 UnpackOctQuadEncode(this Vector2 vec2)
    {
        var z = 1 - MathF.Abs(vec2.x) - MathF.Abs(vec2.y);
        var t = MathF.Max(-z, 0);
        var x = vec2.x >= 0 ? vec2.x - t : vec2.x + t;
        var y = vec2.y >= 0 ? vec2.y - t : vec2.y + t;
        return new Vector3(x, y, z).Normalized;
    }

    /// <summary>Spherical interpolation of directions; the lengths are not interpolated on their own.</summary>
    public static Vector2 SLerp(this Vector2 current, Vector2 target, float t)
    {
        t = Scalar.Clamp01(t);
        var root = MathF.Sqrt(current.SqrMagnitude * target.SqrMagnitude);
        if (root < TinyRoot)
            return current + (target - current) * t;

        var angle = MathF.Acos(Scalar.Clamp(Vector2.Dot(current, target) / root, -1, 1)) * RadiansToDegrees * DegreesToRadians;
        if (angle == 0)
            return current + (target - current) * t;

        var sine = MathF.Sin(angle);
        return current * (MathF.Sin((1 - t) * angle) / sine) + target * (MathF.Sin(t * angle) / sine);
    }

    /// <summary>
    /// Turns towards the target by at most <paramref name="maxDegree"/> degrees, blending the length on the way.
    /// </summary>
    public static Vector2 SMoveTowards(this Vector2 current, Vector2 target, float maxDegree)
    {
        if (maxDegree <= 0)
            return current;

        if (current.SqrMagnitude < Scalar.SameSqrDistance || target.SqrMagnitude < Scalar.SameSqrDistance)
            return target;

        var angle = AngleBetween(Vector2.Dot(current, target), current.SqrMagnitude, target.SqrMagnitude);
        var clockwise = current.x * target.y - current.y * target.x < 0;
        return maxDegree >= angle
            ? target
            : Turned(current, clockwise, maxDegree, angle, current.Magnitude, target.Magnitude);
    }

    /// <summary>The unsigned angle in degrees of two vectors with the given dot product and squared lengths.</summary>
    internal static float AngleBetween(float dot, float sqrLength0, float sqrLength1)
    {
        var root = MathF.Sqrt(sqrLength0 * sqrLength1);
        return root < TinyRoot ? 0 : MathF.Acos(Scalar.Clamp(dot / root, -1, 1)) * RadiansToDegrees;
    }

    /// <summary>
    /// The vector whose direction in the xy plane is that of current turned by maxDegree, with a blended length.
    /// </summary>
    internal static Vector2 Turned(Vector2 current, bool clockwise, float maxDegree, float angle, float length0, float length1)
    {
        var direction = MathF.Atan2(current.y, current.x) * RadiansToDegrees + (clockwise ? -maxDegree : maxDegree);
        var length = length0 + (length1 - length0) * Scalar.Clamp01(maxDegree / angle);
        var radians = direction * DegreesToRadians;
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * length;
    }
}
