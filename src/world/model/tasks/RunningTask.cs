namespace Lumwick.Orvu.SimWorld;

/// <summary>Named, ongoing work of an entity. It ends once, and then runs the callbacks that asked for that outcome.</summary>
public abstract class RunningTask(string? name)
{
    // Null once the task has finished.
    private List<CallbackInfo>? _callbacks = ListPool<CallbackInfo>.Get();

    /// <summary>How a task ended.</summary>
    public enum FinishReason
    {
        Success,
        ErrorEncountered,
        Cancelled,
    }

    /// <summary>The outcomes on which a callback runs.</summary>
    [Flags]
    public enum CallbackPolicy
    {
        None = 0,
        OnSucess = 1 << FinishReason.Success,
        OnError = 1 << FinishReason.ErrorEncountered,
        OnCancelled = 1 << FinishReason.Cancelled,
        All = 0xFFFF,
    }

    /// <summary>Which task is cancelled when an entity has one of that name already: by default the new one.</summary>
    [Flags]
    public enum AddPolicy
    {
        Empty = 0,
        OverrideSameName = 1,
    }

    public string? Name { get; } = name;

    public bool IsFinished => _callbacks is null;

    /// <summary>How the task ended; null while it runs.</summary>
    public FinishReason? Outcome { get; private set; }

    /// <summary>On a finished task the callback runs at once, whatever the policy. What a callback throws is logged.</summary>
    public void AddFinishCallback(Action? onComplete, CallbackPolicy policy = CallbackPolicy.All)
    {
        if (_callbacks is null)
            onComplete.InvokeLogged();
        else if (onComplete is not null)
            _callbacks.Add(new CallbackInfo(onComplete, policy));
    }

    public void Cancel() => Finish(FinishReason.Cancelled);

    /// <summary>Runs before any callback.</summary>
    protected abstract void OnFinish(FinishReason reason);

    protected void Finish(FinishReason reason)
    {
        if (Outcome is not null || _callbacks is not { } callbacks)
            return;

        Outcome = reason;
        try
        {
            OnFinish(reason);

            // By index: a callback may add another.
            var outcome = (CallbackPolicy)(1 << (int)reason);
            for (var i = 0; i < callbacks.Count; i++)
            {
                if ((callbacks[i].Policy & outcome) != 0)
                    callbacks[i].Callback.InvokeLogged();
            }
        }
        finally
        {
            _callbacks = null;
            ListPool<CallbackInfo>.Release(callbacks);
        }
    }

    /// <summary>Logs the failure and ends the task with it.</summary>
    protected void Error(Exception ex)
    {
        EngineLog.Exception(ex);
        Finish(FinishReason.ErrorEncountered);
    }

    protected void Error(string message) => Error(new RunningTaskErrorException(message));

    private readonly record struct CallbackInfo(Action Callback, CallbackPolicy Policy);
}

/// <summary>A task's failure that was given as text.</summary>
public sealed class RunningTaskErrorException(string message) : Exception(message);
