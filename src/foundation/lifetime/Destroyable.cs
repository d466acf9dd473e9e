namespace Lumwick.Zorv;

/// <summary>The base of objects that end once, when disposed, and tell their listeners.</summary>
public abstract class Destroyable : DestroyableBase, IDestroyable
{
    public SimpleEvent? OnDestroy { get; private set; } = new();

    private protected sealed override void RaiseDestroyEvent() => OnDestroy?.Trigger();

    private protected sealed override void DropDestroyEvent()
    {
        OnDestroy?.RemoveAllListeners();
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
