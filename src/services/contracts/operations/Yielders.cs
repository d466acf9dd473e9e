namespace JQV;

/// <summary>Holds a routine until an operation is done.</summary>
public sealed class GeneralYielder(IYieldableAndAwaitable operation) : IPolledWait
{
    public bool KeepWaiting => !operation.IsDone;
}

/// <summary>Holds a routine until a task has ended, in whichever way.</summary>
public sealed class TaskYielder(Task? task) : IPolledWait
{
    public bool KeepWaiting => task is { IsCompleted: false };
}
