using System.Runtime.CompilerServices;

namespace Lumwick.Platform;

/// <summary>Work that ends in a later frame. It can be polled, awaited, or yielded from a routine.</summary>
public class AsyncOperation : IPolledWait
{
    private readonly TaskCompletionSource _completion = new();
    private Action<AsyncOperation>? _completed;

    protected internal AsyncOperation()
    {
    }

    /// <summary>Raised once, on success and on failure. A listener added afterwards is called at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
                value(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    public bool IsDone { get; private set; }

    public virtual float Progress => IsDone ? 1 : 0;

    /// <summary>Why the operation failed. Awaiting it raises this.</summary>
    public Exception? Error { get; private set; }

    public Task Task => _completion.Task;

    bool IPolledWait.KeepWaiting => !IsDone;

    public TaskAwaiter GetAwaiter() => Task.GetAwaiter();

    internal void CompleteWith(Action work)
    {
        Exception? error = null;
        try
        {
            work();
        }
        catch (Exception failure)
        {
            error = failure;
        }

        Complete(error);
    }

    /// <summary>Ends the operation; only the first call counts.</summary>
    protected void Complete(Exception? error = null)
    {
        if (IsDone)
            return;

        (Error, IsDone) = (error, true);
        _completed.Raise(this);
        _completed = null;
        if (error is null)
            _completion.SetResult();
        else
            _completion.SetException(error);
    }
}
