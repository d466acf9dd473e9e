/*
 * Provides grid arithmetic on two ints. Distances and lengths leave the integers by converting to
 * Vector2, and FloorToInt, CeilToInt and RoundToInt are the ways back, differing in which
 * neighbouring cell they pick. Equality is exact for both == and Equals, unlike the tolerant == of
 * Vector2.
 */
namespace Lumwick.Platform;

/// <summary>A cell or size on a two-dimensional grid.</summary>
public struct Vector2Int(int x, int y) : IEquatable<Vector2Int>
{
    public int x = x;
    public int y = y;

    public static Vector2Int Zero => new(0, 0);

    public static Vector2Int One => new(1, 1);

    public static Vector2Int Up => new(0, 1);

    public static Vector2Int Down => new(0, -1);

    public static Vector2Int Right => new(1, 0);

    public static Vector2Int Left => new(-1, 0);

    /// <summary>
    /// Computed in int, so the components must stay small enough: 46341 squared is already beyond
    /// the int range.
    /// </summary>
    public readonly int SqrMagnitude => x * x + y * y;

    /// <summary>
    /// Converts first, so the squares are summed as floats and don't meet the int limit of
    /// SqrMagnitude.
    /// </summary>
    public readonly float Magnitude => ((Vector2)this).Magnitude;

    public int this[int index]
    {
        readonly get => VectorParts.Of<Vector2Int, int>(in this)[index];
        set => VectorParts.OfWritable<Vector2Int, int>(ref this)[index] = value;
    }

    public static float Distance(Vector2Int a, Vector2Int b) => (a - b).Magnitude;

    public static Vector2Int Min(Vector2Int a, Vector2Int b) => new(Math.Min(a.x, b.x), Math.Min(a.y, b.y));

    public static Vector2Int Max(Vector2Int a, Vector2Int b) => new(Math.Max(a.x, b.x), Math.Max(a.y, b.y));

    /// <summary>Multiplies component by component.</summary>
    public static Vector2Int Scale(Vector2Int a, Vector2Int b) => new(a.x * b.x, a.y * b.y);

    /// <summary>
    /// Rounds towards negative infinity, so cells stay evenly spaced across zero: -0.5 falls in
    /// cell -1, where a plain cast would give 0.
    /// </summary>
    public static Vector2Int FloorToInt(Vector2 v) => new(Scalar.FloorToInt(v.x), Scalar.FloorToInt(v.y));

    public static Vector2Int CeilToInt(Vector2 v) => new(Scalar.CeilToInt(v.x), Scalar.CeilToInt(v.y));

    /// <summary>
    /// Halves go to the even neighbour: 0.5 gives 0, while 1.5 and 2.5 both give 2.
    /// </summary>
    public static Vector2Int RoundToInt(Vector2 v) => new(Scalar.RoundToInt(v.x), Scalar.RoundToInt(v.y));

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);

    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);

    public static Vector2Int operator -(Vector2Int v) => new(-v.x, -v.y);

    public static Vector2Int operator *(Vector2Int v, int factor) => new(v.x * factor, v.y * factor);

    public static Vector2Int operator *(int factor, Vector2Int v) => v * factor;

    /// <summary>
    /// Integer division cuts towards zero, so (-3, 3) / 2 is (-1, 1), which differs from dividing
    /// as floats and then flooring. A divisor of zero throws.
    /// </summary>
    public static Vector2Int operator /(Vector2Int v, int divisor) => new(v.x / divisor, v.y / divisor);

    public static implicit operator Vector2(Vector2Int v) => new(v.x, v.y);

    public static bool operator ==(Vector2Int left, Vector2Int right) => left.Equals(right);

    public static bool operator !=(Vector2Int left, Vector2Int right) => !(left == right);

    public readonly bool Equals(Vector2Int other) => x.Equals(other.x) && y.Equals(other.y);

    public override readonly bool Equals(object? obj) => obj is Vector2Int other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y})");
}
