/*
 * Two authored forms of easing share one interface: a standard curve chosen by name and looked up
 * in Tween, or a free keyframe curve.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>An authored choice of one standard curve.</summary>
public sealed class TweenEaseEvaluator(Lib.Ease ease, bool reverse) : IEaseEvaluator
{
    public Lib.Ease ease = ease;
    public bool reverse = reverse;

    public TweenEaseEvaluator()
        : this(Lib.Ease.Default, reverse: false)
    {
    }

    /// <summary>
    /// Looked up at each call, so a change to either field, or to Tween's default, shows at the
    /// next evaluation.
    /// </summary>
    public float Evaluate(float from, float to, float t) => Tween.Get(ease, reverse).Evaluate(from, to, t);

    public float Evaluate(float t) => Evaluate(0, 1, t);

    /// <summary>A new handle that holds such an evaluator itself.</summary>
    public static EaseEvalRef Inline(Lib.Ease ease = Lib.Ease.Default, bool reverse = false) =>
        VRef.Basic.EaseEval(new TweenEaseEvaluator(ease, reverse));
}

/// <summary>Eases along an authored curve.</summary>
public sealed class AnimationCurveEaseEvaluator(KeyframeCurve curve) : IEaseEvaluator
{
    public KeyframeCurve curve = curve;

    public AnimationCurveEaseEvaluator()
        : this(KeyframeCurve.EaseInOut(0, 0, 1, 1))
    {
    }

    /// <summary>
    /// A curve value of 0.25 between 10 and 20 gives 12.5. Nothing is clamped here, so a curve that
    /// leaves 0 to 1 overshoots the ends.
    /// </summary>
    public float Evaluate(float from, float to, float t) => from + (to - from) * Evaluate(t);

    public float Evaluate(float t) => curve.Evaluate(t);

    public override string ToString() => "AnimationCurve";
}
