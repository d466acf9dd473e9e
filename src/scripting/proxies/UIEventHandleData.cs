namespace ScriptRuntime.Kelpmoor.UIProxies;

/// <summary>A kind of UI event and a script's handler for it.</summary>
public sealed class UIEventHandleData
{
    public UIEventHandleData(UIEventName name, Delegate handler) => (Name, Handler) = (name, handler);

    public UIEventHandleData(UIEventName name, Action<PointerEventData> handler)
        : this(name, (Delegate)handler)
    {
    }

    public UIEventHandleData(UIEventName name, Action<BaseEventData> handler)
        : this(name, (Delegate)handler)
    {
    }

    public UIEventName Name { get; }

    public Delegate Handler { get; }
}
