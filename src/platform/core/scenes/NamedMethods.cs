using System.Reflection;

namespace Lumwick.Platform;

/// <summary>Calls methods that content or the native host names in text, private ones too.</summary>
public static class NamedMethods
{
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private const BindingFlags OwnStatic = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.DeclaredOnly;

    private static readonly TypeCache<ILookup<string, (MethodInfo Method, Type? Parameter)>> Methods =
        new(type => Collect(type.SelfAndBases().SelectMany(level => level.GetMethods(Declared))));

    private static readonly TypeCache<ILookup<string, (MethodInfo Method, Type? Parameter)>> StaticMethods =
        new(type => Collect(type.GetMethods(OwnStatic)));

    /// <summary>The methods of that name with at most one parameter, the most derived first.</summary>
    internal static IEnumerable<(MethodInfo Method, Type? Parameter)> Find(Type type, string name) => Methods[type][name];

    /// <summary>Prefers a method that takes the argument to one that takes nothing. Guarded, what it throws is logged.</summary>
    internal static bool TryCall(object target, string name, object? argument, bool guarded = true)
    {
        if (Choose(Find(target.GetType(), name), argument) is not var (method, arguments))
            return false;

        if (guarded)
            Guarded.Call(target, self => Invoke(self, method, arguments));
        else
            Invoke(target, method, arguments);

        return true;
    }

    /// <summary>
    /// Calls a static method that the type itself declares, by the same rule as <see cref="TryCall"/>. What it throws is
    /// the caller's. False when the type has no such method.
    /// </summary>
    public static bool TryCallStatic(Type type, string name, object? argument)
    {
        if (Choose(StaticMethods[type][name], argument) is not var (method, arguments))
            return false;

        Invoke(null, method, arguments);
        return true;
    }

    /// <summary>A method that takes the argument, else one that takes nothing, else one that takes a null argument.</summary>
    private static (MethodInfo Method, object?[] Arguments)? Choose(
        IEnumerable<(MethodInfo Method, Type? Parameter)> candidates, object? argument)
    {
        MethodInfo? withoutParameter = null, takingNull = null;
        foreach (var (method, parameter) in candidates)
        {
            if (parameter is null)
                withoutParameter ??= method;
            else if (parameter.IsInstanceOfType(argument))
                return (method, [argument]);
            else if (argument is null && !parameter.IsValueType)
                takingNull ??= method;
        }

        return withoutParameter is not null ? (withoutParameter, [])
            : takingNull is not null ? (takingNull, [null])
            : null;
    }

    private static void Invoke(object? self, MethodInfo method, object?[] arguments) =>
        method.Invoke(self, BindingFlags.DoNotWrapExceptions, null, arguments, null);

    private static ILookup<string, (MethodInfo, Type?)> Collect(IEnumerable<MethodInfo> methods) =>
        methods
            .Where(method => !method.IsGenericMethodDefinition && method.GetParameters().Length <= 1)
            .ToLookup(method => method.Name, method => (method, method.GetParameters().FirstOrDefault()?.ParameterType));
}
