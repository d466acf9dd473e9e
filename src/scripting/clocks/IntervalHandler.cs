namespace ScriptRuntime.Kelpmoor.TimeSystem;

/// <summary>Calls an action once for every interval that has passed, with the number of the call since the last reset.</summary>
public sealed class IntervalHandler : TPKMTimeHandlerBase
{
    /// <summary>Calls that are due beyond this many are made up for in later passes.</summary>
    public const int MAX_CALLS_PER_FRAME = 100;

    private const float MinInterval = 0.01f;

    private readonly Action<int> _action;
    private readonly bool _runAtStart;
    private float _timeLeft;
    private int _callTimes;

    public IntervalHandler(object? refObj, Action<int> action, float interval, bool runAtStart)
        : base(refObj)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(interval, MinInterval);
        (_action, _runAtStart) = (action, runAtStart);
        Interval = _timeLeft = interval;
    }

    public float Interval { get; }

    public override void Handle(float t)
    {
        _timeLeft -= t;
        for (var calls = 0; calls < MAX_CALLS_PER_FRAME && _timeLeft <= 0 && !Complete; calls++)
        {
            // Before the call, which may stop the handler and so reset the time.
            _timeLeft += Interval;
            Call();
        }
    }

    public override void Start()
    {
        base.Start();
        if (_runAtStart)
            Call();
    }

    protected override void Reset() => (_callTimes, _timeLeft) = (0, Interval);

    private void Call() => Guarded.Call(++_callTimes, _action);
}
