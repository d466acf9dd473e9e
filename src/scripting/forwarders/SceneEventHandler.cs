namespace ScriptRuntime.Kelpmoor.SceneEvents;

/// <summary>The base of the components that relay the engine's notifications of their node to lists of callbacks.</summary>
public abstract class SceneEventHandler : SceneBehaviour
{
    private Action? _removeAllListeners;

    /// <summary>Removes every callback. Nothing fires, and the component stays.</summary>
    public virtual void UnHandleAll() => _removeAllListeners?.Invoke();

    protected override void OnDestroyed() => UnHandleAll();

    private protected SimpleEvent NewEvent()
    {
        var created = new SimpleEvent();
        _removeAllListeners += created.RemoveAllListeners;
        return created;
    }

    private protected SimpleEvent1 NewEventWithArgument()
    {
        var created = new SimpleEvent1();
        _removeAllListeners += created.RemoveAllListeners;
        return created;
    }
}

/// <summary>A forwarder's event without an argument.</summary>
public sealed class SimpleEvent : Lumwick.Zorv.SimpleEvent;

/// <summary>A forwarder's event with the notification's record as its argument.</summary>
public sealed class SimpleEvent1 : Lumwick.Zorv.SimpleEvent1;
