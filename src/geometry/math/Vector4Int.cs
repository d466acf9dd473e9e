/*
 * Holds four signed integers as one mutable value and works on all four at once. Sums, differences
 * and products wrap on overflow, and subtracting a single integer first spreads it over a vector.
 * Both equality operators and the boxed comparison go through the typed Equals, which covers the
 * same four components as the hash code.
 */
namespace Tarnel.Math;

/// <summary>Four 32-bit signed integers with wrapping component-wise arithmetic; right shifts keep the sign.</summary>
public struct Vector4Int(int x, int y, int z, int w) : IEquatable<Vector4Int>
{
    public int x = x;
    public int y = y;
    public int z = z;
    public int w = w;

    public Vector4Int(int value)
        : this(value, value, value, value)
    {
    }

    /// <summary>The bits of each value, read as signed.</summary>
    public Vector4Int(uint x, uint y, uint z, uint w)
        : this(unchecked((int)x), unchecked((int)y), unchecked((int)z), unchecked((int)w))
    {
    }

    /// <summary>
    /// Unchecked keeps the wrap even in a build that checks overflow: int.MaxValue + 1 gives
    /// int.MinValue.
    /// </summary>
    public static Vector4Int operator +(Vector4Int a, Vector4Int b) => unchecked(new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w));

    public static Vector4Int operator -(Vector4Int a, Vector4Int b) => unchecked(new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w));

    public static Vector4Int operator -(Vector4Int a, int b) => a - new Vector4Int(b);

    public static Vector4Int operator *(Vector4Int a, int b) => unchecked(new(a.x * b, a.y * b, a.z * b, a.w * b));

    /// <summary>
    /// C# uses only the low five bits of the count, so a shift by 32 leaves the values unchanged.
    /// </summary>
    public static Vector4Int operator <<(Vector4Int a, int count) => new(a.x << count, a.y << count, a.z << count, a.w << count);

    /// <summary>
    /// Rounds down rather than towards zero: -5 &gt;&gt; 1 is -3, while -5 / 2 is -2.
    /// </summary>
    public static Vector4Int operator >>(Vector4Int a, int count) => new(a.x >> count, a.y >> count, a.z >> count, a.w >> count);

    public static Vector4Int operator |(Vector4Int a, Vector4Int b) => new(a.x | b.x, a.y | b.y, a.z | b.z, a.w | b.w);

    public static Vector4Int operator ^(Vector4Int a, Vector4Int b) => new(a.x ^ b.x, a.y ^ b.y, a.z ^ b.z, a.w ^ b.w);

    public static bool operator ==(Vector4Int a, Vector4Int b) => a.Equals(b);

    public static bool operator !=(Vector4Int a, Vector4Int b) => !a.Equals(b);

    public static implicit operator Vector4Int(int value) => new(value);

    /// <summary>Truncates each component towards zero.</summary>
    public static explicit operator Vector4Int(Vector4 value) => new((int)value.x, (int)value.y, (int)value.z, (int)value.w);

    /// <summary>
    /// A float is exact for integers only up to 2^24 in magnitude: 16777217 becomes 16777216.
    /// </summary>
    public static explicit operator Vector4(Vector4Int value) => new(value.x, value.y, value.z, value.w);

    public readonly bool Equals(Vector4Int other) => x == other.x && y == other.y && z == other.z && w == other.w;

    public override readonly bool Equals(object? obj) => obj is Vector4Int other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString() => $"({x}, {y}, {z}, {w})";
}
