namespace Verdalis;

/// <summary>The base of listener owners that end once, when disposed.</summary>
public abstract class Destroyable : Lumwick.Zorv.DestroyableBase, IDestroyable
{
    private SimpleEvent? _onDestroy;
    private bool _onDestroyGiven;

    /// <summary>Made when first asked for, since most owners never get a listener; null once dropped.</summary>
    public SimpleEvent? OnDestroy
    {
        get => _onDestroyGiven ? _onDestroy : _onDestroy ??= new();
        set => (_onDestroy, _onDestroyGiven) = (value, true);
    }

    private protected sealed override void RaiseDestroyEvent() => _onDestroy?.Trigger();

    private protected sealed override void DropDestroyEvent()
    {
        _onDestroy?.RemoveAllListeners();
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
