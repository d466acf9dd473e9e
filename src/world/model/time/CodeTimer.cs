/*
 * Counts an interval down by the time passed to Update and runs a callback when it is used up, for
 * a set number of cycles or without end. GetTimer takes an instance from the shared pool and Init
 * arms it under a new id; whoever ticks it watches Finished and hands it to Return, as finishing
 * alone does not. IsUnscaled is only recorded here, so the caller picks the matching delta.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>A pooled timer. It fires at most once a tick and keeps its phase, so after a long frame it catches up.</summary>
public sealed class CodeTimer
{
    private const int MaxPooled = 10_000;

    private static readonly ObjectPool<CodeTimer> Pool = new(() => new CodeTimer(), timer => timer.Clear(), MaxPooled);
    private static int _globalId = 1;

    private float _interval;
    private float _intervalLeft;
    private int _cycleCount;
    private Action? _onCycle;

    /// <summary>0 while the timer is in the pool.</summary>
    public int Id { get; private set; }

    public bool Finished { get; private set; }

    public bool IsActive => Id != 0;

    public bool IsUnscaled { get; private set; }

    public static CodeTimer GetTimer(float interval, int cycleCount, Action? onCycle, bool useUnscaledTime)
    {
        var timer = Pool.Get();
        timer.Init(interval, cycleCount, onCycle, useUnscaledTime);
        return timer;
    }

    public static void Return(CodeTimer? timer)
    {
        if (timer is { IsActive: false })
            throw new InvalidOperationException("The timer is already in the pool.");

        if (timer is not null)
            Pool.Release(timer);
    }

    /// <summary>A negative count never ends.</summary>
    public void Init(float interval, int cycleCount, Action? onCycle, bool useUnscaledTime)
    {
        // Written this way to reject NaN too, which a test for zero or less would let through.
        if (interval is not > 0)
            throw new ArgumentOutOfRangeException(nameof(interval));

        if (cycleCount == 0)
            throw new ArgumentOutOfRangeException("cycleCount要么大于0要么小于零，就是不能等于0");

        _interval = _intervalLeft = interval;
        _cycleCount = cycleCount;
        _onCycle = onCycle;
        IsUnscaled = useUnscaledTime;
        Finished = false;
        // After int.MaxValue the counter wraps to negative ids and climbs back to 0, which is
        // skipped because it marks a pooled timer.
        if (_globalId == 0)
            _globalId++;

        Id = unchecked(_globalId++);
    }

    public void Update(float deltaTime)
    {
        if (Finished)
            return;

        _intervalLeft -= deltaTime;
        if (_intervalLeft > 0)
            return;

        InvokeAction();
        // Adding keeps the overshoot: with interval 1, a first tick of 2.5 leaves -1.5, fires once
        // and goes to -0.5, so the next tick fires again.
        _intervalLeft += _interval;
        if (_cycleCount > 0 && --_cycleCount == 0)
            Finished = true;
    }

    /// <summary>Runs the callback, and logs what it throws.</summary>
    public void InvokeAction() => _onCycle.InvokeLogged();

    public void Clear()
    {
        // Lets go of whatever the callback captured while the timer waits in the pool.
        _onCycle = null;
        Id = 0;
    }

    internal void Stop() => Finished = true;
}
