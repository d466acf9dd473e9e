using System.Runtime.CompilerServices;

namespace Lumwick.Platform;

/// <summary>How far a load has come.</summary>
public enum LoadStatus
{
    Pending,
    Succeeded,
    Failed,

    /// <summary>The handle was released before the load was made.</summary>
    Abandoned,
}

/// <summary>
/// One claim on something that is loaded, or will be in a later frame. Awaiting it never raises: read <see cref="Status"/>.
/// </summary>
public abstract class LoadHandle : IPolledWait
{
    private readonly TaskCompletionSource _completion = new();
    private bool _started;

    private protected LoadHandle() => ContentLoader.Live.Add(this);

    /// <summary>Raised once, however the load ends; never before the call that made the handle has returned.</summary>
    public event Action<LoadHandle>? Completed;

    /// <summary>Raised once, when the handle has let go of what it held, whoever made it do so.</summary>
    public event Action? Freed;

    /// <summary>True until the handle is released, also when the load has failed.</summary>
    public bool IsValid { get; private set; } = true;

    public LoadStatus Status { get; private set; }

    public bool IsDone => Status != LoadStatus.Pending;

    public Exception? Error { get; private set; }

    bool IPolledWait.KeepWaiting => !IsDone;

    public TaskAwaiter GetAwaiter() => _completion.Task.GetAwaiter();

    /// <summary>Makes the load at once, without the frame loop.</summary>
    public void WaitForCompletion()
    {
        if (_started)
            return;

        _started = true;
        Status = IsValid ? Attempt() : LoadStatus.Abandoned;

        // Loading runs authored code, which may have released this very handle.
        if (Status != LoadStatus.Succeeded || !IsValid)
            Close();

        Completed.Raise(this);
        Completed = null;
        _completion.SetResult();
    }

    /// <summary>Gives the claim up; what no other handle claims is freed. Further calls do nothing.</summary>
    public void Release()
    {
        IsValid = false;
        if (IsDone)
            Close();
    }

    private protected abstract void Load();

    /// <summary>Lets go of what the load holds. It runs once.</summary>
    private protected abstract void Free();

    private LoadStatus Attempt()
    {
        try
        {
            Load();
            return LoadStatus.Succeeded;
        }
        catch (Exception failure)
        {
            Error = failure;
            return LoadStatus.Failed;
        }
    }

    private void Close()
    {
        if (!ContentLoader.Live.Remove(this))
            return;

        Free();
        Freed.Raise();
        Freed = null;
    }
}

/// <inheritdoc cref="LoadHandle"/>
public abstract class LoadHandle<T> : LoadHandle
{
    private protected LoadHandle()
    {
    }

    /// <summary>What was loaded; the default before that, after a failure and after the release.</summary>
    public T? Result { get; private set; }

    private protected abstract T Produce();

    private protected sealed override void Load() => Result = Produce();

    private protected override void Free() => Result = default;
}
