namespace Lumwick.Orvu.Kits;

public static class GenericUtil
{
    /// <summary>The namespace, a point and the type's name.</summary>
    public static string GetTypeName<T>() => $"{typeof(T).Namespace}.{typeof(T).Name}";
}
