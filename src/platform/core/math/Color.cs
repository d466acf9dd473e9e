/*
 * Holds four float channels and converts them to and from linear light, hue-saturation-value, hex
 * text and Vector4. Arithmetic works on all four channels, alpha included, and clamps nothing, so
 * values outside 0 to 1 survive it.
 */
namespace Lumwick.Platform;

/// <summary>A colour with straight alpha; channels run from 0 to 1 but may exceed that.</summary>
public struct Color(float r, float g, float b, float a = 1) : IEquatable<Color>
{
    public float r = r;
    public float g = g;
    public float b = b;
    public float a = a;

    public static Color Clear => new(0, 0, 0, 0);

    public static Color Black => new(0, 0, 0);

    public static Color White => new(1, 1, 1);

    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public static Color Red => new(1, 0, 0);

    public static Color Green => new(0, 1, 0);

    public static Color Blue => new(0, 0, 1);

    public static Color Yellow => new(1, 1, 0);

    public static Color Cyan => new(0, 1, 1);

    public static Color Magenta => new(1, 0, 1);

    /// <summary>The perceived brightness.</summary>
    public readonly float Grayscale => 0.299f * r + 0.587f * g + 0.114f * b;

    /// <summary>
    /// Alpha is left out; ToHsv uses this as the value.
    /// </summary>
    public readonly float MaxComponent => Math.Max(r, Math.Max(g, b));

    /// <summary>This sRGB colour in linear light.</summary>
    public readonly Color Linear => new(Scalar.GammaToLinear(r), Scalar.GammaToLinear(g), Scalar.GammaToLinear(b), a);

    /// <summary>This linear colour in sRGB.</summary>
    public readonly Color Gamma => new(Scalar.LinearToGamma(r), Scalar.LinearToGamma(g), Scalar.LinearToGamma(b), a);

    /// <summary>
    /// Index 0 is red and 3 is alpha, following the order in which the fields are declared;
    /// TryParseHex depends on that order.
    /// </summary>
    public float this[int index]
    {
        readonly get => VectorParts.Of<Color, float>(in this)[index];
        set => VectorParts.OfWritable<Color, float>(ref this)[index] = value;
    }

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color from, Color to, float t) => LerpUnclamped(from, to, Scalar.Clamp01(t));

    /// <summary>
    /// A share outside 0 to 1 extrapolates: from 0 to 1 at 2 gives 2.
    /// </summary>
    public static Color LerpUnclamped(Color from, Color to, float t) => from + (to - from) * t;

    /// <summary>An opaque colour from hue, saturation and value, each from 0 to 1.</summary>
    public static Color FromHsv(float hue, float saturation, float value)
    {
        // The offsets place each channel's peak on the hue circle. At hue 0, red gets sector 5 and
        // so the full value, while green at 3 and blue at 1 get value * (1 - saturation).
        return new Color(Channel(5), Channel(3), Channel(1));

        float Channel(int firstSector)
        {
            var sector = Scalar.Repeat(firstSector + hue * 6, 6);
            // Over the six sectors a channel falls from 0 to 1, stays lowest until 3, rises until
            // 4 and is full from there on; the clamp makes the flat parts.
            return value * (1 - saturation * Scalar.Clamp01(Math.Min(sector, 4 - sector)));
        }
    }

    public readonly (float Hue, float Saturation, float Value) ToHsv()
    {
        var value = MaxComponent;
        var range = value - Math.Min(r, Math.Min(g, b));
        // A grey has no hue, and both numbers are divisors below. The value can be 0 with a range
        // above 0 when a channel is negative.
        if (range == 0 || value == 0)
        {
            return (0, 0, value);
        }

        // The largest channel picks the base sector: 0 for red, 2 for green, 4 for blue. Red 1,
        // green 0, blue 0.5 gives -0.5, which the wrap below turns into a hue of about 0.917.
        var sector = value == r ? (g - b) / range : value == g ? 2 + (b - r) / range : 4 + (r - g) / range;
        return (Scalar.Repeat(sector / 6, 1), range / value, value);
    }

    /// <summary>Reads "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        // Stays white when parsing fails, and supplies the alpha of 1 when the text has no alpha
        // digits.
        color = White;
        if (text is not ['#', .. { Length: 3 or 4 or 6 or 8 } digits]
            || !uint.TryParse(digits, System.Globalization.NumberStyles.AllowHexSpecifier, null, out var packed))
        {
            return false;
        }

        var (bits, channels) = digits.Length <= 4 ? (4, digits.Length) : (8, digits.Length / 2);
        var full = (1u << bits) - 1;
        // The last channel sits in the lowest bits, so channels are read backwards. "#F80" gives
        // blue 0 / 15, green 8 / 15 and red 15 / 15.
        for (var channel = channels - 1; channel >= 0; channel--, packed >>= bits)
        {
            color[channel] = (packed & full) / (float)full;
        }

        return true;
    }

    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Alpha is scaled too: white times 0.5 is also half transparent.
    /// </summary>
    public static Color operator *(Color c, float factor) => new(c.r * factor, c.g * factor, c.b * factor, c.a * factor);

    public static Color operator *(float factor, Color c) => c * factor;

    public static Color operator /(Color c, float divisor) => new(c.r / divisor, c.g / divisor, c.b / divisor, c.a / divisor);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);

    public static implicit operator Color(Vector4 v) => new(v.x, v.y, v.z, v.w);

    public static bool operator ==(Color left, Color right) => (Vector4)left == (Vector4)right;

    public static bool operator !=(Color left, Color right) => !(left == right);

    /// <summary>
    /// Uses float.Equals, for which NaN equals NaN, and so goes with GetHashCode; the == operator
    /// follows Vector4's comparison instead.
    /// </summary>
    public readonly bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => FormattableString.Invariant($"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");
}
