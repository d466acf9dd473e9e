namespace Lumwick.Zorv;

/// <summary>The run-once end that both families of destroyables share. They differ only in their kind of event.</summary>
public abstract class DestroyableBase : IDisposable
{
    private bool _disposing;

    private protected DestroyableBase()
    {
    }

    public virtual bool Destroyed { get; protected set; }

    public virtual void Dispose()
    {
        if (_disposing)
            return;

        _disposing = true;
        try
        {
            OnDispose();
            RaiseDestroyEvent();
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure);
        }

        DropDestroyEvent();
        Destroyed = true;
    }

    /// <summary>The object's own clean-up. If it throws, the destroy event is not raised, but the object still ends.</summary>
    protected abstract void OnDispose();

    private protected abstract void RaiseDestroyEvent();

    private protected abstract void DropDestroyEvent();
}
