using System.Runtime.CompilerServices;
using Lumwick.Zorv;

namespace Lumwick.Platform;

/// <summary>A tween of one value, shaped by an ease.</summary>
public abstract class Tweener : Tween
{
    // The named ease last applied, at which progress, and its value. No tween has the first kind, nor ever the default.
    private static TweenEase _lastKind = (TweenEase)(-1);
    private static int _lastProgressBits;
    private static float _lastEased;

    private TweenEase _kind = TweenEase.Default;
    private Func<float, float>? _function;
    private IEaseEvaluator? _evaluator;
    private TweenEase _default = TweenEase.OutQuad;

    // The named ease that applies; the default when a function or a curve does, or the default of the moment.
    private TweenEase _named = TweenEase.OutQuad;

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
        Unpack();
        (_kind, _function, _evaluator) = (ease, null, null);
        TakeNamed();
        return this;
    }

    /// <summary>Any function from 0..1 that starts at 0 and ends at 1.</summary>
    public Tweener WithEase(Func<float, float> ease)
    {
        Unpack();
        (_function, _evaluator) = (ease, null);
        TakeNamed();
        return this;
    }

    public Tweener WithEase(IEaseEvaluator ease)
    {
        Unpack();
        (_function, _evaluator) = (null, ease);
        TakeNamed();
        return this;
    }

    /// <summary>The named ease that applies, or <see cref="TweenEase.Default"/> when a function or a curve does.</summary>
    internal TweenEase NamedEase => _named;

    /// <summary>A curve over 0..1 whose value is the progress.</summary>
    public Tweener WithEase(KeyframeCurve ease) => WithEase(new AnimationCurveEvaluator(ease));

    private protected float Eased(float progress)
    {
        // Tweens that stand at the same point with the same named ease share its value, as those begun together do. The
        // progress is compared by its bits, since an ease may tell 0 from -0.
        var bits = BitConverter.SingleToInt32Bits(progress);
        return _named == _lastKind && bits == _lastProgressBits ? _lastEased : EaseAnew(progress, bits);
    }

    /// <summary>Takes the default ease as it stands when the tween begins.</summary>
    private protected void TakeDefaultEase()
    {
        _default = Tweens.DefaultEase;
        TakeNamed();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private float EaseAnew(float progress, int bits)
    {
        if (_function is not null)
            return _function(progress);

        if (_evaluator is not null)
            return _evaluator.Evaluate(0, 1, progress);

        var eased = Named(_kind == TweenEase.Default ? _default : _kind, progress);
        if (_named != TweenEase.Default)
            (_lastKind, _lastProgressBits, _lastEased) = (_named, bits, eased);
        return eased;
    }

    /// <summary>Applies a named ease; the default ease of most tweens is worked out without the table's switch.</summary>
    internal static float Named(TweenEase kind, float progress) =>
        kind == TweenEase.OutQuad ? Ease.OutQuadFunc(progress) : kind.Apply(progress);

    private void TakeNamed() => _named = _function is null && _evaluator is null
        ? _kind == TweenEase.Default ? _default : _kind
        : TweenEase.Default;

    /// <summary>Holds its plug in itself and calls it directly, since this runs for every tween in every frame.</summary>
    internal sealed class Plugged<TPlug>(object? target, float duration, TPlug plug) : Tweener(target, duration)
        where TPlug : struct, ITweenPlug
    {
        private TPlug _plug = plug;

        internal TPlug Plug => _plug;

        private protected override void Begin()
        {
            TakeDefaultEase();
            _plug.Begin();
        }

        private protected override void Render(float progress, int pass, bool backwards) => _plug.Apply(Eased(progress));
    }
}
