using Lumwick.Zorv;

namespace Lumwick.Platform;

/// <summary>The named eases of tweens. Their numbers, from 1, follow the order of the table of <see cref="Ease"/>.</summary>
public enum TweenEase
{
    /// <summary>Whatever <see cref="Tweens.DefaultEase"/> is when the tween runs.</summary>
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
    private static readonly Func<float, float>[] Functions =
    [
        Ease.OutQuadFunc,
        Ease.LinearFunc,
        Ease.InSineFunc,
        Ease.OutSineFunc,
        Ease.InOutSineFunc,
        Ease.InQuadFunc,
        Ease.OutQuadFunc,
        Ease.InOutQuadFunc,
        Ease.InCubicFunc,
        Ease.OutCubicFunc,
        Ease.InOutCubicFunc,
        Ease.InQuartFunc,
        Ease.OutQuartFunc,
        Ease.InOutQuartFunc,
        Ease.InQuintFunc,
        Ease.OutQuintFunc,
        Ease.InOutQuintFunc,
        Ease.InExpoFunc,
        Ease.OutExpoFunc,
        Ease.InOutExpoFunc,
        Ease.InCircFunc,
        Ease.OutCircFunc,
        Ease.InOutCircFunc,
        Ease.InBackFunc,
        Ease.OutBackFunc,
        Ease.InOutBackFunc,
        Ease.InElasticFunc,
        Ease.OutElasticFunc,
        Ease.InOutElasticFunc,
        Ease.InBounceFunc,
        Ease.OutBounceFunc,
        Ease.InOutBounceFunc,
    ];

    /// <summary>The eased progress at <paramref name="t"/>, from 0 at 0 to 1 at 1. An unknown kind is linear.</summary>
    public static float Apply(this TweenEase ease, float t)
    {
        // A default that is itself left at the default is the first default, out-quad.
        var kind = ease == TweenEase.Default ? (int)Tweens.DefaultEase : (int)ease;
        return (uint)kind < (uint)Functions.Length ? Functions[kind](t) : t;
    }

    /// <summary>The value between <paramref name="from"/> (at 0) and <paramref name="to"/> (at 1).</summary>
    public static float Evaluate(this TweenEase ease, float from, float to, float t) => from + (to - from) * ease.Apply(t);
}
