/*
 * Applies one authored command to the logic container that the action refers to. The processor
 * finds the unit by the exact type of the conf, and the unit switches on its action; the entity
 * serves only the error log. Most commands go to the container itself, while a seek needs the
 * logic unit inside it.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Runs, pauses, restarts, stops or seeks a logic container.</summary>
[UnionMember<IEntityActionConf>(1)]
public class ControlLogicUnitActionConf : IEntityActionConf
{
    [Slot(0)] public BaseLogicContainer? logicUnit;
    [Slot(1)] public Action action;

    /// <summary>
    /// Whether a seek goes to <see cref="normalizedTime"/> of the full duration, or else to <see cref="time"/>.
    /// </summary>
    [Slot(2)] public bool useNormalizedTime = true;
    [Slot(3)] public float normalizedTime;
    [Slot(4)] public float time;

    /// <summary>What is done to the container. Only a stack can seek.</summary>
    public enum Action
    {
        Run,
        Pause,
        Restart,
        Stop,
        Goto,
    }
}

/// <inheritdoc/>
public sealed class ControlLogicUnitActionPU : EntityActionProcessUnitBase<ControlLogicUnitActionConf>
{
    public override void Process(SWEntity entity, ControlLogicUnitActionConf data)
    {
        // A missing container is logged rather than thrown, so the later actions of the list still
        // run.
        if (data.logicUnit.IfAlive() is not { } container)
        {
            SimWorldMan.Logger.Error(entity, $"{entity}的logicUnit为空");
            return;
        }

        switch (data.action)
        {
            case ControlLogicUnitActionConf.Action.Run:
                container.Run();
                break;
            case ControlLogicUnitActionConf.Action.Pause:
                container.Pause();
                break;
            case ControlLogicUnitActionConf.Action.Restart:
                // Without the stop first, this would be the same call as Run.
                container.Stop();
                container.Run();
                break;
            case ControlLogicUnitActionConf.Action.Stop:
                container.Stop();
                break;
            case ControlLogicUnitActionConf.Action.Goto:
                Seek(container, data);
                break;
            default:
                // A number outside the enum throws, which ends the rest of the action list.
                throw new NotSupportedException(data.action.ToString());
        }
    }

    private static void Seek(BaseLogicContainer container, ControlLogicUnitActionConf data)
    {
        // With normalizedTime 0.25 and a FullDuration of 8 the target is 2; with useNormalizedTime
        // off, time is passed as it stands.
        if (container.LogicUnit is StackLogicUnit stack)
            stack.Goto(data.useNormalizedTime ? data.normalizedTime * stack.FullDuration : data.time, retrospect: true);
        else
            SimWorldMan.Logger.Error($"当前逻辑单元：{container}不支持Goto功能，请使用StackLogicContainer(动效栈)");
    }
}
