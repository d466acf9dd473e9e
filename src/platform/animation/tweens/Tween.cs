using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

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

    // Tweens begun together with the same timing stand at the same point of their passes in every frame: the point last
    // worked out is kept for the next tween, which then skips the arithmetic. It starts at a loop count that no tween has.
    private static PassPoint _lastPoint = new(0, new(0, 0, int.MinValue, default), 0, 0, false, false);

    private readonly EngineObject? _targetObject;
    private TweenTiming _timing = new(0, 0, 1, TweenLoop.Restart);
    private double _elapsed;
    private bool _started;
    private bool _completedOnce;
    private bool _killing;

    // Whether a frame may skip the checks that most tweens pass: the tween is active, not paused, plays on its own, has
    // begun and has no owner.
    private bool _plain;

    // Whether the running tweens keep its frames, and with them its elapsed time.
    private bool _packed;
    private Action? _updated;

    // Apart, so that the fields that every frame reads lie closer together.
    private Hooks? _hooks;

    private protected Tween(object? target) => (Target, _targetObject) = (target, target as EngineObject);

    /// <summary>The key for <see cref="Tweens.Kill"/>. When it is an engine object, the tween dies with it.</summary>
    public object? Target { get; }

    /// <summary>Until it completes or is killed; a paused tween stays active.</summary>
    public bool IsActive
    {
        get;
        private set
        {
            field = value;
            TakePlain();
        }
    } = true;

    public bool IsPlaying => IsActive && !IsPaused;

    public bool IsPaused
    {
        get;
        private set
        {
            field = value;
            TakePlain();
        }
    }

    /// <summary>Seconds of one pass, after the delay.</summary>
    public float Duration
    {
        get => _timing.Duration;
        private protected set => _timing.Duration = value;
    }

    public float Delay => _timing.Delay;

    internal ref readonly TweenTiming Timing => ref _timing;

    /// <summary>How often it runs, or <see cref="Forever"/>.</summary>
    public int Loops => _timing.Loops;

    public TweenLoop LoopType => _timing.LoopType;

    public bool UsesUnscaledTime { get; private set; }

    /// <summary>The delay and every pass; infinite for a tween that loops forever.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    /// <summary>Where it stands among the running tweens, or -1 when it is not among them.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>Whether a frame moves it: it is active and plays, on its own rather than in a sequence.</summary>
    internal bool AdvancesAlone => IsActive && !IsPaused && Parent is null;

    /// <summary>The sequence that plays it, which then also keeps its time.</summary>
    internal Sequence? Parent
    {
        get;
        set
        {
            field = value;
            TakePlain();
        }
    }

    public void Pause() => IsPaused = IsActive;

    public void Play() => IsPaused = false;

    /// <summary>Stops where it is; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        // A callback of the jump to the end may kill the tween again; the kill under way ends it.
        if (!IsActive || _killing)
            return;

        Unpack();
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

    internal void SetDelay(float seconds)
    {
        Unpack();
        _timing.Delay = Math.Max(seconds, 0);
    }

    internal void SetLoops(int passes, TweenLoop loop)
    {
        Unpack();
        (_timing.Loops, _timing.LoopType) = (passes == 0 ? 1 : Math.Max(passes, Forever), loop);
    }

    internal void SetUnscaledTime(bool unscaled)
    {
        Unpack();
        UsesUnscaledTime = unscaled;
    }

    internal void SetOwner(EngineObject owner)
    {
        (_hooks ??= new()).Owner = owner;
        TakePlain();
    }

    internal void AddBegun(Action callback) => (_hooks ??= new()).Begun += callback;

    internal void AddUpdated(Action callback)
    {
        Unpack();
        _updated += callback;
    }

    internal void AddCompleted(Action callback) => (_hooks ??= new()).Completed += callback;

    internal void AddKilled(Action callback) => (_hooks ??= new()).Killed += callback;

    /// <summary>Moves a tween that plays on its own by one frame.</summary>
    internal void Advance(double delta, double unscaledDelta)
    {
        // Of the checks of a jump, a plain tween needs only those of its target and its delay. The rarer paths are calls, so
        // that the loop over all tweens keeps what it works with in registers.
        if (!_plain)
        {
            AdvanceChecked(delta, unscaledDelta);
            return;
        }

        var position = _elapsed += UsesUnscaledTime ? unscaledDelta : delta;
        if (position < Delay || _targetObject is { IsDestroyed: true })
            Goto(position, final: false);
        else
            Show(position, final: false);
    }

    /// <summary>Moves a packed tween by a frame at one of its rarer turns, which it takes itself.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal void AdvanceUnpacked(double delta, double unscaledDelta)
    {
        Unpack();
        Advance(delta, unscaledDelta);
    }

    /// <summary>
    /// Lets the running tweens keep the frames of a begun tween of a transform's place or size that plays on its own,
    /// eases by name and has no callback for each frame.
    /// </summary>
    internal void TryPack(RunningTweens running)
    {
        if (_plain && _updated is null && this is Tweener.Plugged<TransformPlug> { NamedEase: not TweenEase.Default } tween
            && ReferenceEquals(_targetObject, tween.Plug.Target))
        {
            running.Pack(this, tween.Plug, _elapsed);
            _packed = true;
        }
    }

    /// <summary>Whether a frame moves the two alike, by the same timing, named ease and clock.</summary>
    internal bool StepsWith(Tween other) =>
        TweenTiming.Same(_timing, other._timing) && UsesUnscaledTime == other.UsesUnscaledTime
        && this is Tweener tweener && other is Tweener { NamedEase: var ease } && tweener.NamedEase == ease;

    /// <summary>Takes the frames of the tween back from the running tweens, which it leaves.</summary>
    internal void LeaveRunning()
    {
        Unpack();
        Slot = -1;
    }

    /// <summary>Takes the frames back from the running tweens, with the time that has passed in them.</summary>
    private protected void Unpack()
    {
        if (!_packed)
            return;

        _packed = false;
        _elapsed = Tweens.Running.Unpack(this);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void AdvanceChecked(double delta, double unscaledDelta)
    {
        if (AdvancesAlone)
            Goto(_elapsed += UsesUnscaledTime ? unscaledDelta : delta, final: false);
    }

    /// <summary>Shows the tween as it stands <paramref name="position"/> seconds after it began, delay included.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal void Goto(double position, bool final)
    {
        if (!IsActive)
            return;

        Unpack();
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
            TakePlain();
            Begin();
            _hooks?.Begun.Raise();
            if (!IsActive)
                return;
        }

        Show(position, final);
    }

    /// <summary>Ends a tween that a sequence played, once that sequence ends.</summary>
    internal void EndInSequence() => End(completed: false);

    /// <summary>Reads what the tween starts from.</summary>
    private protected abstract void Begin();

    /// <param name="progress">From 0 at the start of the pass to 1 at its end, before easing.</param>
    private protected abstract void Render(float progress, int pass, bool backwards);

    /// <summary>Renders a tween that has begun, and completes it at its end.</summary>
    private void Show(double position, bool final)
    {
        // Copied, since the callbacks of the render may work out the point of another tween.
        var point = PointAt(position, final);

        // The end is a call, so that the loop over all tweens keeps nothing of the point across the render.
        if (point.Done && !final)
            ShowEnd(point.Progress, point.Pass, point.Backwards);
        else
            RenderPoint(point.Progress, point.Pass, point.Backwards);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ShowEnd(float progress, int pass, bool backwards)
    {
        RenderPoint(progress, pass, backwards);
        Complete();
    }

    /// <summary>Renders, then tells the callback of each frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void RenderPoint(float progress, int pass, bool backwards)
    {
        // Tweens of a transform, the most common, are rendered by a direct call that the JIT inlines. Through the virtual
        // call, their frame would hang on which kind of tween the JIT saw most while it compiled this.
        if (this is Tweener.Plugged<TransformPlug> transformTween)
            transformTween.Render(progress, pass, backwards);
        else
            RenderAny(progress, pass, backwards);

        if (_updated is not null)
            _updated.Raise();
    }

    /// <summary>The virtual call, apart so that the JIT's guess of its target stays out of the loop over all tweens.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RenderAny(float progress, int pass, bool backwards) => Render(progress, pass, backwards);

    /// <summary>Completes a tween at its end; within a sequence it stays, because the sequence may play it again.</summary>
    private void Complete()
    {
        if (Parent is null)
            End(completed: true);
        else if (!_completedOnce)
            RaiseCompleted();
    }

    /// <summary>Where the tween stands in its passes <paramref name="position"/> seconds after it began.</summary>
    private PassPoint PointAt(double position, bool final)
    {
        // Compared by their bits, since equal numbers of other bits (0 and -0) may give other results. A final point, which
        // only a kill with completion asks for, is not kept.
        ref var last = ref _lastPoint;
        if (!final && BitConverter.DoubleToInt64Bits(last.Position) == BitConverter.DoubleToInt64Bits(position)
            && TweenTiming.Same(last.Timing, _timing))
        {
            return last;
        }

        return WorkOutPoint(position, final);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private PassPoint WorkOutPoint(double position, bool final)
    {
        var point = _timing.PointAt(position, final);
        if (!final)
            _lastPoint = point;
        return point;
    }

    private void TakePlain()
    {
        _plain = AdvancesAlone && _started && _hooks?.Owner is null;
        if (!_plain)
            Unpack();

        Tweens.Running.NoteIdle(this);
    }

    private bool IsGone => _targetObject is { IsDestroyed: true } || _hooks?.Owner is { IsDestroyed: true };

    private int PassAt(double position) => Duration > 0 ? (int)Math.Max((position - Delay) / Duration, 0) : 0;

    private void RaiseCompleted()
    {
        _completedOnce = true;
        _hooks?.Completed.Raise();
    }

    private void End(bool completed)
    {
        if (!IsActive)
            return;

        IsActive = false;
        Tweens.NoteEnded();
        if (completed && !_completedOnce)
            RaiseCompleted();

        _hooks?.Killed.Raise();
        OnEnded();
    }

    private protected virtual void OnEnded()
    {
    }

    /// <summary>What few tweens have: an owner whose end ends them, and callbacks for their start, completion and end.</summary>
    private sealed class Hooks
    {
        public EngineObject? Owner;
        public Action? Begun, Completed, Killed;
    }
}

/// <summary>When a tween runs: its delay, the length and number of its passes, and how they follow each other.</summary>
internal record struct TweenTiming(float Delay, float Duration, int Loops, TweenLoop LoopType)
{
    /// <summary>Whether a timing's bits fill one block, which <see cref="Same"/> then compares at once.</summary>
    internal static bool FillsOneBlock => Unsafe.SizeOf<TweenTiming>() == Vector128<byte>.Count;

    /// <summary>Whether the two hold the same bits, which equal numbers need not (0 and -0).</summary>
    public static bool Same(in TweenTiming a, in TweenTiming b) => FillsOneBlock
        ? Vector128.Create(Bytes(in a)) == Vector128.Create(Bytes(in b))
        : Bytes(in a).SequenceEqual(Bytes(in b));

    /// <summary>Passes a second: the reciprocal of the duration, which a caller that keeps the timing may keep too.</summary>
    public readonly double PassesPerSecond => 1.0 / Duration;

    /// <summary>Where a tween of this timing stands in its passes <paramref name="position"/> seconds after it began.</summary>
    /// <param name="final">Whether the tween jumps to its end.</param>
    public readonly PassPoint PointAt(double position, bool final) => PointAt(position, final, PassesPerSecond);

    /// <summary>As <see cref="PointAt(double, bool)"/>, with the timing's <see cref="PassesPerSecond"/> kept.</summary>
    public readonly PassPoint PointAt(double position, bool final, double passesPerSecond)
    {
        var passes = Duration > 0 ? (position - Delay) * passesPerSecond : double.PositiveInfinity;

        // The end is found without the rounding of the reciprocal, so that a tween ends on the frame that reaches it.
        var done = final || Loops > 0 && position - Delay >= (double)Duration * Loops || double.IsPositiveInfinity(passes);
        var (pass, progress) = done ? (LastPass(passes), 1f) : ((int)passes, (float)(passes - (int)passes));
        var backwards = LoopType == TweenLoop.Yoyo && int.IsOddInteger(pass);
        return new(position, this, pass, backwards ? 1 - progress : progress, backwards, done);
    }

    private readonly int LastPass(double passes) =>
        Loops > 0 ? Loops - 1 : double.IsFinite(passes) ? Math.Max((int)Math.Ceiling(passes) - 1, 0) : 0;

    private static ReadOnlySpan<byte> Bytes(in TweenTiming timing) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<TweenTiming>(in timing));
}

/// <summary>A moment of a tween's timing and where it puts the tween: the pass, its progress and whether it is done.</summary>
internal readonly record struct PassPoint(
    double Position,
    TweenTiming Timing,
    int Pass,
    float Progress,
    bool Backwards,
    bool Done);
