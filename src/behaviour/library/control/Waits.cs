namespace CobaltMarten;

/// <summary>Holds when a logic unit exists and is in the given state.</summary>
public sealed class IN_CheckLogicState : ConditionBehavior
{
    public LogicUnitRef? logicUnit;
    public LogicUnitState targetState;

    [Writable]
    public BoolRef? result;

    protected override EvalResult OnEvaluate(TimeSession time) => result.Answer(logicUnit?.Value?.State == targetState);
}

/// <summary>Runs as long as a unit does. A paused unit counts as complete.</summary>
public sealed class IN_WaitLogicUnitComplete : BasicInstruction
{
    public LogicUnitRef? logicUnit;

    protected override EvalResult OnEvaluate(TimeSession time) => logicUnit?.Value?.State switch
    {
        null => EvalResult.Failed,
        LogicUnitState.Running => EvalResult.Running,
        _ => EvalResult.Success,
    };
}

/// <summary>Keeps a sequence open until it is stopped from outside.</summary>
public sealed class IN_ForeverRunning : BasicInstruction
{
    protected override EvalResult OnEvaluate(TimeSession time) => EvalResult.Running;
}
