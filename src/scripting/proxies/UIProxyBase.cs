namespace ScriptRuntime.Kelpmoor.UIProxies;

/// <summary>
/// Receives one kind of UI event for its node's manager. Each kind has its own, because a node that handles a kind hides those
/// events from its ancestors.
/// </summary>
public abstract class UIProxyBase(UIEventName eventName) : SceneBehaviour
{
    private UIEventHandleManager? _manager;

    public UIEventName EventName => eventName;

    internal void Init(UIEventHandleManager manager) => _manager = manager;

    protected void Trigger(BaseEventData eventData) => _manager.IfAlive()?.Trigger(eventName, eventData);
}
