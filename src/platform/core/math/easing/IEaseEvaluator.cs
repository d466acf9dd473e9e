using Lumwick.Platform;

namespace Lumwick.Zorv;

/// <summary>Maps a normalised time to a value between two endpoints. The time is not clamped.</summary>
public interface IEaseEvaluator
{
    float Evaluate(float from, float to, float t);
}

/// <summary>Eases by a function of time.</summary>
public readonly struct BasicEaseEvaluator(Func<float, float> fn) : IEaseEvaluator
{
    public float Evaluate(float from, float to, float t) => from + (to - from) * fn(t);
}

/// <summary>Eases by a keyframe curve.</summary>
public readonly struct AnimationCurveEvaluator(KeyframeCurve curve) : IEaseEvaluator
{
    public float Evaluate(float from, float to, float t) => from + (to - from) * curve.Evaluate(t);
}
