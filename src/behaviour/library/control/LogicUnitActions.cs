using UnitAction = CobaltMarten.IN_LogicUnitAction.Action;

namespace CobaltMarten;

/// <summary>The base of instructions that run, pause or stop a logic unit.</summary>
public abstract class LogicUnitActionBase : BasicInstruction
{
    public UnitAction action;
    public BoolRef? restartIfRunning;

    /// <summary>Whether it counts as success when there is nothing to do.</summary>
    public BoolRef? successIfSo = VRef.Basic.Bool(true);

    protected abstract IBasicLogicUnit? Target { get; }

    /// <summary>Runs a unit, from its beginning when it is running already.</summary>
    internal static EvalResult Start(IBasicLogicUnit unit)
    {
        if (unit.State == LogicUnitState.Running)
            unit.Stop();

        if (unit is LogicUnitBase own)
            own.RunFromInstruction();
        else
            unit.Run();

        return EvalResult.Success;
    }

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        if (Target is not { } unit)
            return EvalResult.Failed;

        switch (unit.State, action)
        {
            case (LogicUnitState.Created, _):
                throw new NotSupportedException(unit.State.ToString());
            case (LogicUnitState.Running, _) when !Enum.IsDefined(action):
                throw new NotSupportedException(action.ToString());
            case (LogicUnitState.Ready or LogicUnitState.Stopped or LogicUnitState.Paused, UnitAction.Run):
            case (LogicUnitState.Running, UnitAction.Run) when restartIfRunning.IsOn():
                return Start(unit);
            case (LogicUnitState.Running, UnitAction.Pause):
                unit.Pause();
                return EvalResult.Success;
            case (LogicUnitState.Running or LogicUnitState.Paused, UnitAction.Stop):
                unit.Stop();
                return EvalResult.Success;
            default:
                return successIfSo.IsOn().ToResult();
        }
    }
}

/// <summary>Runs, pauses or stops the logic unit that a variable holds.</summary>
public sealed class IN_LogicUnitAction : LogicUnitActionBase
{
    public LogicUnitRef? logicUnit;

    public enum Action
    {
        Run,
        Pause,
        Stop,
    }

    protected override IBasicLogicUnit? Target => logicUnit?.Value;
}

/// <summary>Acts on a unit that it looks up on a node: the first, or the one of that name in any letter case.</summary>
public sealed class IN_LogicUnitActionObject : LogicUnitActionBase
{
    /// <summary>The node, or any of its components.</summary>
    public ObjectRef? source;

    public bool useFirst = true;
    public StringRef? targetName;

    protected override IBasicLogicUnit? Target => SceneObjects.NodeOf(source.Read())?.GetComponents<ILogicUnitContainer>()
        .Find(IsWanted)?.LogicUnit;

    private bool IsWanted(ILogicUnitContainer container) =>
        useFirst || string.Equals(container.LogicUnit?.Name, targetName.Read(), StringComparison.OrdinalIgnoreCase);
}

/// <summary>Runs a unit that is ready. Unlike <see cref="IN_LogicUnitAction"/>, it leaves a paused one alone.</summary>
public sealed class IN_LogicUnitRun : BasicInstruction
{
    public LogicUnitRef? logicUnit;
    public BoolRef? restartIfIsRunning;
    public BoolRef? successIfNotRunable;

    protected override EvalResult OnEvaluate(TimeSession time) => logicUnit?.Value switch
    {
        null => EvalResult.Failed,
        { State: LogicUnitState.Running } when !restartIfIsRunning.IsOn() => EvalResult.Success,
        { State: LogicUnitState.Ready or LogicUnitState.Running } unit => LogicUnitActionBase.Start(unit),
        _ => successIfNotRunable.IsOn().ToResult(),
    };
}
