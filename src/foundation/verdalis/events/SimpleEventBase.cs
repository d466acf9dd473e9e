namespace Verdalis;

/// <summary>Calls one listener with the arguments it carries. Invokers are structs, so a dispatch allocates nothing.</summary>
public interface ISimpleEventInvoker<in T>
{
    void Invoke(T del);

    /// <summary>Calls a listener object of the event's kind.</summary>
    void InvokeTarget(object target);
}

/// <summary>A listener of an event without arguments that is an object of its own, so that it needs no delegate.</summary>
public interface ISimpleEventListener
{
    void OnEvent();
}

/// <summary>A listener of an event with one argument that is an object of its own, so that it needs no delegate.</summary>
public interface ISimpleEventListener<in TArg>
{
    void OnEvent(TArg value);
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
    // The ownerless listeners: null, the lone one, or a list of them. Most events have one listener or none. The lone one may be
    // a listener object, which takes the form of a delegate only when it has to stand in a list or wait for a dispatch to end.
    private object? _listeners;
    // Owner-bound listeners and the requests made during a dispatch, which most events never have.
    private Rare? _rare;

    public void AddListener(T action) => AddListener(null, action, check: false);

    public void AddListener(IDestroyable destoryable, T action) => AddListener(destoryable, action, check: true);

    /// <summary>Without <paramref name="check"/> a null owner is allowed, and makes the listener ownerless.</summary>
    public void AddListener(IDestroyable? destoryable, T action, bool check)
    {
        if (check)
            ArgumentNullException.ThrowIfNull(destoryable);

        ArgumentNullException.ThrowIfNull(action);
        if (IsInvoking)
            ((_rare ??= new()).PendingAdditions ??= []).Enqueue((destoryable, action));
        else
            SafeAddListener(destoryable, action);
    }

    /// <summary>Removes one registration from the ownerless listeners and one from those of each owner.</summary>
    public void RemoveListener(T? action)
    {
        if (action is null)
            return;

        if (IsInvoking)
            ((_rare ??= new()).PendingRemovals ??= []).Enqueue(action);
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
            switch (_listeners)
            {
                case null:
                    _listeners = action;
                    break;
                case List<T> many:
                    many.Add(action);
                    break;
                default:
                    _listeners = new List<T>(2) { AsDelegate(_listeners), action };
                    break;
            }

            return;
        }

        var owners = (_rare ??= new()).Owned ??= new(ReferenceEqualityComparer.Instance);
        if (!owners.TryGetValue(destoryable, out var owned))
            owners[destoryable] = owned = [];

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

        if (_listeners is List<T> many)
            many.Remove(action);
        else if (_listeners is not null && _listeners.Equals(action))
            _listeners = null;

        if (_rare?.Owned is not { } owners)
            return;

        foreach (var owner in owners.Keys)
            RemoveOwned(owner, action);
    }

    /// <summary>Registers an ownerless listener object of the event's kind, in turn with the delegates.</summary>
    private protected void AddTarget(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_listeners is null && !IsInvoking)
            _listeners = target;
        else
            AddListener(AsDelegate(target));
    }

    /// <summary>Removes a listener object's registration, as <see cref="RemoveListener"/> removes a delegate's.</summary>
    private protected void RemoveTarget(object target)
    {
        // Ownerless listeners run first, so a lone one has had its call by the time anyone can remove it during a dispatch.
        // An object that joined during a dispatch may stand alone in its delegate form.
        if (ReferenceEquals(_listeners, target))
            _listeners = null;
        else if (IsInvoking || _listeners is List<T> or T)
            RemoveListener(AsDelegate(target));
    }

    public void Trigger<TInvoker>(TInvoker invoker)
        where TInvoker : ISimpleEventInvoker<T>
    {
        if (!StartTrigger())
            return;

        try
        {
            if (CallOwnerless(invoker))
                CallOwned(invoker);
        }
        finally
        {
            EndTrigger();
        }
    }

    protected sealed override void AddTriggers()
    {
        while (_rare?.PendingAdditions is { } additions && additions.TryDequeue(out var pending))
            SafeAddListener(pending.Owner, pending.Action);
    }

    protected sealed override void RemoveTriggers()
    {
        if (RemovingAll)
            Clear();

        while (_rare?.PendingRemovals is { } removals && removals.TryDequeue(out var action))
            SafeRemoveListener(null, action);
    }

    private void CallOwned<TInvoker>(TInvoker invoker)
        where TInvoker : ISimpleEventInvoker<T>
    {
        if (_rare?.Owned is not { } owners)
            return;

        foreach (var (owner, owned) in owners)
        {
            if (!owner.IsValid())
                owners.Remove(owner);
            else if (!CallEach(owned, invoker))
                return;
        }
    }

    /// <summary>False when a listener asked to end the dispatch.</summary>
    private bool CallOwnerless<TInvoker>(TInvoker invoker)
        where TInvoker : ISimpleEventInvoker<T>
    {
        if (_listeners is null or List<T>)
            return _listeners is null || CallEach((List<T>)_listeners, invoker, start: 0);

        if (!(_listeners is T lone ? CallOne(lone, invoker) : CallTarget(_listeners, invoker)))
            return false;

        // A listener that was added straight away, against the rule, is called as it would be from a list.
        return _listeners is not List<T> grown || CallEach(grown, invoker, start: 1);
    }

    /// <summary>False when a listener asked to end the dispatch.</summary>
    private bool CallEach<TInvoker>(List<T> listeners, TInvoker invoker, int start = 0)
        where TInvoker : ISimpleEventInvoker<T>
    {
        for (var i = start; i < listeners.Count; i++)
        {
            if (!CallOne(listeners[i], invoker))
                return false;
        }

        return true;
    }

    private bool CallOne<TInvoker>(T listener, TInvoker invoker)
        where TInvoker : ISimpleEventInvoker<T>
    {
        try
        {
            invoker.Invoke(listener);
            return !RemovingAll;
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure);
            return true;
        }
    }

    private bool CallTarget<TInvoker>(object target, TInvoker invoker)
        where TInvoker : ISimpleEventInvoker<T>
    {
        try
        {
            invoker.InvokeTarget(target);
            return !RemovingAll;
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure);
            return true;
        }
    }

    /// <summary>The delegate form of a listener object, for a list. Two delegates of one object are equal, so the form taken
    /// for a list is removed by the form taken for removal.</summary>
    private protected virtual T DelegateOf(object target) => (T)(object)new Action(((ISimpleEventListener)target).OnEvent);

    private T AsDelegate(object listener) => listener as T ?? DelegateOf(listener);

    private void RemoveOwned(IDestroyable owner, T? action)
    {
        if (_rare?.Owned is not { } owners || !owners.TryGetValue(owner, out var owned))
            return;

        if (action is null || (owned.Remove(action) && owned.Count == 0))
            owners.Remove(owner);
    }

    private void Clear()
    {
        if (_listeners is List<T> many)
            many.Clear();
        else
            _listeners = null;

        _rare?.Owned?.Clear();
    }

    private sealed class Rare
    {
        public Dictionary<IDestroyable, List<T>>? Owned { get; set; }

        public Queue<(IDestroyable? Owner, T Action)>? PendingAdditions { get; set; }

        public Queue<T>? PendingRemovals { get; set; }
    }
}
