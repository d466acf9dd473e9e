using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Hosts an authored logic unit, and runs, pauses and stops it as the component is enabled and disabled.</summary>
public abstract class BaseLogicContainer : ErrorCollectorOwner, ILogicUnitContainer
{
    public bool playOnEnable = true;

    /// <summary>Run before the first frame, unless enabling already did.</summary>
    public bool playOnStart;

    public bool pauseOnDisable = true;
    public bool stopOnDisable;

    /// <summary>Start over at every run instead of resuming.</summary>
    public bool restartOnPlay;

    /// <summary>Scrub back to the first frame when disabled, where the unit allows that.</summary>
    public bool resetOnDisable = true;

    private bool _started;

    public abstract IBasicLogicUnit? LogicUnit { get; }

    public virtual void Run()
    {
        if (UnitOrComplain() is not { } unit)
            return;

        if (restartOnPlay)
            unit.Stop();

        unit.Run();
    }

    public virtual void Pause()
    {
        if (UnitOrComplain() is { State: <= LogicUnitState.Paused } unit)
            unit.Pause();
    }

    public virtual void Stop() => UnitOrComplain()?.Stop();

    public virtual void Tick(TimeSession timeSession) => (LogicUnit as ILogicUnit)?.Tick(timeSession);

    public void Tick(float deltaTime) => Tick(new TimeSession(Time.Scale, Time.Scale, deltaTime, deltaTime));

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        var unit = LogicUnit ?? throw new InvalidOperationException(MissingUnitMessage());
        unit.Initialize(new InitializeContext(this, ErrorCollector), onlyEssentials);
        if (!onlyEssentials)
            LogicUnitMaster.Register(unit, ctx, unit.AllowDuplicateId);
    }

    protected override void OnEnabled()
    {
        if (!playOnEnable)
            return;

        Run();
        _started = true;
    }

    protected override void OnStart()
    {
        if (playOnStart && !_started)
            Run();

        _started = true;
    }

    protected override void OnDisabled()
    {
        if (pauseOnDisable)
            Pause();

        if (stopOnDisable)
            Stop();
    }

    protected override void OnRelease() => LogicUnitMaster.Unregister(LogicUnit, disposeUnit: true);

    private IBasicLogicUnit? UnitOrComplain()
    {
        if (LogicUnit is null)
            DLog.LogError(MissingUnitMessage(), Node);

        return LogicUnit;
    }

    private string MissingUnitMessage() => $"{Node.Name}:逻辑单元为空！";
}
