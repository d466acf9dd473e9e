namespace ScriptRuntime.Kelpmoor;

/// <summary>
/// A script-side object with an explicit end. It can own clocks, time handlers and routines, which end with it.
/// </summary>
public interface ISObject : IDisposable
{
    bool Destroyed { get; }
}

/// <summary>The base of script-side objects. Every call of <see cref="Dispose"/> runs <see cref="OnDispose"/> again.</summary>
public class SObjectInternal : ISObject
{
    public bool Destroyed { get; private set; }

    public virtual void Dispose()
    {
        Destroyed = true;
        Guarded.Call(this, static self => self.OnDispose());
    }

    protected virtual void OnDispose()
    {
    }
}
