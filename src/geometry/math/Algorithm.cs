namespace Tarnel.Math;

/// <summary>
/// Low-discrepancy sequences, bit reversal and solid angles; easing, interpolation, signals and series in its parts.
/// </summary>
public static partial class Algorithm
{
    private const float TwoToMinus32 = 2.3283064e-10f;

    /// <summary>The radical inverse of the index in the radix (2 or more); 0 for an index of 0 or less.</summary>
    public static float GetHalton(int index, int radix)
    {
        // A radix of 1 would never use up the index, and 0 divides by zero.
        ArgumentOutOfRangeException.ThrowIfLessThan(radix, 2);
        var (fraction, result) = (1f, 0f);
        while (index > 0)
        {
            fraction /= radix;
            result += fraction * (index % radix);
            index /= radix;
        }

        return result;
    }

    public static Vector2 GetHammersley(uint i, uint n) => new((float)i / n, BitReverse(i, 32) * TwoToMinus32);

    /// <summary>A direction on the hemisphere z ≥ 0, uniform for u and v in 0 .. 1.</summary>
    public static Vector3 SphereSample(float u, float v)
    {
        var phi = 2 * MathF.PI * v;
        var z = Scalar.Clamp01(1 - u);
        var r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    public static float SolidAngle(float x, float y) => MathF.Atan2(x * y, MathF.Sqrt(x * x + y * y + 1));

    /// <summary>The solid angle of the cube-face texel that starts at (u, v) and is <paramref name="delta"/> wide.</summary>
    public static float DifferentialSolidAngle(float u, float v, float delta)
    {
        var centerU = 2 * (u + delta / 2) - 1;
        var centerV = 2 * (v + delta / 2) - 1;
        var (x0, x1, y0, y1) = (centerU - delta, centerU + delta, centerV - delta, centerV + delta);
        return SolidAngle(x1, y1) - SolidAngle(x1, y0) - SolidAngle(x0, y1) + SolidAngle(x0, y0);
    }

    /// <summary>The low <paramref name="bits"/> bits in reverse order; 0 or 32 bits reverse the whole value.</summary>
    public static uint BitReverse(uint reversedN, int bits)
    {
        var value = reversedN;
        value = ((value >> 1) & 0x55555555u) | ((value & 0x55555555u) << 1);
        value = ((value >> 2) & 0x33333333u) | ((value & 0x33333333u) << 2);
        value = ((value >> 4) & 0x0F0F0F0Fu) | ((value & 0x0F0F0F0Fu) << 4);
        value = ((value >> 8) & 0x00FF00FFu) | ((value & 0x00FF00FFu) << 8);
        value = (value >> 16) | (value << 16);
        return value >> ((32 - bits) % 32);
    }

    public static class Interpolation
    {
        /// <summary>
        /// The cubic Hermite curve between value and slope (x, y) at t = 0 and t = 1: its value in x and its derivative in y.
        /// </summary>
        public static Vector2 HermiteLerp(Vector2 lhs, Vector2 rhs, float t)
        {
            var (t2, t3) = (t * t, t * t * t);
            var value = (2 * t3 - 3 * t2 + 1) * lhs.x + (t3 - 2 * t2 + t) * lhs.y + (-2 * t3 + 3 * t2) * rhs.x
                + (t3 - t2) * rhs.y;
            var slope = (6 * t2 - 6 * t) * lhs.x + (3 * t2 - 4 * t + 1) * lhs.y + (-6 * t2 + 6 * t) * rhs.x
                + (3 * t2 - 2 * t) * rhs.y;
            return new Vector2(value, slope);
        }
    }

    public static class Progression
    {
        /// <summary>The sum of the n + 1 terms a1, a1 + delta, ..., a1 + n·delta.</summary>
        public static float ComputeArithmeticSum(int n, float a1, float delta) => (n + 1f) * a1 + n * (n + 1f) / 2 * delta;

        /// <summary>The number of whole terms a1, a1 + delta, ... whose sum stays within <paramref name="sn"/>.</summary>
        public static int ComputeArithmeticIndex(float sn, float a1, float delta)
        {
            if (delta == 0)
                return Scalar.FloorToInt(sn / a1);

            var c = a1 / delta - 0.5f;
            return Scalar.FloorToInt(MathF.Sqrt(2 * sn / delta + c * c) - c);
        }
    }
}
