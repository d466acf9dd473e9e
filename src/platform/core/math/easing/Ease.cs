/*
 * Computes easing curves that start at 0 and end at 1, and wraps them as evaluators that blend
 * between two endpoints. The plain functions hold the maths; the shared properties pass them as
 * delegates to BasicEaseEvaluator, which scales the result by the distance between the endpoints.
 * In curves start slowly, Out curves are their mirror image in time and value, and InOut curves
 * join a half-size copy of both at t = 0.5. Back and Elastic curves leave the range 0..1 on the
 * way, so callers must accept values beyond the endpoints.
 */
using Lumwick.Platform;
using static System.MathF;

namespace Lumwick.Zorv;

/// <summary>The standard easing curves, as shared evaluators and as plain functions from 0..1 to 0..1.</summary>
/// <remarks>The time is not clamped, so the functions also extrapolate.</remarks>
public static class Ease
{
    /// <summary>
    /// Hides the constant of the same name that the static import of MathF would otherwise supply.
    /// </summary>
    public const float PI = 3.1415927f;

    /// <summary>The overshoot of the Back curves.</summary>
    public const float c1 = 1.70158f;

    /// <summary>The overshoot of <see cref="InOutBack"/>.</summary>
    public const float c2 = c1 * 1.525f;

    /// <summary>
    /// One more than c1, so that InBackFunc ends at c3 - c1 = 1.
    /// </summary>
    public const float c3 = c1 + 1;

    /// <summary>The angular frequency of the one-sided Elastic curves: a period of 0.3.</summary>
    public const float c4 = 2 * PI / 3;

    /// <summary>The angular frequency of <see cref="InOutElastic"/>: a period of 0.45.</summary>
    public const float c5 = 2 * PI / 4.5f;

    /// <summary>The steepness of the Bounce arcs.</summary>
    public const float n1 = 7.5625f;

    /// <summary>The number of bounce widths in the Bounce curves.</summary>
    public const float d1 = 2.75f;

    /// <summary>
    /// The evaluator is a struct held as an interface, so it is boxed once, when the class
    /// initialises, and then shared. Reading these properties allocates nothing.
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
    /// Boxes a new evaluator on every call; keep the result when the same curve is used repeatedly.
    /// </summary>
    public static IEaseEvaluator AnimationCurve(KeyframeCurve curve) => new AnimationCurveEvaluator(curve);

    public static float LinearFunc(float t) => t;

    public static float InSineFunc(float t) => 1 - Cos(t * PI * 0.5f);

    public static float OutSineFunc(float t) => Sin(t * PI * 0.5f);

    /// <summary>
    /// Half a cosine wave, shifted and halved to run from 0 to 1: t = 0.25 gives about 0.146 and t
    /// = 0.5 gives 0.5.
    /// </summary>
    public static float InOutSineFunc(float t) => -(Cos(PI * t) - 1) * 0.5f;

    /// <summary>
    /// For a negative t an even power stays positive and an odd one does not: -0.5 gives 0.25 here
    /// but -0.125 in InCubicFunc.
    /// </summary>
    public static float InQuadFunc(float t) => t * t;

    public static float OutQuadFunc(float t) => 1 - (1 - t) * (1 - t);

    /// <summary>
    /// The first half is (2t)² / 2, and the second is its mirror image: 0.25 gives 0.125 and 0.75
    /// gives 0.875. The higher powers follow the same pattern, with leading factors 4, 8 and 16
    /// that bring the first half to 0.5 at the middle.
    /// </summary>
    public static float InOutQuadFunc(float t) => t < 0.5f ? 2 * t * t : 1 - Pow(2 - 2 * t, 2) * 0.5f;

    public static float InCubicFunc(float t) => t * t * t;

    public static float OutCubicFunc(float t) => 1 - Pow(1 - t, 3);

    public static float InOutCubicFunc(float t) => t < 0.5f ? 4 * t * t * t : 1 - Pow(2 - 2 * t, 3) * 0.5f;

    public static float InQuartFunc(float t) => t * t * t * t;

    public static float OutQuartFunc(float t) => 1 - Pow(1 - t, 4);

    public static float InOutQuartFunc(float t) => t < 0.5f ? 8 * t * t * t * t : 1 - Pow(2 - 2 * t, 4) * 0.5f;

    public static float InQuintFunc(float t) => t * t * t * t * t;

    public static float OutQuintFunc(float t) => 1 - Pow(1 - t, 5);

    public static float InOutQuintFunc(float t) => t < 0.5f ? 16 * t * t * t * t * t : 1 - Pow(2 - 2 * t, 5) * 0.5f;

    /// <summary>
    /// The power never reaches zero: at t = 0 it would be 2^-10, about 0.001, so the start is
    /// pinned. OutExpoFunc pins its end for the same reason.
    /// </summary>
    public static float InExpoFunc(float t) => t == 0 ? 0 : Pow(2, 10 * t - 10);

    public static float OutExpoFunc(float t) => t == 1 ? 1 : 1 - Pow(2, -10 * t);

    public static float InOutExpoFunc(float t) => t switch
    {
        0 => 0,
        1 => 1,
        < 0.5f => Pow(2, 20 * t - 10) * 0.5f,
        _ => (2 - Pow(2, 10 - 20 * t)) * 0.5f,
    };

    /// <summary>
    /// The root is real only for t from -1 to 1; beyond that the result is NaN. OutCircFunc has the
    /// range 0 to 2, and InOutCircFunc -0.5 to 1.5.
    /// </summary>
    public static float InCircFunc(float t) => 1 - Sqrt(1 - t * t);

    public static float OutCircFunc(float t) => Sqrt(1 - Pow(t - 1, 2));

    public static float InOutCircFunc(float t) =>
        t < 0.5f ? (1 - Sqrt(1 - Pow(2 * t, 2))) * 0.5f : (Sqrt(1 - Pow(2 - 2 * t, 2)) + 1) * 0.5f;

    /// <summary>
    /// Dips below zero before it rises, to about -0.1 near t = 0.42. OutBackFunc mirrors this and
    /// peaks near 1.1.
    /// </summary>
    public static float InBackFunc(float t) => c3 * t * t * t - c1 * t * t;

    public static float OutBackFunc(float t) => 1 + c3 * Pow(t - 1, 3) + c1 * Pow(t - 1, 2);

    /// <summary>
    /// The halves use c2 in place of c1, because each is drawn at half height and would otherwise
    /// overshoot by half as much. Both give 0.5 at the middle.
    /// </summary>
    public static float InOutBackFunc(float t) => t < 0.5f
        ? Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) * 0.5f
        : (Pow(2 * t - 2, 2) * ((c2 + 1) * (2 * t - 2) + c2) + 2) * 0.5f;

    /// <summary>
    /// Without the case for 0 the curve would start near -0.0005. The case for 1 keeps rounding in
    /// the sine out of the end value.
    /// </summary>
    public static float InElasticFunc(float t) => t switch
    {
        0 => 0,
        1 => 1,
        _ => -Pow(2, 10 * t - 10) * Sin((10 * t - 10.75f) * c4),
    };

    /// <summary>
    /// Swings past the target and settles: t = 0.15 gives about 1.35. Here it is the end that needs
    /// pinning, as the formula gives about 1.0005 at t = 1.
    /// </summary>
    public static float OutElasticFunc(float t) => t switch
    {
        0 => 0,
        1 => 1,
        _ => Pow(2, -10 * t) * Sin((10 * t - 0.75f) * c4) + 1,
    };

    /// <summary>
    /// The phase of 11.125 puts the sine at -1 when t = 0.5, so both branches give 0.5 there.
    /// </summary>
    public static float InOutElasticFunc(float t) => t switch
    {
        0 => 0,
        1 => 1,
        < 0.5f => -(Pow(2, 20 * t - 10) * Sin((20 * t - 11.125f) * c5)) * 0.5f,
        _ => Pow(2, 10 - 20 * t) * Sin((20 * t - 11.125f) * c5) * 0.5f + 1,
    };

    public static float InBounceFunc(float t) => 1 - OutBounceFunc(1 - t);

    /// <summary>
    /// Four parabolas that meet at height 1. Since n1 is d1 squared, the first reaches 1 exactly at
    /// t = 1 / d1. The later ones are centred between their bounds and dip to 0.75, 0.9375 and
    /// 0.984375; t = 0.5 falls in the second and gives about 0.766. Changing n1, d1 or a lowest
    /// value alone breaks the joins.
    /// </summary>
    public static float OutBounceFunc(float t)
    {
        // The third bound is compared in double precision, which matters only for a t right at it.
        if (t < 1 / d1)
            return n1 * t * t;
        if (t < 2 / d1)
            return Arc(t - 1.5f / d1, 0.75f);
        if (t < 2.5 / d1)
            return Arc(t - 2.25f / d1, 0.9375f);

        return Arc(t - 2.625f / d1, 0.984375f);

        static float Arc(float offset, float lowest) => n1 * offset * offset + lowest;
    }

    /// <summary>
    /// Rescales each half of the time to 0..1: t = 0.25 gives (1 - 0.766) / 2, about 0.117, and t =
    /// 0.75 gives about 0.883.
    /// </summary>
    public static float InOutBounceFunc(float t) =>
        t < 0.5f ? (1 - OutBounceFunc(1 - 2 * t)) * 0.5f : (1 + OutBounceFunc(2 * t - 1)) * 0.5f;
}
