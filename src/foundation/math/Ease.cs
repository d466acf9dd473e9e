/*
 * Computes easing values from a few ease-in formulas and derives most other curves from them by
 * symmetry. An ease-out is its ease-in turned about the centre, and InOut joins two half-size
 * copies at t = 0.5; bounce alone starts from the ease-out. Inputs are not clamped, and the back
 * and elastic curves leave 0..1 on their way. The evaluator properties wrap these same functions,
 * so changing a formula changes both forms.
 */
using static System.MathF;

namespace Lumwick.Zorv;

/// <summary>The standard easing curves, as shared evaluators and as plain functions from 0..1 to 0..1.</summary>
public static class Ease
{
    /// <summary>
    /// Sets how far the back curve dips below zero: with 1.70158 the lowest value is about -0.1,
    /// near t = 0.42.
    /// </summary>
    private const float Overshoot = 1.70158f;
    /// <summary>
    /// InOut halves its curve, which would halve the dip too. The larger factor, about 2.595, dips
    /// to about -0.2, so the halved curve again reaches about -0.1.
    /// </summary>
    private const float InOutOvershoot = Overshoot * 1.525f;
    private const float ElasticPeriod = 3;
    /// <summary>
    /// Applies to each half on its own, so one swing takes 0.45 of a half, not of the whole curve.
    /// </summary>
    private const float InOutElasticPeriod = 4.5f;
    /// <summary>
    /// Stretches t to 0..2.75, the summed widths of the four bounce arcs: 1, 1, 0.5 and 0.25.
    /// </summary>
    private const float BounceSpan = 2.75f;

    /// <summary>
    /// These evaluators are created once, when the type is initialised, and shared by all callers.
    /// </summary>
    public static IEaseEvaluator Linear { get; } = new BasicEaseEvaluator(LinearFunc);
    public static IEaseEvaluator InSine { get; } = new BasicEaseEvaluator(InSineFunc);
    public static IEaseEvaluator OutSine { get; } = new BasicEaseEvaluator(OutSineFunc);
    public static IEaseEvaluator InOutSine { get; } = new BasicEaseEvaluator(InOutSineFunc);
    public static IEaseEvaluator InQuad { get; } = new BasicEaseEvaluator(InQuadFunc);
    public static IEaseEvaluator OutQuad { get; } = new BasicEaseEvaluator(OutQuadFunc);
    public static IEaseEvaluator InOutQuad { get; } = new BasicEaseEvaluator(InOutQuadFunc);
    public static IEaseEvaluator InCubic { get; } = new BasicEaseEvaluator(InCubicFunc);
    public static IEaseEvaluator OutCubic { get; } = new BasicEaseEvaluator(OutCubicFunc);
    public static IEaseEvaluator InOutCubic { get; } = new BasicEaseEvaluator(InOutCubicFunc);
    public static IEaseEvaluator InQuart { get; } = new BasicEaseEvaluator(InQuartFunc);
    public static IEaseEvaluator OutQuart { get; } = new BasicEaseEvaluator(OutQuartFunc);
    public static IEaseEvaluator InOutQuart { get; } = new BasicEaseEvaluator(InOutQuartFunc);
    public static IEaseEvaluator InQuint { get; } = new BasicEaseEvaluator(InQuintFunc);
    public static IEaseEvaluator OutQuint { get; } = new BasicEaseEvaluator(OutQuintFunc);
    public static IEaseEvaluator InOutQuint { get; } = new BasicEaseEvaluator(InOutQuintFunc);
    public static IEaseEvaluator InExpo { get; } = new BasicEaseEvaluator(InExpoFunc);
    public static IEaseEvaluator OutExpo { get; } = new BasicEaseEvaluator(OutExpoFunc);
    public static IEaseEvaluator InOutExpo { get; } = new BasicEaseEvaluator(InOutExpoFunc);
    public static IEaseEvaluator InCirc { get; } = new BasicEaseEvaluator(InCircFunc);
    public static IEaseEvaluator OutCirc { get; } = new BasicEaseEvaluator(OutCircFunc);
    public static IEaseEvaluator InOutCirc { get; } = new BasicEaseEvaluator(InOutCircFunc);
    public static IEaseEvaluator InBack { get; } = new BasicEaseEvaluator(InBackFunc);
    public static IEaseEvaluator OutBack { get; } = new BasicEaseEvaluator(OutBackFunc);
    public static IEaseEvaluator InOutBack { get; } = new BasicEaseEvaluator(InOutBackFunc);
    public static IEaseEvaluator InElastic { get; } = new BasicEaseEvaluator(InElasticFunc);
    public static IEaseEvaluator OutElastic { get; } = new BasicEaseEvaluator(OutElasticFunc);
    public static IEaseEvaluator InOutElastic { get; } = new BasicEaseEvaluator(InOutElasticFunc);
    public static IEaseEvaluator InBounce { get; } = new BasicEaseEvaluator(InBounceFunc);
    public static IEaseEvaluator OutBounce { get; } = new BasicEaseEvaluator(OutBounceFunc);
    public static IEaseEvaluator InOutBounce { get; } = new BasicEaseEvaluator(InOutBounceFunc);

    /// <summary>
    /// Unlike the properties, each call makes a new evaluator, bound to the given curve.
    /// </summary>
    public static IEaseEvaluator AnimationCurve(KeyframeCurve curve) => new AnimationCurveEvaluator(curve);

    public static float LinearFunc(float t) => t;

    public static float InSineFunc(float t) => 1 - Cos(t * PI / 2);

    public static float OutSineFunc(float t) => 1 - InSineFunc(1 - t);

    public static float InOutSineFunc(float t) => InOut(InSineFunc, t);

    public static float InQuadFunc(float t) => t * t;

    /// <summary>
    /// Turning the ease-in about the centre gives a fast start and a slow end: at t = 0.25 this is
    /// 1 - 0.75 * 0.75 = 0.4375, where InQuadFunc gives 0.0625.
    /// </summary>
    public static float OutQuadFunc(float t) => 1 - InQuadFunc(1 - t);

    /// <summary>
    /// At t = 0.25 the first half gives InQuadFunc(0.5) / 2 = 0.125, and at 0.75 the second gives 1
    /// - 0.125 = 0.875. Both halves meet at 0.5, since the ease-in ends at 1.
    /// </summary>
    public static float InOutQuadFunc(float t) => InOut(InQuadFunc, t);

    public static float InCubicFunc(float t) => t * t * t;

    public static float OutCubicFunc(float t) => 1 - InCubicFunc(1 - t);

    public static float InOutCubicFunc(float t) => InOut(InCubicFunc, t);

    public static float InQuartFunc(float t) => t * t * t * t;

    public static float OutQuartFunc(float t) => 1 - InQuartFunc(1 - t);

    public static float InOutQuartFunc(float t) => InOut(InQuartFunc, t);

    public static float InQuintFunc(float t) => t * t * t * t * t;

    public static float OutQuintFunc(float t) => 1 - InQuintFunc(1 - t);

    public static float InOutQuintFunc(float t) => InOut(InQuintFunc, t);

    /// <summary>
    /// The power alone would give 2^-10, about 0.001, at t = 0. The special case makes the curve
    /// start at exactly 0, and OutExpoFunc therefore end at exactly 1.
    /// </summary>
    public static float InExpoFunc(float t) => t == 0 ? 0 : Pow(2, 10 * t - 10);

    public static float OutExpoFunc(float t) => 1 - InExpoFunc(1 - t);

    public static float InOutExpoFunc(float t) => InOut(InExpoFunc, t);

    /// <summary>
    /// Needs t within -1..1; beyond that the root is of a negative number and the result is NaN.
    /// </summary>
    public static float InCircFunc(float t) => 1 - Sqrt(1 - t * t);

    public static float OutCircFunc(float t) => 1 - InCircFunc(1 - t);

    public static float InOutCircFunc(float t) => InOut(InCircFunc, t);

    public static float InBackFunc(float t) => Back(t, Overshoot);

    public static float OutBackFunc(float t) => 1 - InBackFunc(1 - t);

    public static float InOutBackFunc(float t) => InOut(static x => Back(x, InOutOvershoot), t);

    /// <summary>
    /// The cosine's phase is zero at t = 1, so the curve ends at exactly 1. Before that it swings
    /// around zero while InExpoFunc damps it: at t = 0.85 the cosine is -1 and the value about
    /// -0.35.
    /// </summary>
    public static float InElasticFunc(float t) => Elastic(t, ElasticPeriod);

    public static float OutElasticFunc(float t) => 1 - InElasticFunc(1 - t);

    public static float InOutElasticFunc(float t) => InOut(static x => Elastic(x, InOutElasticPeriod), t);

    public static float InBounceFunc(float t) => 1 - OutBounceFunc(1 - t);

    /// <summary>
    /// Neighbouring arcs both reach 1 at the joints 1, 2 and 2.5, so there is no jump. For t = 0.5
    /// the stretched position is 1.375, which picks the second arc: 0.125 squared plus 0.75 is
    /// 0.765625.
    /// </summary>
    public static float OutBounceFunc(float t) => (t * BounceSpan) switch
    {
        < 1 => Arc(t, 0, 0),
        < 2 => Arc(t, 1.5f, 0.75f),
        < 2.5f => Arc(t, 2.25f, 0.9375f),
        _ => Arc(t, 2.625f, 0.984375f),
    };

    public static float InOutBounceFunc(float t) => InOut(InBounceFunc, t);

    /// <summary>The curve over the first half, and the same curve turned about the centre over the second.</summary>
    private static float InOut(Func<float, float> easeIn, float t) => t < 0.5f ? easeIn(2 * t) / 2 : 1 - easeIn(2 - 2 * t) / 2;

    /// <summary>
    /// The bracket equals 1 at t = 1 for any overshoot, so the end stays fixed while the overshoot
    /// only deepens the dip.
    /// </summary>
    private static float Back(float t, float overshoot) => t * t * ((overshoot + 1) * t - overshoot);

    /// <summary>The period is in tenths of the curve's length.</summary>
    private static float Elastic(float t, float period) => InExpoFunc(t) * Cos((10 * t - 10) * Tau / period);

    /// <summary>
    /// A parabola whose centre is in stretched units, not in t; the last arc gives 0.125 squared +
    /// 0.984375 = 1 at t = 1.
    /// </summary>
    private static float Arc(float t, float centre, float lowest) => Pow(t * BounceSpan - centre, 2) + lowest;
}
