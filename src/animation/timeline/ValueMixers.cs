namespace Lumwick.Orvu.Timeline;

/// <summary>Blends 32-bit floats.</summary>
public sealed class FloatMixer : ValueMixer<float, float, FloatArithmetic>;

/// <summary>Blends integers as floats; the result is rounded down.</summary>
public sealed class IntMixer : ValueMixer<float, int, IntArithmetic>;

public sealed class ColorMixer : ValueMixer<Color, Color, ColorArithmetic>;

public sealed class Vector2Mixer : ValueMixer<Vector2, Vector2, Vector2Arithmetic>
{
    public void BlendBezier(Vector2 start, Vector2 mid, Vector2 end, float progress, float inputWeight)
    {
        _totalWeight += inputWeight;
        _blendedValue += TweenMathProxy.BezierCurve(start, mid, end, progress) * inputWeight;
    }
}

public sealed class Vector3Mixer : ValueMixer<Vector3, Vector3, Vector3Arithmetic>
{
    public void BlendBezier(Vector3 start, Vector3 mid, Vector3 end, float progress, float inputWeight)
    {
        _totalWeight += inputWeight;
        _blendedValue += TweenMathProxy.BezierCurve(start, mid, end, progress) * inputWeight;
    }
}

public sealed class Vector4Mixer : ValueMixer<Vector4, Vector4, Vector4Arithmetic>;

/// <summary>Blends rotations in one hemisphere; the result is normalised.</summary>
public sealed class QuaternionMixer : ValueMixer<Quaternion, Quaternion, QuaternionArithmetic>
{
    /// <summary>Blends between two rotations given as Euler angles in degrees.</summary>
    public void Blend(Vector3 start, Vector3 end, float progress, float inputWeight) =>
        Blend(Quaternion.Euler(start), Quaternion.Euler(end), progress, inputWeight);
}

public readonly struct FloatArithmetic : IMixArithmetic<float, float>
{
    public static float Zero => 0;

    public static float Accumulate(float blended, float start, float end, float progress, float weight) =>
        blended + (start + (end - start) * progress) * weight;

    public static (float Blended, float Result) Fill(float blended, float totalWeight, float current)
    {
        var result = blended + current * (1 - totalWeight);
        return (result, result);
    }
}

public readonly struct IntArithmetic : IMixArithmetic<float, int>
{
    public static float Zero => 0;

    public static float Accumulate(float blended, int start, int end, float progress, float weight) =>
        FloatArithmetic.Accumulate(blended, start, end, progress, weight);

    public static (float Blended, int Result) Fill(float blended, float totalWeight, int current)
    {
        var (result, _) = FloatArithmetic.Fill(blended, totalWeight, current);
        return (result, (int)MathF.Floor(result));
    }
}

public readonly struct ColorArithmetic : IMixArithmetic<Color, Color>
{
    public static Color Zero => new(0, 0, 0, 0);

    public static Color Accumulate(Color blended, Color start, Color end, float progress, float weight) =>
        blended + (start + (end - start) * progress) * weight;

    public static (Color Blended, Color Result) Fill(Color blended, float totalWeight, Color current)
    {
        var result = blended + current * (1 - totalWeight);
        return (result, result);
    }
}

public readonly struct Vector2Arithmetic : IMixArithmetic<Vector2, Vector2>
{
    public static Vector2 Zero => Vector2.Zero;

    public static Vector2 Accumulate(Vector2 blended, Vector2 start, Vector2 end, float progress, float weight) =>
        blended + (start + (end - start) * progress) * weight;

    public static (Vector2 Blended, Vector2 Result) Fill(Vector2 blended, float totalWeight, Vector2 current)
    {
        var result = blended + current * (1 - totalWeight);
        return (result, result);
    }
}

public readonly struct Vector3Arithmetic : IMixArithmetic<Vector3, Vector3>
{
    public static Vector3 Zero => Vector3.Zero;

    public static Vector3 Accumulate(Vector3 blended, Vector3 start, Vector3 end, float progress, float weight) =>
        blended + (start + (end - start) * progress) * weight;

    public static (Vector3 Blended, Vector3 Result) Fill(Vector3 blended, float totalWeight, Vector3 current)
    {
        var result = blended + current * (1 - totalWeight);
        return (result, result);
    }
}

public readonly struct Vector4Arithmetic : IMixArithmetic<Vector4, Vector4>
{
    public static Vector4 Zero => Vector4.Zero;

    public static Vector4 Accumulate(Vector4 blended, Vector4 start, Vector4 end, float progress, float weight) =>
        blended + (start + (end - start) * progress) * weight;

    public static (Vector4 Blended, Vector4 Result) Fill(Vector4 blended, float totalWeight, Vector4 current)
    {
        var result = blended + current * (1 - totalWeight);
        return (result, result);
    }
}

public readonly struct QuaternionArithmetic : IMixArithmetic<Quaternion, Quaternion>
{
    public static Quaternion Zero => TweenMathProxy.QuaternionZero;

    public static Quaternion Accumulate(Quaternion blended, Quaternion start, Quaternion end, float progress, float weight) =>
        TweenMathProxy.RotationBlend(start, end, blended, progress, weight);

    public static (Quaternion Blended, Quaternion Result) Fill(Quaternion blended, float totalWeight, Quaternion current)
    {
        var mixed = TweenMathProxy.Blend(blended, current, 1 - totalWeight);
        var square = Quaternion.Dot(mixed, mixed);
        var result = square < float.Epsilon ? Quaternion.Identity : TweenMathProxy.Scale(mixed, 1 / MathF.Sqrt(square));
        return (result, result);
    }
}
