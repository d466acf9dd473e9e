namespace Tarnel.Math;

/// <summary>Four 32-bit unsigned integers with wrapping component-wise arithmetic; right shifts bring in zeros.</summary>
public struct Vector4UInt(uint x, uint y, uint z, uint w) : IEquatable<Vector4UInt>
{
    public uint X = x;
    public uint Y = y;
    public uint Z = z;
    public uint W = w;

    public Vector4UInt(uint value)
        : this(value, value, value, value)
    {
    }

    /// <summary>The bits of each value, read as unsigned.</summary>
    public Vector4UInt(int x, int y, int z, int w)
        : this(unchecked((uint)x), unchecked((uint)y), unchecked((uint)z), unchecked((uint)w))
    {
    }

    public static Vector4UInt operator +(Vector4UInt a, Vector4UInt b) =>
        unchecked(new(a.X + b.X, a.Y + b.Y, a.Z + b.Z, a.W + b.W));

    public static Vector4UInt operator -(Vector4UInt a, Vector4UInt b) =>
        unchecked(new(a.X - b.X, a.Y - b.Y, a.Z - b.Z, a.W - b.W));

    public static Vector4UInt operator -(Vector4UInt a, int b) => a - new Vector4UInt(unchecked((uint)b));

    public static Vector4UInt operator *(Vector4UInt a, uint b) => unchecked(new(a.X * b, a.Y * b, a.Z * b, a.W * b));

    public static Vector4UInt operator <<(Vector4UInt a, int count) =>
        new(a.X << count, a.Y << count, a.Z << count, a.W << count);

    public static Vector4UInt operator >>(Vector4UInt a, int count) =>
        new(a.X >> count, a.Y >> count, a.Z >> count, a.W >> count);

    public static Vector4UInt operator |(Vector4UInt a, Vector4UInt b) => new(a.X | b.X, a.Y | b.Y, a.Z | b.Z, a.W | b.W);

    public static Vector4UInt operator ^(Vector4UInt a, Vector4UInt b) => new(a.X ^ b.X, a.Y ^ b.Y, a.Z ^ b.Z, a.W ^ b.W);

    public static bool operator ==(Vector4UInt a, Vector4UInt b) => a.Equals(b);

    public static bool operator !=(Vector4UInt a, Vector4UInt b) => !a.Equals(b);

    public static implicit operator Vector4UInt(uint value) => new(value);

    /// <summary>
    /// Truncates each component towards zero to an unsigned integer; negative values wrap as two's complement. Through a
    /// 64-bit integer, which holds every value from -2^31 to 2^32 exactly, where a 32-bit signed one stops at 2^31.
    /// </summary>
    public static explicit operator Vector4UInt(Vector4 value) =>
        new(Truncate(value.x), Truncate(value.y), Truncate(value.z), Truncate(value.w));

    private static uint Truncate(float value) => unchecked((uint)(long)value);

    public static explicit operator Vector4(Vector4UInt value) => new(value.X, value.Y, value.Z, value.W);

    public readonly bool Equals(Vector4UInt other) => X == other.X && Y == other.Y && Z == other.Z && W == other.W;

    public override readonly bool Equals(object? obj) => obj is Vector4UInt other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);

    public override readonly string ToString() => $"({X}, {Y}, {Z}, {W})";
}
