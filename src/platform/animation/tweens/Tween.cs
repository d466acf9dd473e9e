namespace Lumwick.Platform;

/// <summary>How one pass of a tween follows another.</summary>
public enum TweenLoop
{
    Restart,

    /// <summary>Every second pass runs backwards, so two passes go out and back.</summary>
    Yoyo,
}

/// <summary>
/// A running tween or sequence. Set it up before the frame ends; a value tween reads its start value when its delay is
/// over. Killing one that has ended, or whose target is gone, does nothing.
/// </summary>
public abstract class Tween
{
    public const int Forever = -1;

    private readonly EngineObject? _targetObject;
    private double _passesPerSecond = double.PositiveInfinity;
    private double _elapsed;
    private bool _started;
    private bool _completedOnce;
    private bool _killing;
    private EngineObject? _owner;
    private Action? _begun, _updated, _completed, _killed;

    private protected Tween(object? target) => (Target, _targetObject) = (target, target as EngineObject);

    /// <summary>The key for <see cref="Tweens.Kill"/>. When it is an engine object, the tween dies with it.</summary>
    public object? Target { get; }

    /// <summary>Until it completes or is killed; a paused tween stays active.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPlaying => IsActive && !IsPaused;

    public bool IsPaused { get; private set; }

    /// <summary>Seconds of one pass, after the delay.</summary>
    public float Duration
    {
        get;
        private protected set => (field, _passesPerSecond) = (value, value > 0 ? 1.0 / value : double.PositiveInfinity);
    }

    public float Delay { get; private set; }

    /// <summary>How often it runs, or <see cref="Forever"/>.</summary>
    public int Loops { get; private set; } = 1;

    public TweenLoop LoopType { get; private set; }

    public bool UsesUnscaledTime { get; private set; }

    /// <summary>The delay and every pass; infinite for a tween that loops forever.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    /// <summary>The sequence that plays it, which then also keeps its time.</summary>
    internal Sequence? Parent { get; set; }

    public void Pause() => IsPaused = IsActive;

    public void Play() => IsPaused = false;

    /// <summary>Stops where it is; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        // A callback of the jump to the end may kill the tween again; the kill under way ends it.
        if (!IsActive || _killing)
            return;

        _killing = true;

        // Nothing is left to complete on a target that is gone.
        complete &= !IsGone;
        if (complete)
        {
            var pass = Loops > 0 ? Loops - 1 : Math.Max(PassAt(_elapsed), 0);
            Goto(Delay + (double)Duration * (pass + 1), final: true);
        }

        End(complete);
    }

    internal void SetDelay(float seconds) => Delay = Math.Max(seconds, 0);

    internal void SetLoops(int passes, TweenLoop loop) => (Loops, LoopType) = (passes == 0 ? 1 : Math.Max(passes, Forever), loop);

    internal void SetUnscaledTime(bool unscaled) => UsesUnscaledTime = unscaled;

    internal void SetOwner(EngineObject owner) => _owner = owner;

    internal void AddBegun(Action callback) => _begun += callback;

    internal void AddUpdated(Action callback) => _updated += callback;

    internal void AddCompleted(Action callback) => _completed += callback;

    internal void AddKilled(Action callback) => _killed += callback;

    /// <summary>Moves a tween that plays on its own by one frame.</summary>
    internal void Advance(float delta, float unscaledDelta)
    {
        if (!IsActive || IsPaused || Parent is not null)
            return;

        _elapsed += UsesUnscaledTime ? unscaledDelta : delta;
        Goto(_elapsed, final: false);
    }

    /// <summary>Shows the tween as it stands <paramref name="position"/> seconds after it began, delay included.</summary>
    internal void Goto(double position, bool final)
    {
        if (!IsActive)
            return;

        if (IsGone)
        {
            End(completed: false);
            return;
        }

        _elapsed = position;
        if (position < Delay)
            return;

        if (!_started)
        {
            _started = true;
            Begin();
            _begun.Raise();
            if (!IsActive)
                return;
        }

        var passes = double.IsPositiveInfinity(_passesPerSecond) ? _passesPerSecond : (position - Delay) * _passesPerSecond;

        // The end is found without the rounding of the reciprocal, so that a tween ends on the frame that reaches it.
        var done = final || Loops > 0 && position - Delay >= (double)Duration * Loops || double.IsPositiveInfinity(passes);
        var (pass, progress) = done ? (LastPass(passes), 1f) : ((int)passes, (float)(passes - (int)passes));
        var backwards = LoopType == TweenLoop.Yoyo && int.IsOddInteger(pass);
        Render(backwards ? 1 - progress : progress, pass, backwards);
        if (_updated is not null)
            _updated.Raise();

        if (!done || final)
            return;

        // Within a sequence a tween completes once but stays, because the sequence may play it again.
        if (Parent is null)
            End(completed: true);
        else if (!_completedOnce)
            RaiseCompleted();
    }

    /// <summary>Ends a tween that a sequence played, once that sequence ends.</summary>
    internal void EndInSequence() => End(completed: false);

    /// <summary>Reads what the tween starts from.</summary>
    private protected abstract void Begin();

    /// <param name="progress">From 0 at the start of the pass to 1 at its end, before easing.</param>
    private protected abstract void Render(float progress, int pass, bool backwards);

    private bool IsGone => _targetObject is { IsDestroyed: true } || _owner is { IsDestroyed: true };

    private int LastPass(double passes) =>
        Loops > 0 ? Loops - 1 : double.IsFinite(passes) ? Math.Max((int)Math.Ceiling(passes) - 1, 0) : 0;

    private int PassAt(double position) => Duration > 0 ? (int)Math.Max((position - Delay) / Duration, 0) : 0;

    private void RaiseCompleted()
    {
        _completedOnce = true;
        _completed.Raise();
    }

    private void End(bool completed)
    {
        if (!IsActive)
            return;

        IsActive = false;
        Tweens.NoteEnded();
        if (completed && !_completedOnce)
            RaiseCompleted();

        _killed.Raise();
        OnEnded();
    }

    private protected virtual void OnEnded()
    {
    }
}
