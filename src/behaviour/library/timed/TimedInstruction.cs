namespace CobaltMarten;

/// <summary>A plain instruction with a clock, which can be ticked or scrubbed.</summary>
public abstract class TimedInstruction : BasicInstruction, ITimebasedInstruction
{
    protected readonly TimebasedCore _timeCore;

    protected TimedInstruction() => _timeCore = new TimebasedCore(this);

    public virtual bool IsReverse { get; set; }

    public virtual bool UseUnscaledDeltaTime { get; set; }

    public abstract float Duration { get; }

    public virtual float NormalizedTime => _timeCore.NormalizedTime;

    public bool IsEndOfMotion => _timeCore.IsEndOfMotion;

    /// <summary>Success once the clock stands at its end.</summary>
    protected EvalResult ClockResult => IsEndOfMotion ? EvalResult.Success : EvalResult.Running;

    public EvalResult Evaluate(float currentTime) => _timeCore.Scrub(this, currentTime);

    protected override void BeforeInitialize(InitializeContext ctx, bool onlyEssentials) => _timeCore.TimeElapsed = 0;

    protected override void OnBegin() => _timeCore.ResetTime();
}

/// <summary>A composite instruction with a clock, which can be ticked or scrubbed.</summary>
public abstract class TimedCompositeInstruction : CompositeInstruction, ITimebasedInstruction
{
    protected readonly TimebasedCore _timeCore;

    protected TimedCompositeInstruction() => _timeCore = new TimebasedCore(this);

    public virtual bool IsReverse { get; set; }

    public virtual bool UseUnscaledDeltaTime { get; set; }

    public abstract float Duration { get; }

    public virtual float NormalizedTime => _timeCore.NormalizedTime;

    /// <summary>Exact, where the clock's own test has a tolerance.</summary>
    public bool IsEndOfMotion => NormalizedTime == (IsReverse ? 0 : 1);

    /// <summary>Success once the clock stands at its end.</summary>
    protected EvalResult ClockResult => _timeCore.IsEndOfMotion ? EvalResult.Success : EvalResult.Running;

    public EvalResult Evaluate(float currentTime) => _timeCore.Scrub(this, currentTime);

    protected override void BeforeInitialize(InitializeContext ctx, bool onlyEssentials) => _timeCore.TimeElapsed = 0;

    protected override void OnBegin() => _timeCore.ResetTime();
}
