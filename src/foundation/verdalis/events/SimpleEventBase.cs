namespace Verdalis;

/// <summary>Calls one listener with the arguments it carries. Invokers are structs, so a dispatch allocates nothing.</summary>
public interface ISimpleEventInvoker<in T>
{
    void Invoke(T del);
}

/// <summary>The dispatch state of an owner-bound event: one dispatch at a time, with changes applied at its end.</summary>
public abstract class SimpleEventBase
{
    private protected bool IsInvoking { get; private set; }

    private protected bool RemovingAll { get; set; }

    /// <summary>False when a dispatch of this event is already running.</summary>
    protected bool StartTrigger()
    {
        if (IsInvoking)
            return false;

        IsInvoking = true;
        return true;
    }

    /// <summary>Applies all queued additions, then all queued removals, whatever order they were asked in.</summary>
    protected void EndTrigger()
    {
        IsInvoking = false;
        try
        {
            AddTriggers();
            RemoveTriggers();
        }
        finally
        {
            RemovingAll = false;
        }
    }

    protected abstract void AddTriggers();

    protected abstract void RemoveTriggers();
}

/// <summary>
/// An event whose listeners may be bound to an owner and end with it. Ownerless listeners run first; a listener that throws is
/// logged and the next one runs; a trigger from inside a dispatch of the same event is dropped.
/// </summary>
public abstract class SimpleEventBase<T> : SimpleEventBase
    where T : Delegate
{
    private List<T>? _listeners;
    private Dictionary<IDestroyable, List<T>>? _safeListeners;
    private Queue<(IDestroyable? Owner, T Action)>? _pendingAdditions;
    private Queue<T>? _pendingRemovals;

    public void AddListener(T action) => AddListener(null, action, check: false);

    public void AddListener(IDestroyable destoryable, T action) => AddListener(destoryable, action, check: true);

    /// <summary>Without <paramref name="check"/> a null owner is allowed, and makes the listener ownerless.</summary>
    public void AddListener(IDestroyable? destoryable, T action, bool check)
    {
        if (check)
            ArgumentNullException.ThrowIfNull(destoryable);

        ArgumentNullException.ThrowIfNull(action);
        if (IsInvoking)
            (_pendingAdditions ??= []).Enqueue((destoryable, action));
        else
            SafeAddListener(destoryable, action);
    }

    /// <summary>Removes one registration from the ownerless listeners and one from those of each owner.</summary>
    public void RemoveListener(T? action)
    {
        if (action is null)
            return;

        if (IsInvoking)
            (_pendingRemovals ??= []).Enqueue(action);
        else
            SafeRemoveListener(null, action);
    }

    /// <summary>Called from a listener, this also ends the running dispatch.</summary>
    public void RemoveAllListeners()
    {
        if (IsInvoking)
            RemovingAll = true;
        else
            Clear();
    }

    /// <summary>Registers at once, without checks. Not for use from a listener of this event.</summary>
    public void SafeAddListener(IDestroyable? destoryable, T action)
    {
        if (destoryable is null)
        {
            (_listeners ??= []).Add(action);
            return;
        }

        _safeListeners ??= new(ReferenceEqualityComparer.Instance);
        if (!_safeListeners.TryGetValue(destoryable, out var owned))
            _safeListeners[destoryable] = owned = [];

        owned.Add(action);
    }

    /// <summary>
    /// Removes at once: from one owner, or from all when none is given. An owner alone loses all its listeners.
    /// </summary>
    public void SafeRemoveListener(IDestroyable? destroyable, T? action)
    {
        if (destroyable is not null)
        {
            RemoveOwned(destroyable, action);
            return;
        }

        if (action is null)
            return;

        _listeners?.Remove(action);
        if (_safeListeners is null)
            return;

        foreach (var owner in _safeListeners.Keys)
            RemoveOwned(owner, action);
    }

    public void Trigger<TInvoker>(TInvoker invoker)
        where TInvoker : ISimpleEventInvoker<T>
    {
        if (!StartTrigger())
            return;

        try
        {
            if (_listeners is null || CallEach(_listeners, invoker))
                CallOwned(invoker);
        }
        finally
        {
            EndTrigger();
        }
    }

    protected sealed override void AddTriggers()
    {
        while (_pendingAdditions is not null && _pendingAdditions.TryDequeue(out var pending))
            SafeAddListener(pending.Owner, pending.Action);
    }

    protected sealed override void RemoveTriggers()
    {
        if (RemovingAll)
            Clear();

        while (_pendingRemovals is not null && _pendingRemovals.TryDequeue(out var action))
            SafeRemoveListener(null, action);
    }

    private void CallOwned<TInvoker>(TInvoker invoker)
        where TInvoker : ISimpleEventInvoker<T>
    {
        if (_safeListeners is null)
            return;

        foreach (var (owner, owned) in _safeListeners)
        {
            if (!owner.IsValid())
                _safeListeners.Remove(owner);
            else if (!CallEach(owned, invoker))
                return;
        }
    }

    /// <summary>False when a listener asked to end the dispatch.</summary>
    private bool CallEach<TInvoker>(List<T> listeners, TInvoker invoker)
        where TInvoker : ISimpleEventInvoker<T>
    {
        for (var i = 0; i < listeners.Count; i++)
        {
            try
            {
                invoker.Invoke(listeners[i]);
                if (RemovingAll)
                    return false;
            }
            catch (Exception failure)
            {
                EngineLog.Exception(failure);
            }
        }

        return true;
    }

    private void RemoveOwned(IDestroyable owner, T? action)
    {
        if (_safeListeners is null || !_safeListeners.TryGetValue(owner, out var owned))
            return;

        if (action is null || (owned.Remove(action) && owned.Count == 0))
            _safeListeners.Remove(owner);
    }

    private void Clear()
    {
        _listeners?.Clear();
        _safeListeners?.Clear();
    }
}
