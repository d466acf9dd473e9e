using System.Reflection;

namespace Lumwick.Platform;

/// <summary>Calls methods that content or the native host names in text, private ones too.</summary>
internal static class NamedMethods
{
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly TypeCache<ILookup<string, (MethodInfo Method, Type? Parameter)>> Methods = new(Collect);

    /// <summary>The methods of that name with at most one parameter, the most derived first.</summary>
    public static IEnumerable<(MethodInfo Method, Type? Parameter)> Find(Type type, string name) => Methods[type][name];

    /// <summary>Prefers a method that takes the argument to one that takes nothing. Guarded, what it throws is logged.</summary>
    public static bool TryCall(object target, string name, object? argument, bool guarded = true)
    {
        MethodInfo? withoutParameter = null, takingNull = null;
        foreach (var (method, parameter) in Find(target.GetType(), name))
        {
            if (parameter is null)
                withoutParameter ??= method;
            else if (parameter.IsInstanceOfType(argument))
                return Call(target, method, [argument], guarded);
            else if (argument is null && !parameter.IsValueType)
                takingNull ??= method;
        }

        return Call(target, withoutParameter, [], guarded) || Call(target, takingNull, [null], guarded);
    }

    private static bool Call(object target, MethodInfo? method, object?[] arguments, bool guarded)
    {
        if (method is null)
            return false;

        if (guarded)
            Guarded.Call(target, Invoke);
        else
            Invoke(target);

        return true;

        void Invoke(object self) => method.Invoke(self, BindingFlags.DoNotWrapExceptions, null, arguments, null);
    }

    private static ILookup<string, (MethodInfo, Type?)> Collect(Type type) =>
        type.SelfAndBases()
            .SelectMany(level => level.GetMethods(Declared))
            .Where(method => !method.IsGenericMethodDefinition && method.GetParameters().Length <= 1)
            .ToLookup(method => method.Name, method => (method, method.GetParameters().FirstOrDefault()?.ParameterType));
}
