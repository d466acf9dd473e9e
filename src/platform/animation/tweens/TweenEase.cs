using Lumwick.Zorv;

namespace Lumwick.Platform;

/// <summary>The named eases of tweens. Their numbers, from 1, follow the order of the table of <see cref="Ease"/>.</summary>
public enum TweenEase
{
    /// <summary>Whatever <see cref="Tweens.DefaultEase"/> is when the tween begins.</summary>
    Default,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>The formulas behind the named eases, which are those of <see cref="Ease"/>.</summary>
public static class TweenEases
{
    /// <summary>The eased progress at <paramref name="t"/>, from 0 at 0 to 1 at 1. An unknown kind is linear.</summary>
    public static float Apply(this TweenEase ease, float t) => (ease == TweenEase.Default ? Tweens.DefaultEase : ease) switch
    {
        TweenEase.Linear => t,
        TweenEase.InSine => Ease.InSineFunc(t),
        TweenEase.OutSine => Ease.OutSineFunc(t),
        TweenEase.InOutSine => Ease.InOutSineFunc(t),
        TweenEase.InQuad => Ease.InQuadFunc(t),

        // A default that is itself left at the default is the first default.
        TweenEase.OutQuad or TweenEase.Default => Ease.OutQuadFunc(t),
        TweenEase.InOutQuad => Ease.InOutQuadFunc(t),
        TweenEase.InCubic => Ease.InCubicFunc(t),
        TweenEase.OutCubic => Ease.OutCubicFunc(t),
        TweenEase.InOutCubic => Ease.InOutCubicFunc(t),
        TweenEase.InQuart => Ease.InQuartFunc(t),
        TweenEase.OutQuart => Ease.OutQuartFunc(t),
        TweenEase.InOutQuart => Ease.InOutQuartFunc(t),
        TweenEase.InQuint => Ease.InQuintFunc(t),
        TweenEase.OutQuint => Ease.OutQuintFunc(t),
        TweenEase.InOutQuint => Ease.InOutQuintFunc(t),
        TweenEase.InExpo => Ease.InExpoFunc(t),
        TweenEase.OutExpo => Ease.OutExpoFunc(t),
        TweenEase.InOutExpo => Ease.InOutExpoFunc(t),
        TweenEase.InCirc => Ease.InCircFunc(t),
        TweenEase.OutCirc => Ease.OutCircFunc(t),
        TweenEase.InOutCirc => Ease.InOutCircFunc(t),
        TweenEase.InBack => Ease.InBackFunc(t),
        TweenEase.OutBack => Ease.OutBackFunc(t),
        TweenEase.InOutBack => Ease.InOutBackFunc(t),
        TweenEase.InElastic => Ease.InElasticFunc(t),
        TweenEase.OutElastic => Ease.OutElasticFunc(t),
        TweenEase.InOutElastic => Ease.InOutElasticFunc(t),
        TweenEase.InBounce => Ease.InBounceFunc(t),
        TweenEase.OutBounce => Ease.OutBounceFunc(t),
        TweenEase.InOutBounce => Ease.InOutBounceFunc(t),
        _ => t,
    };

    /// <summary>The value between <paramref name="from"/> (at 0) and <paramref name="to"/> (at 1).</summary>
    public static float Evaluate(this TweenEase ease, float from, float to, float t) => from + (to - from) * ease.Apply(t);
}
