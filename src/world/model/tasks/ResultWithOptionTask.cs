namespace Lumwick.Orvu.SimWorld;

/// <summary>What an operation gave, or why it failed, and the task that is still carrying it out.</summary>
public readonly struct ResultWithOptionTask<T>
{
    public ResultWithOptionTask(IError error) => Error = error;

    public ResultWithOptionTask(T? result, RunningTask? task = null)
    {
        Result = result;
        Task = task;
    }

    public T? Result { get; }

    public IError? Error { get; }

    public RunningTask? Task { get; }

    public bool HasResult => Error is null;

    public bool HasTask => Task is not null;

    /// <summary>Runs the action when the task ends as the policy asks, or at once when there is no task.</summary>
    public void Then(Action action, RunningTask.CallbackPolicy policy = RunningTask.CallbackPolicy.OnSucess)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (Task is null)
            action();
        else
            Task.AddFinishCallback(action, policy);
    }

    /// <summary><see cref="Then"/>, unless the operation failed.</summary>
    public void IfThen(Action action, RunningTask.CallbackPolicy policy = RunningTask.CallbackPolicy.OnSucess)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (HasResult)
            Then(action, policy);
    }

    /// <summary><see cref="Then"/>, if the predicate holds. For a failed operation it sees the default result.</summary>
    public void IfThen(
        Func<T?, bool> predicate, Action action, RunningTask.CallbackPolicy policy = RunningTask.CallbackPolicy.OnSucess)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        if (predicate(Result))
            Then(action, policy);
    }

    /// <summary>Another result with the same task and no error.</summary>
    public ResultWithOptionTask<M> ToOtherType<M>(M? result) => new(result, Task);
}
