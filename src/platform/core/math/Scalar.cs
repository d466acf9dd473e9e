namespace Lumwick.Platform;

/// <summary>Helpers for single numbers that <see cref="MathF"/> lacks. Angles are degrees.</summary>
public static class Scalar
{
    public const float DegToRad = MathF.PI / 180;
    public const float RadToDeg = 180 / MathF.PI;

    /// <summary>A vector no longer than this has no direction.</summary>
    public const float MinLength = 1e-5f;

    /// <summary>Vectors and colours whose squared distance is below this compare as the same.</summary>
    public const float SameSqrDistance = 1e-10f;

    public static bool Approximately(float a, float b) =>
        Math.Abs(b - a) < Math.Max(1e-6f * Math.Max(Math.Abs(a), Math.Abs(b)), 8 * float.Epsilon);

    /// <summary>Unlike <see cref="Math.Clamp(float, float, float)"/>, accepts limits in the wrong order.</summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => Clamp(value, 0, 1);

    /// <summary>The value, or 0 where it is not a finite number, as an authored setting that is not a number counts.</summary>
    public static float FiniteOrZero(float value) => float.IsFinite(value) ? value : 0;

    /// <summary>-1 below zero, otherwise 1.</summary>
    public static float Sign(float value) => value >= 0 ? 1 : -1;

    public static int FloorToInt(float value) => (int)MathF.Floor(value);

    public static int CeilToInt(float value) => (int)MathF.Ceiling(value);

    /// <summary>Halves go to the even neighbour.</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value);

    public static float Lerp(float from, float to, float t) => LerpUnclamped(from, to, Clamp01(t));

    public static float LerpUnclamped(float from, float to, float t) => from + (to - from) * t;

    public static float InverseLerp(float from, float to, float value) => from == to ? 0 : Clamp01((value - from) / (to - from));

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        return LerpUnclamped(from, to, t * t * (3 - 2 * t));
    }

    public static float MoveTowards(float from, float to, float maxChange) =>
        Math.Abs(to - from) <= maxChange ? to : from + Sign(to - from) * maxChange;

    /// <summary>Follows a target like a critically damped spring, never passing it.</summary>
    public static float SmoothDamp(float from, float to, ref float velocity, float smoothTime, float maxSpeed, float delta)
    {
        var axis = Vector3.Right;
        var spatialVelocity = axis * velocity;
        var result = Vector3.SmoothDamp(axis * from, axis * to, ref spatialVelocity, smoothTime, maxSpeed, delta);
        velocity = spatialVelocity.x;
        return result.x;
    }

    /// <summary>Wraps a value into the range from 0 to the length.</summary>
    public static float Repeat(float value, float length) => Clamp(value - MathF.Floor(value / length) * length, 0, length);

    public static float PingPong(float value, float length) => length - Math.Abs(Repeat(value, length * 2) - length);

    /// <summary>The shortest signed turn between two angles.</summary>
    public static float DeltaAngle(float from, float to)
    {
        var turn = Repeat(to - from, 360);
        return turn > 180 ? turn - 360 : turn;
    }

    public static float LerpAngle(float from, float to, float t) => from + DeltaAngle(from, to) * Clamp01(t);

    public static float MoveTowardsAngle(float from, float to, float maxChange)
    {
        var turn = DeltaAngle(from, to);
        return Math.Abs(turn) <= maxChange ? to : from + Sign(turn) * maxChange;
    }

    /// <summary>Decodes an sRGB channel.</summary>
    public static float GammaToLinear(float value) =>
        value <= 0.04045f ? value / 12.92f : MathF.Pow((value + 0.055f) / 1.055f, 2.4f);

    /// <summary>Encodes an sRGB channel.</summary>
    public static float LinearToGamma(float value) =>
        value <= 0.0031308f ? value * 12.92f : 1.055f * MathF.Pow(value, 1 / 2.4f) - 0.055f;
}
