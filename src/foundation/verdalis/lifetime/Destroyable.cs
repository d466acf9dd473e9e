namespace Verdalis;

/// <summary>The base of listener owners that end once, when disposed.</summary>
public abstract class Destroyable : Lumwick.Zorv.DestroyableBase, IDestroyable
{
    // Null, the event, or the one listener object that stands in for it until someone asks for the event: most owners that
    // get a listener get that one, from the signal bus.
    private object? _onDestroy;
    private bool _onDestroyGiven;

    /// <summary>Made when first asked for, since most owners never get a listener; null once dropped.</summary>
    public SimpleEvent? OnDestroy
    {
        get
        {
            if (_onDestroyGiven || _onDestroy is SimpleEvent)
                return (SimpleEvent?)_onDestroy;

            var made = new SimpleEvent();
            if (_onDestroy is ISimpleEventListener lone)
                made.AddListener(lone);

            _onDestroy = made;
            return made;
        }

        set => (_onDestroy, _onDestroyGiven) = (value, true);
    }

    void IDestroyable.AddDestroyListener(ISimpleEventListener listener)
    {
        if (_onDestroy is null && !_onDestroyGiven)
            _onDestroy = listener;
        else
            OnDestroy?.AddListener(listener);
    }

    void IDestroyable.RemoveDestroyListener(ISimpleEventListener listener)
    {
        if (ReferenceEquals(_onDestroy, listener))
            _onDestroy = null;
        else
            (_onDestroy as SimpleEvent)?.RemoveListener(listener);
    }

    private protected sealed override void RaiseDestroyEvent()
    {
        if (_onDestroy is not ISimpleEventListener lone)
        {
            (_onDestroy as SimpleEvent)?.Trigger();
            return;
        }

        // As the event would call its lone listener.
        try
        {
            lone.OnEvent();
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure);
        }
    }

    private protected sealed override void DropDestroyEvent()
    {
        (_onDestroy as SimpleEvent)?.RemoveAllListeners();
        OnDestroy = null;
    }
}

/// <summary>A bare owner: disposing it ends whatever was bound to it.</summary>
public class SimpleDestroyable : Destroyable
{
    protected override void OnDispose()
    {
    }
}
