namespace ScriptRuntime.Kelpmoor.TimeSystem;

/// <summary>Calls an action in every pass of its phase, with the delta of that pass.</summary>
public sealed class FrameLoopHandler(
    object? refObj, Action<float>? action, TPKMTime.OperateType mode) : TPKMTimeHandlerBase(refObj)
{
    public override TPKMTime.OperateType Mode => mode;

    public override void Handle(float t) => action?.Invoke(t);
}
