/*
 * Copies, samples and blends colours; each instruction reads its inputs anew in every run and
 * writes one colour to its output variable. The blend chooses by method between the platform's own
 * linear interpolation and LerpPerceptual. LerpPerceptual converts both ends to ColorLab,
 * interpolates the three components there and converts back, so the two explicit conversions have
 * to stay inverses of each other.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Copies a colour.</summary>
public sealed class IN_ColorSetValue : BasicInstruction
{
    public ColorRef? val;

    [Writable]
    public ColorRef? target;

    protected override EvalResult OnEvaluate(TimeSession time) => target.Write(val.Read());
}

/// <summary>Reads a gradient at a position from 0 to 1.</summary>
public sealed class IN_ColorFromGradient : BasicInstruction
{
    public GradientRef? gradient;
    public FloatRef? t;

    [Writable]
    public ColorRef? result;

    protected override EvalResult OnEvaluate(TimeSession time) =>
        result.Write(gradient.Read().Required(nameof(gradient)).Evaluate(t.Read()));
}

/// <summary>Blends two colours channel by channel, or as the eye sees them, which gives an opaque colour.</summary>
public sealed class IN_ColorLerp : BasicInstruction
{
    public Method method;
    public ColorRef? from;
    public ColorRef? to;
    public FloatRef? percent;

    [Writable]
    public ColorRef? result;

    public enum Method
    {
        Classic,
        ClassicUnclamped,
        Perceptual,
        PerceptualUnclamped,
    }

    /// <summary>
    /// Alpha is lost on the way, since ColorLab has no place for it. With clamp off, a percent
    /// outside 0 to 1 extrapolates: lightness 0.2 to 0.6 at 1.5 gives 0.8.
    /// </summary>
    public static Color LerpPerceptual(Color from, Color to, float percent, bool clamp)
    {
        var (start, end, t) = ((ColorLab)from, (ColorLab)to, clamp ? Scalar.Clamp01(percent) : percent);
        return (Color)new ColorLab(float.Lerp(start.l, end.l, t), float.Lerp(start.a, end.a, t), float.Lerp(start.b, end.b, t));
    }

    protected override EvalResult OnEvaluate(TimeSession time) => result.Write(method switch
    {
        Method.Classic => Color.Lerp(from.Read(), to.Read(), percent.Read()),
        Method.ClassicUnclamped => Color.LerpUnclamped(from.Read(), to.Read(), percent.Read()),
        Method.Perceptual => LerpPerceptual(from.Read(), to.Read(), percent.Read(), clamp: true),
        Method.PerceptualUnclamped => LerpPerceptual(from.Read(), to.Read(), percent.Read(), clamp: false),
        _ => throw new NotSupportedException(),
    });

    /// <summary>A colour in the Oklab space, taken from the channels as they are stored.</summary>
    public readonly record struct ColorLab(float l, float a, float b)
    {
        public static explicit operator ColorLab(Color c)
        {
            // Each row of weights adds up to about 1, so white gives 1 for all three roots, and
            // then lightness 1 with a and b near 0. A cube root, unlike a fractional power, is
            // also defined for negative sums.
            var l = (float)Math.Cbrt(0.4122214708f * c.r + 0.5363325363f * c.g + 0.0514459929f * c.b);
            var m = (float)Math.Cbrt(0.2119034982f * c.r + 0.6806995451f * c.g + 0.1073969566f * c.b);
            var s = (float)Math.Cbrt(0.0883024619f * c.r + 0.2817188376f * c.g + 0.6299787005f * c.b);
            return new(
                0.2104542553f * l + 0.7936177850f * m - 0.0040720468f * s,
                1.9779984951f * l - 2.4285922050f * m + 0.4505937099f * s,
                0.0259040371f * l + 0.7827717662f * m - 0.8086757660f * s);
        }

        public static explicit operator Color(ColorLab c)
        {
            // Undoes the steps of the other conversion in reverse order: first the second matrix,
            // then the cube root, then the first matrix. Changing a constant on one side only
            // would shift colours even at percent 0.
            var l = Cube(c.l + 0.3963377774f * c.a + 0.2158037573f * c.b);
            var m = Cube(c.l - 0.1055613458f * c.a - 0.0638541728f * c.b);
            var s = Cube(c.l - 0.0894841775f * c.a - 1.2914855480f * c.b);
            return new(
                4.0767416621f * l - 3.3077115913f * m + 0.2309699292f * s,
                -1.2684380046f * l + 2.6097574011f * m - 0.3413193965f * s,
                -0.0041960863f * l - 0.7034186147f * m + 1.7076147010f * s,
                1);
        }

        private static float Cube(float value) => value * value * value;
    }
}
