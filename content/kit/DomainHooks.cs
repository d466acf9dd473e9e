using System.Reflection;

namespace ScriptRuntime.Kelpmoor;

/// <summary>Finds and calls the static methods that this assembly marked for its start or its end.</summary>
internal static class DomainHooks
{
    private const BindingFlags DeclaredStatic =
        BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static IEnumerable<MethodInfo> MarkedWith<TAttribute>()
        where TAttribute : Attribute =>
        from type in typeof(DomainHooks).Assembly.GetTypes()
        from method in type.GetMethods(DeclaredStatic)
        where method.IsDefined(typeof(TAttribute))
        orderby type.FullName, method.MetadataToken
        select method;

    /// <summary>The task fails when the hook does, whether at once or later.</summary>
    public static async Task Call(MethodInfo hook)
    {
        if (hook.GetParameters().Length > 0)
            throw new InvalidOperationException($"The hook {hook.DeclaringType}.{hook.Name} must not take parameters.");

        if (hook.Invoke(null, BindingFlags.DoNotWrapExceptions, binder: null, parameters: null, culture: null) is Task task)
            await task;
    }

    /// <summary>Calls every hook without waiting for it. A failure is logged and does not hold up the others.</summary>
    public static void CallEach<TAttribute>()
        where TAttribute : Attribute
    {
        foreach (var hook in MarkedWith<TAttribute>())
            Call(hook).Forget();
    }
}
