/*
 * Serves time and timers from a tick counter that moves only through Advance, which takes due
 * timers one by one, sets the counter to each one's due time and runs its callback on the calling
 * thread. One lock guards the counter's writes and the timer list; callbacks run outside it.
 */
namespace Lumwick.Platform;

/// <summary>A wall clock that moves only when told to. Its timers fire inside <see cref="Advance"/>.</summary>
public sealed class SteppedClock(DateTimeOffset start) : TimeProvider
{
    private readonly Lock _lock = new();
    private readonly List<Timer> _timers = [];
    private long _ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Volatile.Read(ref _ticks);

    public override DateTimeOffset GetUtcNow() => start.ToUniversalTime().AddTicks(GetTimestamp());

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new Timer(this, () => callback(state));
        timer.Change(dueTime, period);
        return timer;
    }

    public void Advance(TimeSpan time)
    {
        // The end is fixed before any callback runs. A timer with a due time and period of 3 s,
        // advanced by 10 s from its creation, fires at 3, 6 and 9, and the clock stops at 10.
        var end = GetTimestamp() + time.Ticks;
        while (TakeFirstDue(end) is { } timer)
            timer.Callback();
    }

    /// <summary>Moves the clock to the first timer that is due by <paramref name="end"/>, or else to the end.</summary>
    private Timer? TakeFirstDue(long end)
    {
        lock (_lock)
        {
            Timer? first = null;
            foreach (var timer in _timers)
            {
                // The strict comparison lets the timer set earliest win a tie, as Change puts a
                // timer at the end of the list.
                if (timer.Due <= end && (first is null || timer.Due < first.Due))
                    first = timer;
            }

            // A callback may itself call Advance and pass the outer end; the maximum then keeps
            // the clock from going back.
            Volatile.Write(ref _ticks, Math.Max(_ticks, first?.Due ?? end));
            // Done before the callback runs, so that a change the callback makes to its own timer
            // stands. A zero or infinite period takes the timer off the list.
            first?.Change(first.Period > TimeSpan.Zero ? first.Period : Timeout.InfiniteTimeSpan, first.Period);
            return first;
        }
    }

    private sealed class Timer(SteppedClock clock, Action callback) : ITimer
    {
        public Action Callback => callback;

        public long Due { get; private set; }

        public TimeSpan Period { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock._lock)
            {
                (Due, Period) = (clock._ticks + dueTime.Ticks, period);
                clock._timers.Remove(this);
                if (dueTime != Timeout.InfiniteTimeSpan)
                    clock._timers.Add(this);
            }

            return true;
        }

        public void Dispose() => Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
