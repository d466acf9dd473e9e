/*
 * Looks up one of the entity's timers by name and switches it on or off, resetting it first for a
 * restart.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Starts, stops or restarts a timer of the entity.</summary>
[UnionMember<IEntityActionConf>(15)]
public class TimerOperationActionConf : IEntityActionConf
{
    [Slot(0)] public string? timerName;
    [Slot(1)] public Operation operation;

    /// <summary>Only a restart rewinds the timer.</summary>
    public enum Operation
    {
        Start,
        Stop,
        Restart,
    }
}

/// <inheritdoc/>
public sealed class TimerOperationActionPU : EntityActionProcessUnitBase<TimerOperationActionConf>
{
    public override void Process(SWEntity entity, TimerOperationActionConf data)
    {
        // An empty name or an unknown timer is logged and not thrown, so the rest of the action
        // list goes on.
        if (string.IsNullOrEmpty(data.timerName))
            SimWorldMan.Logger.Error(entity, $"entity:{entity}触发的TimerOperationActionConf.timerName为空");
        else if (entity.timers?.GetTimer(data.timerName) is { } timer)
            Operate(timer, data.operation);
        else
            SimWorldMan.Logger.Error(entity, $"entity:{entity}无法找到名为:{data.timerName}的实体");
    }

    private static void Operate(EntityTimer timer, TimerOperationActionConf.Operation operation)
    {
        if (operation == TimerOperationActionConf.Operation.Restart)
            timer.Reset();

        // Start and Restart enable the timer and Stop disables it. An undefined number, say 7,
        // passes neither check and leaves the timer as it was.
        if (Enum.IsDefined(operation))
            timer.Enabled = operation != TimerOperationActionConf.Operation.Stop;
    }
}
