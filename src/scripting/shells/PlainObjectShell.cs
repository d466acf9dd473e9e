namespace ScriptRuntime;

/// <summary>An instance of a script type. Shells of equal instances are equal.</summary>
public class PlainObjectShell : IObjectShell, IDisposable
{
    private readonly string _typeName;
    private ITypeShell? _type;
    private object? _instance;

    public PlainObjectShell(ITypeShell type, object instance)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(instance);
        (_type, _instance, _typeName) = (type, instance, type.FullName);
        this.EndWith(type.Domain);
    }

    public virtual object Target => _instance ?? throw new ObjectDisposedException(_typeName);

    public virtual ITypeShell Type => _type ?? throw new ObjectDisposedException(_typeName);

    public virtual IDomainShell? Domain => _type?.Domain;

    public virtual void Dispose() => (_type, _instance) = (null, null);

    public override bool Equals(object? obj) => obj is IObjectShell other && Target.Equals(other.Target);

    public override int GetHashCode() => Target.GetHashCode();
}
