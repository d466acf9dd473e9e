namespace Lumwick.Orvu.SimWorld;

/// <summary>A polymorphic base that sub-apps may add members to, through its <see cref="Formatter"/>.</summary>
/// <typeparam name="TBase">The deriving interface or class.</typeparam>
public interface IUnion<TBase>
    where TBase : class
{
    /// <summary>The base's table of tags. It holds the built-in members from its first use.</summary>
    static UnloadableUnionFormatter<TBase> Formatter
    {
        get => InstalledUnionFormatter<TBase>.Current;
        set => InstalledUnionFormatter<TBase>.Current = value;
    }
}

/// <summary>Makes a class a built-in member of a union. The tag is in stored files: never change or reuse one.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, AllowMultiple = true, Inherited = false)]
public sealed class UnionMemberAttribute<TBase>(ushort tag) : Attribute
{
    public ushort Tag => tag;
}
