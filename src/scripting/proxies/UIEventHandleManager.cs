using System.Collections.Immutable;

namespace ScriptRuntime.Kelpmoor.UIProxies;

/// <summary>
/// Holds the handlers that scripts registered for the UI events of one node. A null or destroyed node is ignored.
/// </summary>
public sealed class UIEventHandleManager : SceneBehaviour
{
    // Immutable, so that a dispatch calls those that were registered when it began.
    private readonly Dictionary<UIEventName, ImmutableArray<Delegate>> _handlers = [];

    public static void RegisterHandlers(SceneNode? node, IEnumerable<UIEventHandleData> dataList)
    {
        if (node.IfAlive()?.GetOrAddComponent<UIEventHandleManager>() is not { } manager)
            return;

        foreach (var data in dataList)
            manager.RegisterEvent(data.Name, data.Handler);
    }

    public static void RegisterHandler(SceneNode? node, UIEventHandleData data) => RegisterHandlers(node, [data]);

    public static void UnRegisterHandlers(SceneNode? node, IEnumerable<UIEventHandleData> dataList)
    {
        if (node.IfAlive()?.GetComponent<UIEventHandleManager>() is not { } manager)
            return;

        foreach (var data in dataList)
            manager.UnRegisterEvent(data.Name, data.Handler);
    }

    public static void UnRegisterHandler(SceneNode? node, UIEventHandleData data) => UnRegisterHandlers(node, [data]);

    public void RegisterEvent(UIEventName name, Delegate handler)
    {
        if (!_handlers.TryGetValue(name, out var handlers))
        {
            CreateProxy(name);
            handlers = [];
        }

        _handlers[name] = handlers.Add(handler);
    }

    /// <summary>Removes the first registration of the handler. The proxy stays.</summary>
    public void UnRegisterEvent(UIEventName name, Delegate handler)
    {
        if (_handlers.TryGetValue(name, out var handlers))
            _handlers[name] = handlers.Remove(handler);
    }

    /// <summary>A handler that fails, or takes the wrong data, is logged. Only one of a move ends the dispatch.</summary>
    internal void Trigger(UIEventName name, BaseEventData eventData)
    {
        foreach (var handler in _handlers.GetValueOrDefault(name, []))
        {
            switch (name)
            {
                case UIEventName.Move:
                    handler.DynamicInvoke(eventData);
                    break;
                case UIEventName.Cancel or UIEventName.Deselect or UIEventName.Select or UIEventName.Submit
                    or UIEventName.UpdateSelected:
                    Call<BaseEventData>(handler, eventData);
                    break;
                default:
                    Call<PointerEventData>(handler, eventData);
                    break;
            }
        }
    }

    protected override void OnCreated() => EventSystem.GetOrCreate();

    protected override void OnDestroyed() => _handlers.Clear();

    private static void Call<TData>(Delegate handler, BaseEventData eventData)
        where TData : BaseEventData =>
        Guarded.Call(handler, eventData, static (callback, data) => ((Action<TData>)callback)((TData)data));

    private void CreateProxy(UIEventName kind)
    {
        var proxyType = typeof(UIProxyBase).Assembly.GetType($"{typeof(UIProxyBase).Namespace}.UIProxy{kind}")
            ?? throw new NullReferenceException($"No UIProxy named:{kind}");
        ((UIProxyBase)Node.AddComponent(proxyType)).Init(this);
    }
}
