/*
 * Serves the easing curves as ready-made evaluators that callers share. When the type is
 * initialised, the platform's ease functions are wrapped into a plain and a reversed table, both
 * indexed by the curve's number less that of Linear. The named properties go through Get, which
 * turns Default into the curve that is the default at that moment and then picks the entry. That
 * default is the one field that changes: SetDefault replaces it, and the engine's stop puts
 * OutQuad back.
 */
using CobaltMarten.Lib;
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>One shared evaluator for each easing curve, plain and reversed, and a default that can be replaced.</summary>
public static class Tween
{
    private const Ease InitialDefault = Ease.OutQuad;

    // From Linear on. The platform's tween eases carry the same numbers, so one set of curves serves both.
    private static readonly Func<float, float>[] Functions =
        [.. Enumerable.Range((int)Ease.Linear, (int)Ease.InOutBounce).Select(Curve)];

    /// <summary>
    /// Static initialisers run in textual order and BuildEntries reads Functions, so both tables
    /// must stay below it; above it they would find null and the type would fail to initialise.
    /// Each holds 31 entries, from Linear at index 0 to InOutBounce at index 30.
    /// </summary>
    private static readonly Tweener[] PlainEntries = BuildEntries(reversed: false);
    private static readonly Tweener[] ReversedEntries = BuildEntries(reversed: true);
    /// <summary>
    /// Never Ease.Default: it starts as OutQuad, and SetDefault refuses Default. Get relies on
    /// this, since Default would give index 0 - 1 = -1.
    /// </summary>
    private static Ease _default = InitialDefault;

    /// <summary>
    /// Being static, a changed default would otherwise outlast the stop for as long as the type
    /// stays loaded. A static constructor runs once, so the handler is added once.
    /// </summary>
    static Tween() => Engine.Stopped += () => _default = InitialDefault;

    /// <summary>
    /// A caller that keeps this evaluator stays with its curve after SetDefault, whereas a
    /// TweenEaseEvaluator set to Ease.Default asks again at each evaluation.
    /// </summary>
    public static IEaseEvaluator Default => Get(Ease.Default, reversed: false);
    /// <summary>
    /// From here to InOutBounce, each name stands for a fixed curve that SetDefault does not touch,
    /// and repeated reads return the same instance.
    /// </summary>
    public static IEaseEvaluator Linear => Get(Ease.Linear, reversed: false);
    public static IEaseEvaluator InSine => Get(Ease.InSine, reversed: false);
    public static IEaseEvaluator OutSine => Get(Ease.OutSine, reversed: false);
    public static IEaseEvaluator InOutSine => Get(Ease.InOutSine, reversed: false);
    public static IEaseEvaluator InQuad => Get(Ease.InQuad, reversed: false);
    public static IEaseEvaluator OutQuad => Get(Ease.OutQuad, reversed: false);
    public static IEaseEvaluator InOutQuad => Get(Ease.InOutQuad, reversed: false);
    public static IEaseEvaluator InCubic => Get(Ease.InCubic, reversed: false);
    public static IEaseEvaluator OutCubic => Get(Ease.OutCubic, reversed: false);
    public static IEaseEvaluator InOutCubic => Get(Ease.InOutCubic, reversed: false);
    public static IEaseEvaluator InQuart => Get(Ease.InQuart, reversed: false);
    public static IEaseEvaluator OutQuart => Get(Ease.OutQuart, reversed: false);
    public static IEaseEvaluator InOutQuart => Get(Ease.InOutQuart, reversed: false);
    public static IEaseEvaluator InQuint => Get(Ease.InQuint, reversed: false);
    public static IEaseEvaluator OutQuint => Get(Ease.OutQuint, reversed: false);
    public static IEaseEvaluator InOutQuint => Get(Ease.InOutQuint, reversed: false);
    public static IEaseEvaluator InExpo => Get(Ease.InExpo, reversed: false);
    public static IEaseEvaluator OutExpo => Get(Ease.OutExpo, reversed: false);
    public static IEaseEvaluator InOutExpo => Get(Ease.InOutExpo, reversed: false);
    public static IEaseEvaluator InCirc => Get(Ease.InCirc, reversed: false);
    public static IEaseEvaluator OutCirc => Get(Ease.OutCirc, reversed: false);
    public static IEaseEvaluator InOutCirc => Get(Ease.InOutCirc, reversed: false);
    public static IEaseEvaluator InBack => Get(Ease.InBack, reversed: false);
    public static IEaseEvaluator OutBack => Get(Ease.OutBack, reversed: false);
    public static IEaseEvaluator InOutBack => Get(Ease.InOutBack, reversed: false);
    public static IEaseEvaluator InElastic => Get(Ease.InElastic, reversed: false);
    public static IEaseEvaluator OutElastic => Get(Ease.OutElastic, reversed: false);
    public static IEaseEvaluator InOutElastic => Get(Ease.InOutElastic, reversed: false);
    public static IEaseEvaluator InBounce => Get(Ease.InBounce, reversed: false);
    public static IEaseEvaluator OutBounce => Get(Ease.OutBounce, reversed: false);
    public static IEaseEvaluator InOutBounce => Get(Ease.InOutBounce, reversed: false);

    /// <summary>
    /// Follows the same _default as the plain property, so one SetDefault call changes both.
    /// </summary>
    public static IEaseEvaluator DefaultReversed => Get(Ease.Default, reversed: true);
    public static IEaseEvaluator LinearReversed => Get(Ease.Linear, reversed: true);
    public static IEaseEvaluator InSineReversed => Get(Ease.InSine, reversed: true);
    public static IEaseEvaluator OutSineReversed => Get(Ease.OutSine, reversed: true);
    public static IEaseEvaluator InOutSineReversed => Get(Ease.InOutSine, reversed: true);
    public static IEaseEvaluator InQuadReversed => Get(Ease.InQuad, reversed: true);
    public static IEaseEvaluator OutQuadReversed => Get(Ease.OutQuad, reversed: true);
    public static IEaseEvaluator InOutQuadReversed => Get(Ease.InOutQuad, reversed: true);
    public static IEaseEvaluator InCubicReversed => Get(Ease.InCubic, reversed: true);
    public static IEaseEvaluator OutCubicReversed => Get(Ease.OutCubic, reversed: true);
    public static IEaseEvaluator InOutCubicReversed => Get(Ease.InOutCubic, reversed: true);
    public static IEaseEvaluator InQuartReversed => Get(Ease.InQuart, reversed: true);
    public static IEaseEvaluator OutQuartReversed => Get(Ease.OutQuart, reversed: true);
    public static IEaseEvaluator InOutQuartReversed => Get(Ease.InOutQuart, reversed: true);
    public static IEaseEvaluator InQuintReversed => Get(Ease.InQuint, reversed: true);
    public static IEaseEvaluator OutQuintReversed => Get(Ease.OutQuint, reversed: true);
    public static IEaseEvaluator InOutQuintReversed => Get(Ease.InOutQuint, reversed: true);
    public static IEaseEvaluator InExpoReversed => Get(Ease.InExpo, reversed: true);
    public static IEaseEvaluator OutExpoReversed => Get(Ease.OutExpo, reversed: true);
    public static IEaseEvaluator InOutExpoReversed => Get(Ease.InOutExpo, reversed: true);
    public static IEaseEvaluator InCircReversed => Get(Ease.InCirc, reversed: true);
    public static IEaseEvaluator OutCircReversed => Get(Ease.OutCirc, reversed: true);
    public static IEaseEvaluator InOutCircReversed => Get(Ease.InOutCirc, reversed: true);
    public static IEaseEvaluator InBackReversed => Get(Ease.InBack, reversed: true);
    public static IEaseEvaluator OutBackReversed => Get(Ease.OutBack, reversed: true);
    public static IEaseEvaluator InOutBackReversed => Get(Ease.InOutBack, reversed: true);
    public static IEaseEvaluator InElasticReversed => Get(Ease.InElastic, reversed: true);
    public static IEaseEvaluator OutElasticReversed => Get(Ease.OutElastic, reversed: true);
    public static IEaseEvaluator InOutElasticReversed => Get(Ease.InOutElastic, reversed: true);
    public static IEaseEvaluator InBounceReversed => Get(Ease.InBounce, reversed: true);
    public static IEaseEvaluator OutBounceReversed => Get(Ease.OutBounce, reversed: true);
    public static IEaseEvaluator InOutBounceReversed => Get(Ease.InOutBounce, reversed: true);

    /// <summary>
    /// OutQuad has the number 6 and sits at index 5. Resolve runs first, so an unknown number ends
    /// in its ArgumentException and not in an index error.
    /// </summary>
    public static IEaseEvaluator Get(Ease ease, bool reversed) =>
        (reversed ? ReversedEntries : PlainEntries)[Resolve(ease) - Ease.Linear];

    /// <summary>Takes effect at once, also in motions that are under way.</summary>
    public static void SetDefault(Ease ease) =>
        _default = ease == Ease.Default ? throw new InvalidOperationException() : Resolve(ease);

    /// <summary>
    /// Lets 1 to 31 through, so 32 or -1 throws. A curve added after InOutBounce needs this bound
    /// and the count in Functions raised together, and a TweenEase with the same number.
    /// </summary>
    private static Ease Resolve(Ease ease) => ease switch
    {
        Ease.Default => _default,
        >= Ease.Linear and <= Ease.InOutBounce => ease,
        _ => throw new ArgumentException($"Invalid ease value: {ease}", nameof(ease)),
    };

    /// <summary>
    /// Undoes the index shift: index 5 becomes Linear + 5, which is OutQuad. Both tables wrap the
    /// same functions, and the reversal is left to Tweener.
    /// </summary>
    private static Tweener[] BuildEntries(bool reversed) =>
        [.. Functions.Select((function, index) => new Tweener(function, Ease.Linear + index, reversed))];

    /// <summary>
    /// Takes an int because Enumerable.Range yields ints. The returned function keeps that number
    /// and casts it to TweenEase at each call.
    /// </summary>
    private static Func<float, float> Curve(int ease) => t => ((TweenEase)ease).Apply(t);
}
