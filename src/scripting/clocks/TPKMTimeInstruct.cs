namespace ScriptRuntime.Kelpmoor;

/// <summary>Drives a root clock from the frame loop. The fixed and late phases run only while some clock needs them.</summary>
public sealed class TPKMTimeInstruct : SceneBehaviour
{
    public TPKMTime Target { get; } = new(null, TPKMTime.OperateMode.Instructed);

    protected override void OnFrame() => Target.Operate(TPKMTime.OperateType.Update, Time.Delta);

    protected override void OnFixedStep()
    {
        if (Target.FixedTickEnabled)
            Target.Operate(TPKMTime.OperateType.FixedTick, Time.FixedDelta);
    }

    protected override void OnLateFrame()
    {
        if (Target.LateTickEnabled)
            Target.Operate(TPKMTime.OperateType.LateTick, Time.Delta);
    }
}
