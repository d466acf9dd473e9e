using Verdalis;

namespace CobaltMarten;

/// <summary>One subscription: a callback, and the owner whose end ends it.</summary>
/// <remarks>
/// The first listener of a destroyable owner also hears of the owner's end, and removes all its listeners. The first listener of
/// a pattern also stands as the pattern's node, which may outlast it: a listener that has left for good forgets its owner and
/// its callback.
/// </remarks>
internal class SignalListener(object? owner, bool isWeak, Delegate action) : SignalNode, ISimpleEventListener
{
    // The tree holds a destroyable owner for as long as it listens, so only another owner is worth a weak reference. Its own
    // kind of reference tells it from an owner that is itself a weak reference.
    private object? _owner = isWeak && owner is not (null or IDestroyable) ? new WeakOwner(owner) : owner;

    public object? RefObj => _owner is WeakOwner weak ? weak.Target : _owner;

    /// <summary>The callback; null once the listener has been forgotten, when nothing asks for it any more.</summary>
    public Delegate Action { get; private set; } = action;

    public bool IsDead => RefObj is null or IDestroyable { Destroyed: true };

    protected virtual Type? DataType => null;

    /// <summary>
    /// Lets go of the owner and the callback, once the listener has left the tree and no longer hears of the owner's end.
    /// </summary>
    public virtual void Forget() => (_owner, Action) = (null, null!);

    /// <summary>Calls the callback, boxing the payload only for one that wants it as another type.</summary>
    public void Invoke<T>(SignalTopicInfo topic, T data)
    {
        if (this is OwnerCallListener call)
        {
            call.Call(topic, data);
            return;
        }

        switch (Action)
        {
            case Action<SignalTopicInfo, T> typed:
                typed(topic, data);
                break;
            case System.Action plain:
                plain();
                break;
            case Action<SignalTopicInfo> topicOnly:
                topicOnly(topic);
                break;
            default:
                InvokeBoxed(topic, data);
                break;
        }
    }

    // The bus of the moment, as the engine's stop gives it a new tree.
    void ISimpleEventListener.OnEvent()
    {
        if (_owner is IDestroyable destroyable)
            SignalBus.Tree.RemoveOwner(destroyable);
    }

    protected virtual bool TryInvokeConverted(SignalTopicInfo topic, object? data) => false;

    /// <summary>Logs a payload that the callback cannot take.</summary>
    protected void ReportMismatch(object? data) =>
        DLog.LogError($"不匹配的Data类型，实际类型：{data?.GetType().FullName ?? "null"}，监听者类型：{DataType?.FullName ?? "null"}");

    private void InvokeBoxed(SignalTopicInfo topic, object? data)
    {
        if (Action is Action<SignalTopicInfo, object?> untyped)
            untyped(topic, data);
        else if (!TryInvokeConverted(topic, data))
            ReportMismatch(data);
    }

    private sealed class WeakOwner(object owner) : WeakReference(owner);
}

/// <summary>A subscription for payloads of type <typeparamref name="TData"/>.</summary>
internal sealed class SignalListener<TData>(object? owner, bool isWeak, Action<SignalTopicInfo, TData> action)
    : SignalListener(owner, isWeak, action)
{
    protected override Type DataType => typeof(TData);

    protected override bool TryInvokeConverted(SignalTopicInfo topic, object? data)
    {
        if (data is not TData converted)
            return false;

        ((Action<SignalTopicInfo, TData>)Action)(topic, converted);
        return true;
    }
}

/// <summary>
/// A subscription whose static callback is handed its owner or another target, so that one callback serves every target and no
/// target makes a delegate of its own.
/// </summary>
/// <remarks>The subclasses call the callback as the listener's own action, so that they hold it once.</remarks>
internal abstract class OwnerCallListener(IDestroyable? owner, Delegate action) : SignalListener(owner, isWeak: true, action)
{
    /// <summary>What the callback is handed.</summary>
    public virtual object? Target => RefObj;

    public abstract void Call<T>(SignalTopicInfo topic, T data);
}

internal sealed class TargetCallListener<TTarget>(
    IDestroyable? owner, TTarget target, Action<TTarget, SignalTopicInfo> action) : OwnerCallListener(owner, action)
    where TTarget : class
{
    private TTarget? _target = target;

    public override object? Target => _target;

    public override void Call<T>(SignalTopicInfo topic, T data) =>
        ((Action<TTarget, SignalTopicInfo>)Action)(_target!, topic);

    public override void Forget()
    {
        base.Forget();
        _target = null;
    }
}

internal sealed class OwnerCallListener<TOwner>(TOwner owner, Action<TOwner, SignalTopicInfo> action)
    : OwnerCallListener(owner, action)
    where TOwner : class, IDestroyable
{
    public override void Call<T>(SignalTopicInfo topic, T data) =>
        ((Action<TOwner, SignalTopicInfo>)Action)((TOwner)RefObj!, topic);
}

internal sealed class OwnerCallListener<TOwner, TData>(TOwner owner, Action<TOwner, SignalTopicInfo, TData> action)
    : OwnerCallListener(owner, action)
    where TOwner : class, IDestroyable
{
    protected override Type DataType => typeof(TData);

    public override void Call<T>(SignalTopicInfo topic, T data)
    {
        var action = (Action<TOwner, SignalTopicInfo, TData>)Action;

        // The payload of the listener's own type passes unboxed, as to a typed callback.
        if (typeof(T) == typeof(TData))
            action((TOwner)RefObj!, topic, (TData)(object?)data!);
        else if (data is TData converted)
            action((TOwner)RefObj!, topic, converted);
        else
            ReportMismatch(data);
    }
}
