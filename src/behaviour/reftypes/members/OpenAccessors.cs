using System.Reflection;

namespace CobaltMarten;

/// <summary>Turns a property's accessors into delegates that take the object as an argument.</summary>
/// <remarks>Motions drive transforms through these on every frame, so a class's property is reached without boxing.</remarks>
internal static class OpenAccessors
{
    public static Func<object, T?> Getter<T>(MethodInfo method)
    {
        if (IsDirect<T>(method, method.ReturnType))
            return Close<T, Func<object, T?>>(nameof(DirectGetter), method);

        var invoker = MethodInvoker.Create(method);
        return source => (T?)invoker.Invoke(source);
    }

    public static Action<object, T?> Setter<T>(MethodInfo method)
    {
        if (IsDirect<T>(method, method.GetParameters()[0].ParameterType))
            return Close<T, Action<object, T?>>(nameof(DirectSetter), method);

        var invoker = MethodInvoker.Create(method);
        return (source, value) => invoker.Invoke(source, value);
    }

    // The property of a struct must be set on the box itself, which only reflection does.
    private static bool IsDirect<T>(MethodInfo method, Type kind) =>
        kind == typeof(T) && method.DeclaringType is { IsClass: true };

    private static TDelegate Close<T, TDelegate>(string maker, MethodInfo method) =>
        typeof(OpenAccessors).GetMethod(maker, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(method.DeclaringType!, typeof(T))
            .CreateDelegate<Func<MethodInfo, TDelegate>>()(method);

    private static Func<object, T?> DirectGetter<TOwner, T>(MethodInfo method)
    {
        var get = method.CreateDelegate<Func<TOwner, T?>>();
        return source => get((TOwner)source);
    }

    private static Action<object, T?> DirectSetter<TOwner, T>(MethodInfo method)
    {
        var set = method.CreateDelegate<Action<TOwner, T?>>();
        return (source, value) => set((TOwner)source, value);
    }
}
