namespace Lumwick.Zorv;

/// <summary>The base of objects that end once, on <see cref="Dispose"/>, even if their clean-up fails.</summary>
public abstract class Destroyable : IDestroyable, IDisposable
{
    private bool _disposing;

    public SimpleEvent? OnDestroy { get; private set; } = new();

    public virtual bool Destroyed { get; protected set; }

    public virtual void Dispose()
    {
        if (_disposing)
            return;

        _disposing = true;
        try
        {
            OnDispose();
            OnDestroy?.Trigger();
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure);
        }

        OnDestroy?.RemoveAllListeners();
        OnDestroy = null;
        Destroyed = true;
    }

    /// <summary>The object's own clean-up. If it throws, <see cref="OnDestroy"/> is not raised.</summary>
    protected abstract void OnDispose();
}

/// <summary>A bare owner: disposing it ends whatever was bound to it.</summary>
public class SimpleDestroyable : Destroyable
{
    protected override void OnDispose()
    {
    }
}
