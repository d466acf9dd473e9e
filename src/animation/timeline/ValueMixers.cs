/*
 * Supplies the concrete channel mixers, each pairing ValueMixer's frame state with a stateless
 * arithmetic struct given as a type argument. A frame runs SetupFrame, then the Blend or
 * BlendBezier calls, then ApplyFrame, which reaches Fill only if the total weight is not 0.
 * Floats, colors and vectors share LinearArithmetic, which sums in a Vector4 through a form;
 * integers reuse it on floats, and rotations have their own. Fill's blended value replaces the
 * running sum while the total weight stays, so SetupFrame must precede the next frame's blends.
 */
namespace Lumwick.Orvu.Timeline;

/// <summary>Blends 32-bit floats.</summary>
public sealed class FloatMixer : ValueMixer<float, float, LinearArithmetic<float, FloatForm>>;

/// <summary>Blends integers as floats; the result is rounded down.</summary>
public sealed class IntMixer : ValueMixer<float, int, IntArithmetic>;

public sealed class ColorMixer : ValueMixer<Color, Color, LinearArithmetic<Color, ColorForm>>;

public sealed class Vector2Mixer : ValueMixer<Vector2, Vector2, LinearArithmetic<Vector2, Vector2Form>>
{
    /// <summary>
    /// Adds to the same sum and weight as Blend, so curved and straight clips can share a frame.
    /// Both fields must take the same weight, since ApplyFrame gives the current value whatever the
    /// total lacks of 1.
    /// </summary>
    public void BlendBezier(Vector2 start, Vector2 mid, Vector2 end, float progress, float inputWeight)
    {
        _totalWeight += inputWeight;
        _blendedValue += TweenMathProxy.BezierCurve(start, mid, end, progress) * inputWeight;
    }
}

public sealed class Vector3Mixer : ValueMixer<Vector3, Vector3, LinearArithmetic<Vector3, Vector3Form>>
{
    public void BlendBezier(Vector3 start, Vector3 mid, Vector3 end, float progress, float inputWeight)
    {
        _totalWeight += inputWeight;
        _blendedValue += TweenMathProxy.BezierCurve(start, mid, end, progress) * inputWeight;
    }
}

public sealed class Vector4Mixer : ValueMixer<Vector4, Vector4, LinearArithmetic<Vector4, Vector4Form>>;

/// <summary>Blends rotations in one hemisphere; the result is normalised.</summary>
public sealed class QuaternionMixer : ValueMixer<Quaternion, Quaternion, QuaternionArithmetic>
{
    /// <summary>Blends between two rotations given as Euler angles in degrees.</summary>
    public void Blend(Vector3 start, Vector3 end, float progress, float inputWeight) =>
        Blend(Quaternion.Euler(start), Quaternion.Euler(end), progress, inputWeight);
}

/// <summary>A value that blends component by component, as the four components of a vector.</summary>
public interface IVectorForm<T>
{
    /// <summary>
    /// Accumulate and Fill pass the running sum through both conversions at each step, so
    /// FromVector must give back what ToVector took, or the sum drifts with each clip.
    /// </summary>
    static abstract Vector4 ToVector(T value);

    static abstract T FromVector(Vector4 vector);
}

/// <summary>The blend of values that add and scale: start + (end - start) * progress, times the weight.</summary>
public readonly struct LinearArithmetic<T, TForm> : IMixArithmetic<T, T>
    where TForm : IVectorForm<T>
{
    public static T Zero => TForm.FromVector(Vector4.Zero);

    public static T Accumulate(T blended, T start, T end, float progress, float weight)
    {
        var from = TForm.ToVector(start);
        // From 2 to 6 at progress 0.25 and weight 0.5, this adds (2 + 4 * 0.25) * 0.5 = 1.5.
        return TForm.FromVector(TForm.ToVector(blended) + (from + (TForm.ToVector(end) - from) * progress) * weight);
    }

    public static (T Blended, T Result) Fill(T blended, float totalWeight, T current)
    {
        // A sum of 1.5 at total weight 0.5, with a current value of 10, gives 1.5 + 10 * 0.5 =
        // 6.5; at a total of 1 the current value drops out.
        var result = TForm.FromVector(TForm.ToVector(blended) + TForm.ToVector(current) * (1 - totalWeight));
        return (result, result);
    }
}

public readonly struct FloatForm : IVectorForm<float>
{
    public static Vector4 ToVector(float value) => new(value, 0, 0, 0);

    public static float FromVector(Vector4 vector) => vector.x;
}

public readonly struct ColorForm : IVectorForm<Color>
{
    public static Vector4 ToVector(Color value) => value;

    public static Color FromVector(Vector4 vector) => vector;
}

public readonly struct Vector2Form : IVectorForm<Vector2>
{
    public static Vector4 ToVector(Vector2 value) => value;

    public static Vector2 FromVector(Vector4 vector) => vector;
}

public readonly struct Vector3Form : IVectorForm<Vector3>
{
    public static Vector4 ToVector(Vector3 value) => value;

    public static Vector3 FromVector(Vector4 vector) => vector;
}

public readonly struct Vector4Form : IVectorForm<Vector4>
{
    public static Vector4 ToVector(Vector4 value) => value;

    public static Vector4 FromVector(Vector4 vector) => vector;
}

public readonly struct IntArithmetic : IMixArithmetic<float, int>
{
    public static float Zero => 0;

    public static float Accumulate(float blended, int start, int end, float progress, float weight) =>
        LinearArithmetic<float, FloatForm>.Accumulate(blended, start, end, progress, weight);

    public static (float Blended, int Result) Fill(float blended, float totalWeight, int current)
    {
        var (result, _) = LinearArithmetic<float, FloatForm>.Fill(blended, totalWeight, current);
        // Floor, unlike the cast alone, takes negatives down too: 2.5 gives 2 and -2.5 gives -3.
        // The blended value stays unrounded.
        return (result, (int)MathF.Floor(result));
    }
}

public readonly struct QuaternionArithmetic : IMixArithmetic<Quaternion, Quaternion>
{
    public static Quaternion Zero => TweenMathProxy.QuaternionZero;

    /// <summary>
    /// The running sum goes third here, not first; all three are quaternions, so a swap would still
    /// compile.
    /// </summary>
    public static Quaternion Accumulate(Quaternion blended, Quaternion start, Quaternion end, float progress, float weight) =>
        TweenMathProxy.RotationBlend(start, end, blended, progress, weight);

    public static (Quaternion Blended, Quaternion Result) Fill(Quaternion blended, float totalWeight, Quaternion current)
    {
        var mixed = TweenMathProxy.Blend(blended, current, 1 - totalWeight);
        var square = Quaternion.Dot(mixed, mixed);
        // A sum of squared length 0 cannot be normalised, as 1 / MathF.Sqrt(0) is infinite, so it
        // becomes the identity. float.Epsilon is the smallest positive float, so only 0 itself
        // falls below it.
        var result = square < float.Epsilon ? Quaternion.Identity : TweenMathProxy.Scale(mixed, 1 / MathF.Sqrt(square));
        return (result, result);
    }
}
