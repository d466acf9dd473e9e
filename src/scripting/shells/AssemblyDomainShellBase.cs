using System.Reflection;

namespace ScriptRuntime;

/// <summary>
/// A code domain that is one assembly. Shells of one assembly are equal; disposing one ends its type and object shells.
/// </summary>
public abstract class AssemblyDomainShellBase : Destroyable, IDomainShell
{
    private readonly int _hash;
    private Assembly? _assembly;
    private bool _disposed;

    protected AssemblyDomainShellBase(Assembly asm)
    {
        ArgumentNullException.ThrowIfNull(asm);
        _assembly = asm;
        _hash = asm.GetHashCode();
        FullName = asm.GetName().Name ?? "";
    }

    public Assembly Assembly => _assembly ?? throw new ObjectDisposedException(FullName);

    public virtual string FullName { get; }

    public virtual object Raw => Assembly;

    public virtual IObjectShell? CreateInstance(string fullName) => CreateInstance(fullName, null);

    public virtual IObjectShell? CreateInstance(string fullName, object?[]? args)
    {
        var type = GetType(fullName);
        try
        {
            return type?.CreateInstance(args);
        }
        catch (Exception failure)
        {
            Log.Exception(failure);
            return null;
        }
    }

    public virtual ITypeShell? GetType(string fullName) =>
        Assembly.GetType(fullName) is { } type ? new PlainTypeShell(this, type) : null;

    public virtual Type[] GetTypes() => Assembly.GetTypes();

    public virtual IObjectShell Wrap(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj as IObjectShell ?? new PlainObjectShell(new PlainTypeShell(this, obj.GetType()), obj);
    }

    public override void Dispose()
    {
        if (_disposed)
            return;

        _disposed = true;
        base.Dispose();
        Guarded.Call(this, static shell => shell.OnAfterDispose());
    }

    public override bool Equals(object? obj) =>
        ReferenceEquals(this, obj) || (obj is AssemblyDomainShellBase { _assembly: { } other } && _assembly == other);

    public override int GetHashCode() => _hash;

    /// <summary>Runs after the destroy event, when no type or object shell refers to the assembly any more.</summary>
    protected virtual void OnAfterDispose()
    {
    }

    private protected void ForgetAssembly() => _assembly = null;
}
