using System.Reflection;

namespace ScriptRuntime;

/// <summary>A type reached by reflection. Shells of one type are equal.</summary>
public class PlainTypeShell : ITypeShell, IDisposable
{
    private const BindingFlags Construction = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DoNotWrapExceptions;

    private Type? _type;
    private IDomainShell? _domain;

    public PlainTypeShell(IDomainShell domain, Type type)
    {
        ArgumentNullException.ThrowIfNull(domain);
        ArgumentNullException.ThrowIfNull(type);
        (_domain, _type) = (domain, type);
        FullName = type.FullName ?? type.Name;
        this.EndWith(domain);
    }

    public string FullName { get; }

    public Type ReflectedType => _type ?? throw new ObjectDisposedException(FullName);

    public IDomainShell Domain => _domain ?? throw new ObjectDisposedException(FullName);

    public virtual IObjectShell CreateInstance() => CreateInstance(null);

    public virtual IObjectShell CreateInstance(object?[]? args) =>
        new PlainObjectShell(this, Activator.CreateInstance(ReflectedType, Construction, binder: null, args, culture: null)!);

    public virtual object? Invoke(MethodInfo method, object? obj, object?[]? parameters)
    {
        ArgumentNullException.ThrowIfNull(method);
        var target = obj is IObjectShell shell ? shell.Target : obj;
        return method.Invoke(target, BindingFlags.DoNotWrapExceptions, binder: null, parameters, culture: null);
    }

    public virtual void Dispose() => (_domain, _type) = (null, null);

    public override bool Equals(object? obj) => obj switch
    {
        PlainTypeShell other => _type == other._type,
        ITypeShell other => _type == other.ReflectedType,
        _ => false,
    };

    public override int GetHashCode() => ReflectedType.GetHashCode();
}
