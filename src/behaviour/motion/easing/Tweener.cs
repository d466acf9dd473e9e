namespace CobaltMarten;

/// <summary>One entry of the <see cref="Tween"/> table. Reversal mirrors the value, not the time.</summary>
public sealed class Tweener(Func<float, float> fn, Lib.Ease ease, bool reversed) : IEaseEvaluator
{
    public Lib.Ease EaseValue => ease;

    public float Evaluate(float from, float to, float t) => from + (to - from) * Evaluate(t);

    public float Evaluate(float t) => reversed ? 1 - fn(t) : fn(t);

    public override string ToString() => reversed ? $"Tween{ease}/R" : $"Tween{ease}";
}
