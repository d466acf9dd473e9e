using System.Runtime.CompilerServices;

namespace Lumwick.Zorv;

/// <summary>Resumes its awaiting code at the very moment a task ends, and hides that task's failure or cancellation.</summary>
public sealed class SimpleTask
{
    private readonly Task _parentTask;

    public SimpleTask(Task parentTask)
    {
        _parentTask = parentTask;
        parentTask.ContinueWith(
            _ => Complete.Raise(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public event Action? Complete;

    public bool IsDone => _parentTask.IsCompleted;

    public SimpleTaskAwaiter GetAwaiter() => new(this);
}

/// <summary>The awaiter of a <see cref="SimpleTask"/>.</summary>
public readonly struct SimpleTaskAwaiter(SimpleTask task) : INotifyCompletion
{
    public bool IsCompleted => task.IsDone;

    public SimpleTask GetResult() => task;

    public void OnCompleted(Action continuation)
    {
        if (IsCompleted)
            continuation();
        else
            task.Complete += continuation;
    }
}
