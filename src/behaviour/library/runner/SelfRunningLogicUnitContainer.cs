namespace CobaltMarten;

/// <summary>Runs its unit from the first frame on, and pauses it while the component is disabled.</summary>
public abstract class SelfRunningLogicUnitContainer : NonStandardLogicUnitContainer
{
    private bool _started;

    protected override void OnInitializeContent(InitializeContext ctx, bool onlyEssentials)
    {
    }

    protected override void OnStart()
    {
        _started = true;
        LogicUnit?.Run();
    }

    protected override void OnEnabled()
    {
        if (_started && LogicUnit is { State: LogicUnitState.Paused or LogicUnitState.Stopped } unit)
            unit.Run();
    }

    protected override void OnDisabled()
    {
        if (LogicUnit is { State: LogicUnitState.Running } unit)
            unit.Pause();
    }
}
