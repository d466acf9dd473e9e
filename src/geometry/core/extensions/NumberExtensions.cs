using System.Buffers.Binary;
using BitOperations = System.Numerics.BitOperations;

namespace Tarnel;

public static class BoolExtension
{
    public static float ToFloat(this bool value) => value ? 1 : 0;
}

/// <summary>Fast approximations, wrapping and remapping of single-precision numbers.</summary>
public static class FloatExtension
{
    private const float Pi = 3.1415927f;
    private const float HalfPi = 1.5707964f;

    /// <summary>A rough square root from the bit pattern.</summary>
    public static float FastSqrt(this float value) =>
        BitConverter.Int32BitsToSingle((BitConverter.SingleToInt32Bits(value) >> 1) + 0x1FBD1DF5);

    /// <summary>The arc cosine of |x|.</summary>
    public static float FastAcosPostive(this float x)
    {
        var a = MathF.Abs(x);
        return MathF.Sqrt(1 - a) * ((0.0468878f * a - 0.203471f) * a + 1.570796f);
    }

    public static float FastAcos(this float x)
    {
        var positive = x.FastAcosPostive();
        return x < 0 ? Pi - positive : positive;
    }

    public static float FastASin(this float x) => HalfPi - x.FastAcos();

    /// <summary>The arc tangent of a value that is not negative.</summary>
    public static float FastATanPositive(this float x)
    {
        var a = x < 1 ? x : 1 / x;
        var square = a * a;
        var r = a * (square * (0.0872929f * square - 0.301895f) + 1);
        return x < 1 ? r : HalfPi - r;
    }

    public static float FastATan(this float x)
    {
        var positive = MathF.Abs(x).FastATanPositive();
        return x < 0 ? -positive : positive;
    }

    /// <summary>Wraps the value into min .. max; a value exactly at max stays max.</summary>
    public static float Repeat(this float value, float min, float max)
    {
        if (max == min)
            return min;

        var range = max - min;
        var v = value - min;
        if (v < 0 || v > range)
            v -= range * MathF.Floor(v * (1 / range));

        return v + min;
    }

    /// <summary>A triangle wave between min and max.</summary>
    public static float Mirror(this float value, float min, float max)
    {
        var range = max - min;
        return range * (1 - MathF.Abs(MathF.Abs((value - min) / range) % 2 - 1)) + min;
    }

    /// <summary>Maps src from one range to another; an empty source range gives <paramref name="dstFrom"/>.</summary>
    public static float Remap(this float src, float srcFrom, float srcTo, float dstFrom, float dstTo) =>
        srcTo == srcFrom ? dstFrom : (src - srcFrom) / (srcTo - srcFrom) * (dstTo - dstFrom) + dstFrom;

    /// <summary>The quotient, but 1 whenever the two are equal, 0 / 0 included.</summary>
    public static float Div(this float number, float denom) => number == denom ? 1 : number / denom;
}

/// <summary>Alignment, powers of two and wrapping of 32-bit signed integers.</summary>
public static class IntExtension
{
    public static int AlignUp(this int value, int pow2) => unchecked((value + pow2 - 1) & -pow2);

    public static int AlignDown(this int value, int pow2) => value & -pow2;

    /// <summary>True for powers of two, and for 0.</summary>
    public static bool IsTwoPower(this int value) => (value & unchecked(value - 1)) == 0;

    /// <summary>The smallest power of two not below the value; 0 for 0 and for negative values.</summary>
    public static int GENearestTwoPower(this int value) => unchecked(Smear(value - 1) + 1);

    /// <summary>The smallest power of two above the value (1 for 0).</summary>
    public static int GNearestTwoPower(this int value) => unchecked(Smear(value) + 1);

    /// <summary>The largest power of two not above the value (0 for 0); meaningful up to 2³⁰ − 1.</summary>
    public static int MinNearestTwoPower(this int value) => unchecked(Smear(value) + 1) >> 1;

    /// <summary>floor(log2) of the value; −1 below 1.</summary>
    public static int TwoPower(this int rawValue) => rawValue < 1 ? -1 : 31 - BitOperations.LeadingZeroCount((uint)rawValue);

    /// <summary>Wraps the value into min .. max − 1; max when the range is empty.</summary>
    public static int Repeat(this int value, int min, int max)
    {
        if (min == max)
            return max;

        var range = max - min;
        var offset = value - min;
        return offset >= 0 && offset < range ? value : value - range * (int)MathF.Floor(offset / (float)range);
    }

    /// <summary>
    /// Every bit below the highest set bit set as well; all bits for a negative value, as arithmetic shifts give.
    /// </summary>
    private static int Smear(int v) => v < 0 ? -1 : (int)UIntExtension.Smear((uint)v);
}

/// <summary>Alignment, powers of two, bit counts and byte order of 32-bit unsigned integers.</summary>
public static class UIntExtension
{
    public static uint AlignUp(this uint value, uint pow2) => unchecked((value + pow2 - 1) & (0 - pow2));

    public static uint AlignDown(this uint value, uint pow2) => value & unchecked(0 - pow2);

    public static bool IsTwoPower(this uint value) => (value & unchecked(value - 1)) == 0;

    /// <summary>The value when it is 0 or a power of two; otherwise the next power of two.</summary>
    public static uint GENearestTwoPower(this uint value) => value.IsTwoPower() ? value : unchecked(Smear(value - 1) + 1);

    /// <summary>The smallest power of two above the value; 0 for values of 2³¹ and above.</summary>
    public static uint GNearestTwoPower(this uint value) => unchecked(Smear(value) + 1);

    /// <summary>The largest power of two not above the value; meaningful below 2³¹.</summary>
    public static uint MinNearestTwoPower(this uint value) => unchecked(Smear(value) + 1) >> 1;

    /// <summary>floor(log2) of the value; 0xFFFFFFFF for 0.</summary>
    public static uint TwoPower(this uint rawValue) => unchecked((uint)(31 - BitOperations.LeadingZeroCount(rawValue)));

    /// <summary>The number of leading zero bits, 32 for 0.</summary>
    public static uint Clz(this uint x) => 32 - (uint)BitOperations.PopCount(Smear(x));

    /// <summary>The four bytes in reverse order.</summary>
    public static uint Inverse(this uint x) => BinaryPrimitives.ReverseEndianness(x);

    /// <summary>
    /// The three bit lanes of a Morton code, gathered back without undoing the shifts of <see cref="Vector3Extension.ToMorton"/>.
    /// </summary>
    public static Vector3 DecodeMorton(this uint code) => new(Compact(code), Compact(code >> 1), Compact(code >> 2));

    private static uint Compact(uint x)
    {
        x &= 0x09249249u;
        x = (x ^ (x >> 2)) & 0x030C30C3u;
        x = (x ^ (x >> 4)) & 0x0300F00Fu;
        x = (x ^ (x >> 8)) & 0xFF0000FFu;
        x = (x ^ (x >> 16)) & 0x000003FFu;
        return x;
    }

    /// <summary>Every bit below the highest set bit set as well.</summary>
    internal static uint Smear(uint v)
    {
        v |= v >> 1;
        v |= v >> 2;
        v |= v >> 4;
        v |= v >> 8;
        v |= v >> 16;
        return v;
    }
}

public static class UShortExtension
{
    /// <summary>The two bytes swapped.</summary>
    public static ushort Inverse(this ushort x) => BinaryPrimitives.ReverseEndianness(x);
}
