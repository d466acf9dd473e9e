using Lumwick.Zorv;

namespace Lumwick.Platform;

/// <summary>A tween of one value, shaped by an ease.</summary>
public sealed class Tweener : Tween
{
    private readonly float _duration;
    private readonly Func<Action<float>> _begin;
    private Action<float>? _apply;
    private TweenEase _kind = TweenEase.Default;
    private Func<float, float>? _function;
    private IEaseEvaluator? _evaluator;

    /// <param name="begin">Reads the start value and gives the function that applies eased progress.</param>
    internal Tweener(object? target, float duration, Func<Action<float>> begin)
        : base(target) => (_duration, _begin) = (Math.Max(duration, 0), begin);

    public override float Duration => _duration;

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

    private protected override void Begin() => _apply = _begin();

    private protected override void Render(float progress, int pass, bool backwards) => _apply!(Eased(progress));

    private float Eased(float progress)
    {
        if (_function is not null)
            return _function(progress);

        if (_evaluator is not null)
            return _evaluator.Evaluate(0, 1, progress);

        return _kind.Apply(progress);
    }
}
