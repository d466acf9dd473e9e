/*
 * Provides grid arithmetic on three ints, with lengths and distances computed through the
 * conversion to Vector3. Floats come back by way of FloorToInt, CeilToInt or RoundToInt, which
 * treat the axes independently. Moving between this type and Vector2Int takes a cast, while
 * widening to Vector3 is implicit. Both == and Equals compare exactly, so cells work as dictionary
 * keys with the same meaning of equality throughout.
 */
namespace Lumwick.Platform;

/// <summary>A cell or size on a three-dimensional grid.</summary>
public struct Vector3Int(int x, int y, int z = 0) : IEquatable<Vector3Int>
{
    public int x = x;
    public int y = y;
    public int z = z;

    public static Vector3Int Zero => new(0, 0, 0);

    public static Vector3Int One => new(1, 1, 1);

    public static Vector3Int Up => new(0, 1, 0);

    public static Vector3Int Down => new(0, -1, 0);

    public static Vector3Int Right => new(1, 0, 0);

    public static Vector3Int Left => new(-1, 0, 0);

    public static Vector3Int Forward => new(0, 0, 1);

    public static Vector3Int Back => new(0, 0, -1);

    /// <summary>
    /// The whole sum is formed in int, so large components can exceed its range even where each
    /// square fits: three components of 30000 add up to 2,700,000,000, above the int maximum of
    /// 2,147,483,647.
    /// </summary>
    public readonly int SqrMagnitude => x * x + y * y + z * z;

    /// <summary>
    /// Goes through Vector3 to sum the squares as floats, which keeps long distances within range
    /// at float precision.
    /// </summary>
    public readonly float Magnitude => ((Vector3)this).Magnitude;

    public int this[int index]
    {
        readonly get => VectorParts.Of<Vector3Int, int>(in this)[index];
        set => VectorParts.OfWritable<Vector3Int, int>(ref this)[index] = value;
    }

    public static float Distance(Vector3Int a, Vector3Int b) => (a - b).Magnitude;

    public static Vector3Int Min(Vector3Int a, Vector3Int b) => new(Math.Min(a.x, b.x), Math.Min(a.y, b.y), Math.Min(a.z, b.z));

    public static Vector3Int Max(Vector3Int a, Vector3Int b) => new(Math.Max(a.x, b.x), Math.Max(a.y, b.y), Math.Max(a.z, b.z));

    /// <summary>Multiplies component by component.</summary>
    public static Vector3Int Scale(Vector3Int a, Vector3Int b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    /// <summary>
    /// Negative coordinates go down, not towards zero: (-0.2, 0.2, 1.9) gives (-1, 0, 1).
    /// </summary>
    public static Vector3Int FloorToInt(Vector3 v) => new(Scalar.FloorToInt(v.x), Scalar.FloorToInt(v.y), Scalar.FloorToInt(v.z));

    public static Vector3Int CeilToInt(Vector3 v) => new(Scalar.CeilToInt(v.x), Scalar.CeilToInt(v.y), Scalar.CeilToInt(v.z));

    public static Vector3Int RoundToInt(Vector3 v) => new(Scalar.RoundToInt(v.x), Scalar.RoundToInt(v.y), Scalar.RoundToInt(v.z));

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    public static Vector3Int operator -(Vector3Int v) => new(-v.x, -v.y, -v.z);

    public static Vector3Int operator *(Vector3Int v, int factor) => new(v.x * factor, v.y * factor, v.z * factor);

    public static Vector3Int operator *(int factor, Vector3Int v) => v * factor;

    /// <summary>
    /// Drops the remainder towards zero on each axis, so -1 / 2 and 1 / 2 both give 0. A zero
    /// divisor throws instead of giving infinity as in Vector3.
    /// </summary>
    public static Vector3Int operator /(Vector3Int v, int divisor) => new(v.x / divisor, v.y / divisor, v.z / divisor);

    /// <summary>
    /// Floats hold whole numbers exactly up to 16,777,216; larger components may be rounded.
    /// </summary>
    public static implicit operator Vector3(Vector3Int v) => new(v.x, v.y, v.z);

    public static explicit operator Vector3Int(Vector2Int v) => new(v.x, v.y, 0);

    /// <summary>
    /// Discards z, so it takes a cast. A round trip doesn't restore it: (1, 2, 5) becomes (1, 2)
    /// and then (1, 2, 0).
    /// </summary>
    public static explicit operator Vector2Int(Vector3Int v) => new(v.x, v.y);

    public static bool operator ==(Vector3Int left, Vector3Int right) => left.Equals(right);

    public static bool operator !=(Vector3Int left, Vector3Int right) => !(left == right);

    public readonly bool Equals(Vector3Int other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);

    public override readonly bool Equals(object? obj) => obj is Vector3Int other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y}, {z})");
}
