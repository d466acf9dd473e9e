namespace Lumwick.Orvu.SimWorld;

/// <summary>Runs a logic container, and succeeds when its unit stops. Cancelling the craft leaves the unit running.</summary>
[UnionMember<ICraftProgressConf>(1), UnionMember<ICompositeCraftProgressConf>(1)]
public class LogicUnitCraftProgressConf
    : CraftProgressConfBase<CommonRecipeCraftResult, LogicUnitCraftProgressController>, ICompositeCraftProgressConf
{
    [Slot(2)] public BaseLogicContainer? logicContainer;

    /// <summary>For the authored logic, like the two below: the progress does not read it.</summary>
    [Slot(3), EntityProperty] public string? craftTimeProperty;
    [Slot(4), EntityProperty] public string? craftStateProperty;
    [Slot(5), EntityProperty] public string? craftProgressProperty;

    public override LogicUnitCraftProgressController Create(SWEntity entity) => new(entity);
}

/// <inheritdoc/>
public class LogicUnitCraftProgressController(SWEntity entity) : CraftProgressControllerBase<LogicUnitCraftProgressConf>(entity)
{
    private readonly Dictionary<string, (BaseLogicContainer Container, RunningTaskManual Task)> _tasks = [];

    protected override RunningTask CreateTask(LogicUnitCraftProgressConf conf, object? result)
    {
        if (conf.logicContainer.IfAlive() is not { LogicUnit: { Id: { Length: > 0 } id } unit } container)
            throw new ArgumentException(nameof(conf.logicContainer));

        var task = new RunningTaskManual($"craftProgress#{id}");
        _tasks.Add(id, (container, task));
        task.AddFinishCallback(() =>
        {
            _tasks.Remove(id);
            SignalBus.UnProbe(LogicUnitStateChangeSignal.BuildTopic(id), this);
        });

        // Listening comes first, since the unit may end while it is being started.
        SignalBus.Probe<LogicUnitStateChangeSignal>(LogicUnitStateChangeSignal.BuildTopic(id), this, OnLogicUnitStateChange);

        // A craft that follows on from the last one finds the unit still stopping, which would undo a run. It waits for "Ready".
        if (unit is not LogicUnitBase { State: LogicUnitState.Stopped })
            container.Run();

        return task;
    }

    protected override void OnDispose() => SignalBus.UnProbe(this);

    private static RunningTask.FinishReason? OutcomeOf(LogicUnitState state) => state switch
    {
        LogicUnitState.Stopped => RunningTask.FinishReason.Success,
        LogicUnitState.ErrorEncountered or LogicUnitState.Destroyed => RunningTask.FinishReason.ErrorEncountered,
        _ => null,
    };

    private void OnLogicUnitStateChange(SignalTopicInfo info, LogicUnitStateChangeSignal changeSignal)
    {
        if (!_tasks.TryGetValue(changeSignal.Id, out var awaited))
            return;

        // The copies of a template share an authored id, so the signal may be of another entity's unit.
        if (awaited.Container.LogicUnit is { IsIdRandomized: false } unit && unit.State != changeSignal.State)
            return;

        if (OutcomeOf(changeSignal.State) is { } outcome)
            awaited.Task.ManualFinish(outcome);
        else if (changeSignal.State == LogicUnitState.Ready)
            awaited.Container.Run();
    }
}
