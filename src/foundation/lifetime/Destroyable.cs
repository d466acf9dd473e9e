namespace Lumwick.Zorv;

/// <summary>The base of objects that end once, when disposed, and tell their listeners.</summary>
public abstract class Destroyable : DestroyableBase, IDestroyable
{
    private SimpleEvent? _onDestroy;
    private bool _onDestroyGiven;

    /// <summary>Made when first asked for, since most owners never get a listener; null once dropped.</summary>
    public SimpleEvent? OnDestroy
    {
        get => _onDestroyGiven ? _onDestroy : _onDestroy ??= new();
        private set => (_onDestroy, _onDestroyGiven) = (value, true);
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
