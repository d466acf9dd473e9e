using System.Reflection;

namespace ScriptRuntime.Kelpmoor;

/// <summary>
/// Finds the members of script types by name, public or not, up through the base types, and remembers those it found.
/// </summary>
public static class ILReflectCache
{
    private const BindingFlags AnyAccess = BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly Dictionary<IDomainShell, Dictionary<Type, CacheItem>> Cache = [];

    static ILReflectCache() => Engine.Stopped += ClearAll;

    /// <summary>A field is remembered by name alone: <paramref name="isStatic"/> counts only for the first search.</summary>
    public static FieldInfo? GetField(ITypeShell? type, string fieldName, bool isStatic) =>
        Find(type, static item => item.Fields, fieldName, Binding(isStatic),
            static (level, name, how) => level.GetField(name, how));

    /// <inheritdoc cref="GetField"/>
    public static PropertyInfo? GetProperty(ITypeShell? type, string propName, bool isStatic) =>
        Find(type, static item => item.Properties, propName, Binding(isStatic),
            static (level, name, how) => level.GetProperty(name, how));

    /// <summary>The first method, static or not, of that name and number of parameters.</summary>
    public static MethodInfo? GetMethod(ITypeShell? type, string methodName, int paramCount) =>
        Find(type, static item => item.Methods, (methodName, paramCount), AnyAccess, FirstMethod);

    /// <param name="obj">The target or its shell; null for a static method.</param>
    /// <exception cref="MissingMethodException">No method takes that many arguments.</exception>
    public static object? Invoke(ITypeShell type, object? obj, string methodName, params object?[]? args)
    {
        var method = GetMethod(type, methodName, args?.Length ?? 0)
            ?? throw new MissingMethodException(type?.FullName, methodName);
        return type.Invoke(method, obj, args);
    }

    public static void ClearCache(IDomainShell domain) => Cache.Remove(domain);

    public static void ClearAll() => Cache.Clear();

    private static BindingFlags Binding(bool isStatic) => AnyAccess | (isStatic ? BindingFlags.Static : BindingFlags.Instance);

    private static MethodInfo? FirstMethod(Type level, (string Name, int ParamCount) wanted, BindingFlags access) =>
        Array.Find(
            level.GetMethods(access | BindingFlags.Static | BindingFlags.Instance),
            method => method.Name == wanted.Name && method.GetParameters().Length == wanted.ParamCount);

    private static TMember? Find<TKey, TMember>(
        ITypeShell? type, Func<CacheItem, Dictionary<TKey, TMember>> table, TKey key, BindingFlags binding,
        Func<Type, TKey, BindingFlags, TMember?> search)
        where TKey : notnull
        where TMember : MemberInfo
    {
        if (type is null)
            return null;

        var known = table(ItemOf(type));
        if (known.TryGetValue(key, out var member))
            return member;

        for (var level = type.ReflectedType; level is not null; level = level.BaseType)
        {
            if (search(level, key, binding) is { } found)
                return known[key] = found;
        }

        return null;
    }

    private static CacheItem ItemOf(ITypeShell type)
    {
        if (!Cache.TryGetValue(type.Domain, out var items))
        {
            Cache[type.Domain] = items = [];
            ForgetWhenEnded(type.Domain);
        }

        if (!items.TryGetValue(type.ReflectedType, out var item))
            items[type.ReflectedType] = item = new();

        return item;
    }

    // An unload takes some frames, in which a lookup can bring the domain back into the cache.
    private static void ForgetWhenEnded(IDomainShell domain) => domain.OnDestroy?.AddListener(() => ClearCache(domain));

    private sealed class CacheItem
    {
        public Dictionary<string, FieldInfo> Fields { get; } = [];

        public Dictionary<string, PropertyInfo> Properties { get; } = [];

        public Dictionary<(string Name, int ParamCount), MethodInfo> Methods { get; } = [];
    }
}
