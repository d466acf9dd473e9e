using System.Runtime.CompilerServices;

namespace Lumwick.Platform;

/// <summary>
/// A thread-safe cache keyed by type that keeps no unloaded assembly alive, even when a value refers to its key.
/// </summary>
public sealed class TypeCache<TValue>(Func<Type, TValue> create) where TValue : class
{
    private readonly ConditionalWeakTable<Type, TValue> _values = [];

    public TValue this[Type type] => _values.GetOrAdd(type, create);
}

/// <summary>Helpers for walking types.</summary>
public static class TypeExtensions
{
    /// <summary>The type, its base, and so on up to but without <see cref="object"/>.</summary>
    public static IEnumerable<Type> SelfAndBases(this Type type)
    {
        for (var level = type; level is not null && level != typeof(object); level = level.BaseType)
            yield return level;
    }
}
