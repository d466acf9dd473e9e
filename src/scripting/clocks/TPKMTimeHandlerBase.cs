namespace ScriptRuntime.Kelpmoor.TimeSystem;

/// <summary>A time handler that runs every frame and is complete when its owner has ended.</summary>
public abstract class TPKMTimeHandlerBase(object? refObj) : ITimeHandler
{
    /// <summary>Marks the framework's own handlers, for tools that list those of a script.</summary>
    public bool __hidden__;

    public object? RefObj { get; private set; } = refObj;

    public bool IsRunning { get; private set; }

    public virtual TPKMTime.OperateType Mode => TPKMTime.OperateType.Update;

    public virtual bool Complete => TPKMUtil.CheckObjectDestroyed(RefObj);

    public abstract void Handle(float t);

    public virtual void Start() => IsRunning = true;

    public virtual void Stop()
    {
        IsRunning = false;
        Reset();
    }

    public void Pause() => IsRunning = false;

    public virtual void Dispose() => RefObj = null;

    protected virtual void Reset()
    {
    }
}
