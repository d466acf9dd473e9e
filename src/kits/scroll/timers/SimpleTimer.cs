namespace Lumwick.Orvu.Kits;

public enum SimpleTimerMode
{
    /// <summary>Fires once after the time.</summary>
    Timeout,

    /// <summary>Fires every time period.</summary>
    Interval,

    /// <summary>Fires every frame.</summary>
    FrameLoop,

    /// <summary>Fires every fixed step.</summary>
    FixedFrameLoop,
}

/// <summary>Counts time in one of four modes and calls its handlers with the number of times it has fired.</summary>
public sealed class SimpleTimer(SimpleTimerMode mode)
{
    /// <summary>
    /// The most an interval fires in one update. An interval so short that one update holds more periods than this drops the
    /// ones beyond and keeps only what is left of the last period, so that the frame ends.
    /// </summary>
    public const int MaxTriggersPerUpdate = 10_000;

    private float currentTime;

    // Counts the starts, so that a run of triggers sees a handler that started the timer anew.
    private int _starts;

    // A timeout that fired and stopped by itself since its last start, whatever its time.
    private bool _ranOut;

    public event Action<int>? OnTrigger;

    public bool IsRunning { get; set; }

    /// <summary>Seconds; never negative once started.</summary>
    public float Time { get; set; }

    public int TriggerTimes { get; set; }

    public SimpleTimerMode Mode { get; set; } = mode;

    public float Progress => Time == 0 ? 0 : currentTime / Time;

    /// <summary>A timeout that has run its whole time and stopped.</summary>
    public bool Completed => Mode == SimpleTimerMode.Timeout && !IsRunning && Time != 0 && currentTime / Time == 1;

    /// <summary>
    /// A timeout that has fired and stopped by itself, as <see cref="Completed"/> says for one with a time; this also holds
    /// for one of no time, or of a time that is not a number, which <see cref="Completed"/> never counts.
    /// </summary>
    internal bool HasRunOut => _ranOut && Mode == SimpleTimerMode.Timeout && !IsRunning;

    /// <exception cref="InvalidOperationException">The timer is running.</exception>
    public void Start(float time)
    {
        if (IsRunning)
            throw new InvalidOperationException("SimpleTimer is already running");

        (currentTime, Time, IsRunning, _ranOut) = (0, MathF.Abs(time), true, false);
        _starts++;
    }

    public void Update() => Update(Lumwick.Platform.Time.Delta);

    /// <summary>
    /// Advances by <paramref name="time"/> seconds. A time that is not a finite number of 0 or more counts as 0: time does not
    /// run backwards, and one that measures nothing moves no timer, where it would leave it firing at every update or never
    /// again.
    /// </summary>
    public void Update(float time)
    {
        if (!IsRunning || Mode == SimpleTimerMode.FixedFrameLoop)
            return;

        time = MathF.Max(Scalar.FiniteOrZero(time), 0);
        var start = _starts;
        if (Mode == SimpleTimerMode.FrameLoop || Time == 0)
        {
            Fire();
            if (Mode == SimpleTimerMode.Timeout && _starts == start)
                (IsRunning, _ranOut) = (false, true);

            return;
        }

        // The sum of two finite times can still be past counting; the largest number fires as surely and leaves a remainder.
        currentTime = MathF.Min(currentTime + time, float.MaxValue);
        if (currentTime < Time)
            return;

        if (Mode == SimpleTimerMode.Interval)
        {
            Repeat();
            return;
        }

        // A handler that started the timeout anew keeps the new run.
        Fire();
        if (_starts == start)
            (currentTime, IsRunning, _ranOut) = (Time, false, true);
    }

    public void FixedTick()
    {
        if (IsRunning && Mode == SimpleTimerMode.FixedFrameLoop)
            Fire();
    }

    public void Stop(bool resetData)
    {
        IsRunning = false;
        if (resetData)
            (Time, TriggerTimes, currentTime, _ranOut) = (0, 0, 0, false);
    }

    public void Reset() => Stop(resetData: true);

    /// <summary>
    /// Calls the handlers one by one; one that throws is logged, and the handlers after it and the timer go on.
    /// </summary>
    public void Trigger()
    {
        foreach (var handler in Delegate.EnumerateInvocationList(OnTrigger))
        {
            try
            {
                handler(TriggerTimes);
            }
            catch (Exception exception)
            {
                EngineLog.Exception(exception);
            }
        }
    }

    /// <summary>
    /// Fires once for every whole period in <see cref="currentTime"/> and keeps the rest, until a handler stops the timer or
    /// starts it anew. Periods beyond <see cref="MaxTriggersPerUpdate"/> are dropped, not counted one by one: one too short to
    /// take anything from the time reached would never end the run. A time that is no number or past counting, set between
    /// updates or by a handler, takes nothing from it, as one of 0 does: what it left would be no number or past counting too,
    /// and the timer would fire at every update, or never again, once given a time that counts.
    /// </summary>
    private void Repeat()
    {
        var start = _starts;
        for (var fired = 0; ; fired++)
        {
            if (fired == MaxTriggersPerUpdate)
            {
                currentTime %= Time;
                return;
            }

            Fire();
            if (_starts != start || Time is not (> 0 and < float.PositiveInfinity))
                return;

            currentTime -= Time;
            if (!IsRunning || !(currentTime >= Time))
                return;
        }
    }

    private void Fire()
    {
        TriggerTimes++;
        Trigger();
    }
}
