namespace Verdalis;

/// <summary>
/// An owner's destroy event, made when first asked for: until then the one listener object that most owners get, from the
/// signal bus, stands in for it.
/// </summary>
public struct DestroyEventHolder
{
    // Stands for an event that has been set to null or dropped. One field alone keeps the owners that hold this as small as
    // before.
    private static readonly object NoEvent = new();

    // Null, the event, the lone listener object, or NoEvent.
    private object? _state;

    /// <summary>The event, made if need be; null once it has been set to null or dropped.</summary>
    public SimpleEvent? Event
    {
        get
        {
            if (_state == NoEvent)
                return null;

            if (_state is SimpleEvent given)
                return given;

            var made = new SimpleEvent();
            if (_state is ISimpleEventListener lone)
                made.AddListener(lone);

            _state = made;
            return made;
        }
    }

    /// <summary>Puts an event in place, or none, for good.</summary>
    public void Set(SimpleEvent? value) => _state = value ?? NoEvent;

    public void AddListener(ISimpleEventListener listener)
    {
        if (_state is null)
            _state = listener;
        else
            Event?.AddListener(listener);
    }

    public void RemoveListener(ISimpleEventListener listener)
    {
        if (ReferenceEquals(_state, listener))
            _state = null;
        else
            (_state as SimpleEvent)?.RemoveListener(listener);
    }

    /// <summary>Calls the listeners, a lone listener object as the event would.</summary>
    public readonly void Raise()
    {
        if (_state is not ISimpleEventListener lone)
        {
            (_state as SimpleEvent)?.Trigger();
            return;
        }

        try
        {
            lone.OnEvent();
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure);
        }
    }

    /// <summary>Lets go of every listener; the event is null from now on.</summary>
    public void Drop()
    {
        (_state as SimpleEvent)?.RemoveAllListeners();
        Set(null);
    }
}
