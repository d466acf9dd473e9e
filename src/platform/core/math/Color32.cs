/*
 * Stores a colour in four bytes and converts implicitly to and from Color, which does the
 * blending. Going to bytes clamps and rounds, so channels above 1 are lost.
 */
namespace Lumwick.Platform;

/// <summary>A colour with one byte a channel, as pixels and vertices store it.</summary>
public struct Color32(byte r, byte g, byte b, byte a = byte.MaxValue) : IEquatable<Color32>
{
    public byte r = r;
    public byte g = g;
    public byte b = b;
    public byte a = a;

    /// <summary>
    /// Blends as floats through the implicit conversions and rounds once at the end; the share is
    /// clamped to 0 to 1.
    /// </summary>
    public static Color32 Lerp(Color32 from, Color32 to, float t) => Color.Lerp(from, to, t);

    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static implicit operator Color(Color32 c) => new Color(c.r, c.g, c.b, c.a) / byte.MaxValue;

    public static bool operator ==(Color32 left, Color32 right) => left.Equals(right);

    public static bool operator !=(Color32 left, Color32 right) => !(left == right);

    public readonly bool Equals(Color32 other) =>
        r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);

    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => FormattableString.Invariant($"RGBA({r}, {g}, {b}, {a})");

    /// <summary>
    /// The cast drops the fraction, so adding a half rounds to the nearest: 0.5 becomes 127.5 + 0.5
    /// = 128. Clamping first keeps the result within a byte.
    /// </summary>
    private static byte ToByte(float channel) => (byte)(Scalar.Clamp01(channel) * byte.MaxValue + 0.5f);
}
