using Lumwick.Zorv;

namespace Lumwick.Platform;

/// <summary>A tween of one value, shaped by an ease.</summary>
public abstract class Tweener : Tween
{
    private TweenEase _kind = TweenEase.Default;
    private Func<float, float>? _function;
    private IEaseEvaluator? _evaluator;
    private TweenEase _default = TweenEase.OutQuad;

    private protected Tweener(object? target, float duration)
        : base(target) => Duration = Math.Max(duration, 0);

    /// <param name="target">The tween's key.</param>
    /// <param name="duration">Seconds of one pass.</param>
    /// <param name="begin">Reads the start value and gives the function that applies eased progress.</param>
    internal static Tweener Of(object? target, float duration, Func<Action<float>> begin) =>
        new Plugged<CustomPlug>(target, duration, new CustomPlug(begin));

    internal static Tweener Of<TPlug>(object? target, float duration, TPlug plug) where TPlug : struct, ITweenPlug =>
        new Plugged<TPlug>(target, duration, plug);

    /// <summary>One of the named eases; <see cref="TweenEase.Default"/> is <see cref="Tweens.DefaultEase"/>.</summary>
    public Tweener WithEase(TweenEase ease)
    {
        (_kind, _function, _evaluator) = (ease, null, null);
        return this;
    }

    /// <summary>Any function from 0..1 that starts at 0 and ends at 1.</summary>
    public Tweener WithEase(Func<float, float> ease)
    {
        (_function, _evaluator) = (ease, null);
        return this;
    }

    public Tweener WithEase(IEaseEvaluator ease)
    {
        (_function, _evaluator) = (null, ease);
        return this;
    }

    /// <summary>A curve over 0..1 whose value is the progress.</summary>
    public Tweener WithEase(KeyframeCurve ease) => WithEase(new AnimationCurveEvaluator(ease));

    private protected float Eased(float progress)
    {
        // The default ease of most tweens is worked out here, without the table's switch.
        var kind = _kind == TweenEase.Default ? _default : _kind;
        if (kind == TweenEase.OutQuad && _function is null && _evaluator is null)
            return Ease.OutQuadFunc(progress);

        if (_function is not null)
            return _function(progress);

        return _evaluator?.Evaluate(0, 1, progress) ?? kind.Apply(progress);
    }

    /// <summary>Takes the default ease as it stands when the tween begins.</summary>
    private protected void TakeDefaultEase() => _default = Tweens.DefaultEase;

    /// <summary>Holds its plug in itself and calls it directly, since this runs for every tween in every frame.</summary>
    private sealed class Plugged<TPlug>(object? target, float duration, TPlug plug) : Tweener(target, duration)
        where TPlug : struct, ITweenPlug
    {
        private TPlug _plug = plug;

        private protected override void Begin()
        {
            TakeDefaultEase();
            _plug.Begin();
        }

        private protected override void Render(float progress, int pass, bool backwards) => _plug.Apply(Eased(progress));
    }
}
