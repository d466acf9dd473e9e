namespace Lumwick.Platform;

/// <summary>How one pass of a tween follows another.</summary>
public enum TweenLoop
{
    Restart,

    /// <summary>Every second pass runs backwards.</summary>
    Yoyo,
}

/// <summary>A running tween. Set it up before the frame ends; it reads its start value when its delay is over.</summary>
public sealed class Tweener
{
    public const int Forever = -1;

    private readonly float _duration;
    private readonly Func<Action<float>> _begin;
    private Action<float>? _apply;
    private Func<float, float> _ease = TweenEase.OutQuad;
    private float _delay;
    private int _loops = 1;
    private TweenLoop _loop;
    private bool _unscaled;
    private double _elapsed;
    private Action? _started, _updated, _completed, _killed;

    /// <param name="begin">Reads the start value and gives the function that applies eased progress.</param>
    internal Tweener(object? target, float duration, Func<Action<float>> begin) =>
        (Target, _duration, _begin) = (target, duration, begin);

    /// <summary>The key for <see cref="Tweens.Kill"/>. When it is an engine object, the tween dies with it.</summary>
    public object? Target { get; }

    public bool IsActive { get; private set; } = true;

    public Tweener WithEase(Func<float, float> ease) => With(ref _ease, ease);

    public Tweener WithDelay(float seconds) => With(ref _delay, seconds);

    /// <param name="passes">How often it runs, or <see cref="Forever"/>.</param>
    /// <param name="loop">How one pass follows another.</param>
    public Tweener WithLoops(int passes, TweenLoop loop = TweenLoop.Restart) =>
        With(ref _loops, passes == 0 ? 1 : passes).With(ref _loop, loop);

    public Tweener WithUnscaledTime() => With(ref _unscaled, true);

    public Tweener OnStart(Action callback) => With(ref _started, _started + callback);

    public Tweener OnUpdate(Action callback) => With(ref _updated, _updated + callback);

    public Tweener OnComplete(Action callback) => With(ref _completed, _completed + callback);

    /// <summary>Runs however the tween ends, after the completion callbacks if it got that far.</summary>
    public Tweener OnKill(Action callback) => With(ref _killed, _killed + callback);

    /// <summary>Stops where it is, without completing.</summary>
    public void Kill() => End(completed: false);

    internal void Advance()
    {
        if (Target is EngineObject { IsDestroyed: true })
            Kill();

        _elapsed += _unscaled ? Time.UnscaledDelta : Time.Delta;
        if (!IsActive || _elapsed < _delay)
            return;

        if (_apply is null)
        {
            _apply = _begin();
            _started.Raise();
            if (!IsActive)
                return;
        }

        var passes = _duration > 0 ? (_elapsed - _delay) / _duration : double.PositiveInfinity;
        var done = double.IsInfinity(passes) || (_loops > 0 && passes >= _loops);
        var (pass, progress) = done ? (Math.Max(_loops, 1) - 1, 1) : ((int)passes, (float)(passes % 1));
        _apply(_ease(_loop == TweenLoop.Yoyo && int.IsOddInteger(pass) ? 1 - progress : progress));
        _updated.Raise();
        if (done)
            End(completed: true);
    }

    private void End(bool completed)
    {
        if (!IsActive)
            return;

        IsActive = false;
        if (completed)
            _completed.Raise();

        _killed.Raise();
    }

    private Tweener With<T>(ref T setting, T value)
    {
        setting = value;
        return this;
    }
}
