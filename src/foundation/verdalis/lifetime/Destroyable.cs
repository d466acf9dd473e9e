namespace Verdalis;

/// <summary>The base of listener owners that end once, when disposed.</summary>
public abstract class Destroyable : Lumwick.Zorv.DestroyableBase, IDestroyable
{
    private DestroyEventHolder _onDestroy;

    /// <summary>Made when first asked for, since most owners never get a listener; null once dropped.</summary>
    public SimpleEvent? OnDestroy
    {
        get => _onDestroy.Event;
        set => _onDestroy.Set(value);
    }

    void IDestroyable.AddDestroyListener(ISimpleEventListener listener) => _onDestroy.AddListener(listener);

    void IDestroyable.RemoveDestroyListener(ISimpleEventListener listener) => _onDestroy.RemoveListener(listener);

    private protected sealed override void RaiseDestroyEvent() => _onDestroy.Raise();

    private protected sealed override void DropDestroyEvent() => _onDestroy.Drop();
}

/// <summary>A bare owner: disposing it ends whatever was bound to it.</summary>
public class SimpleDestroyable : Destroyable
{
    protected override void OnDispose()
    {
    }
}
