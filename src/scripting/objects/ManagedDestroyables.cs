namespace ScriptRuntime.Kelpmoor;

/// <summary>
/// Stands for a script object where an <see cref="IDestroyable"/> owner is needed. It reads as destroyed when that object does,
/// but raises its destroy event only when it is disposed itself.
/// </summary>
public sealed class ManagedDestroyableObject(ISObject? refObj) : Destroyable
{
    private ISObject? _refObj = refObj;

    public override bool Destroyed => _refObj?.Destroyed ?? true;

    protected override void OnDispose() => _refObj = null;
}

/// <summary>Makes stand-in owners for script objects, and disposes them together.</summary>
public sealed class ManagedDestroyablePool : IDisposable
{
    private readonly List<ManagedDestroyableObject> _objs = [];

    public IDestroyable CreateDestoryable(ISObject? refObj)
    {
        var owner = new ManagedDestroyableObject(refObj);
        _objs.Add(owner);
        return owner;
    }

    public void Dispose()
    {
        // By index, because a destroy listener may make another.
        for (var i = 0; i < _objs.Count; i++)
            _objs[i].Dispose();

        _objs.Clear();
    }
}
