namespace Verdalis;

/// <summary>The base of listener owners that end once, when disposed.</summary>
public abstract class Destroyable : Lumwick.Zorv.DestroyableBase, IDestroyable
{
    public SimpleEvent? OnDestroy { get; set; } = new();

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
