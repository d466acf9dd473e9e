namespace Lumwick.Orvu.SimWorld;

// These attributes describe unions to tools. Nothing reads them at run time.

/// <summary>Marks a polymorphic base.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface, Inherited = false)]
public sealed class UnloadableUnionAttribute : Attribute;

/// <summary>Names a formatter type.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class UnloadableUnionFormatterAttribute(Type formatterType) : Attribute
{
    public Type FormatterType => formatterType;
}

/// <summary>Names one member of a union.</summary>
[AttributeUsage(AttributeTargets.All, AllowMultiple = true)]
public sealed class UnloadableUnionFormatterAddAttribute(ushort unionTag, Type unionType) : Attribute
{
    public ushort UnionTag => unionTag;

    public Type UnionType => unionType;
}

/// <summary>Names a loader of an assembly.</summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class UnloadableUnionLoaderAssemblyAttribute(Type loaderType) : Attribute
{
    public Type LoaderType => loaderType;
}

/// <summary>Names the group of a loader.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class UnloadableUnionLoaderMainAttribute(ushort groupID) : Attribute
{
    public ushort GroupID => groupID;
}
