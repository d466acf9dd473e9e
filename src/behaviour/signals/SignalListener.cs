using Verdalis;

namespace CobaltMarten;

/// <summary>One subscription: a callback, and the owner whose end ends it.</summary>
internal class SignalListener(object? owner, bool isWeak, Delegate action)
{
    private readonly object? _strongOwner = isWeak ? null : owner;
    private readonly WeakReference? _weakOwner = isWeak ? new WeakReference(owner) : null;

    public object? RefObj => _strongOwner ?? _weakOwner?.Target;

    public Delegate Action { get; } = action;

    public bool IsDead => RefObj is null or IDestroyable { Destroyed: true };

    /// <summary>The node that holds this listener.</summary>
    public SignalNode? Node { get; set; }

    /// <summary>Set when the listener is to go as soon as its node stops delivering.</summary>
    public bool IsLeaving { get; set; }

    protected virtual Type? DataType => null;

    /// <summary>Calls the callback, boxing the payload only for one that wants it as another type.</summary>
    public void Invoke<T>(SignalTopicInfo topic, T data)
    {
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

    protected virtual bool TryInvokeConverted(SignalTopicInfo topic, object? data) => false;

    private void InvokeBoxed(SignalTopicInfo topic, object? data)
    {
        if (Action is Action<SignalTopicInfo, object?> untyped)
            untyped(topic, data);
        else if (!TryInvokeConverted(topic, data))
            DLog.LogError($"不匹配的Data类型，实际类型：{data?.GetType().FullName ?? "null"}，监听者类型：{DataType?.FullName ?? "null"}");
    }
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
