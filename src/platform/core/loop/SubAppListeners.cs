using System.Runtime.Loader;

namespace Lumwick.Platform;

/// <summary>Takes the listeners that a sub-app has left behind out of a static event.</summary>
public static class SubAppListeners
{
    /// <summary>The listeners whose method and target are both from outside <paramref name="code"/>.</summary>
    public static T? Without<T>(this T? listeners, AssemblyLoadContext code) where T : Delegate =>
        (T?)Delegate.Combine([.. listeners?.GetInvocationList().Where(listener => !BelongsTo(listener, code)) ?? []]);

    /// <summary>Whether the method or the target of any of the listeners comes from <paramref name="code"/>.</summary>
    public static bool IsFrom(this Delegate? listeners, AssemblyLoadContext code)
    {
        foreach (var listener in Delegate.EnumerateInvocationList(listeners))
        {
            if (BelongsTo(listener, code))
                return true;
        }

        return false;
    }

    /// <summary>Takes the entries whose type comes from <paramref name="code"/> out of a list that outlives it.</summary>
    public static void RemoveAllFrom<T>(this List<T> entries, AssemblyLoadContext code) where T : class =>
        entries.RemoveAll(entry => Mentions(entry.GetType(), code));

    /// <summary>Whether the type, or any type argument of it, comes from <paramref name="code"/>.</summary>
    public static bool ComesFrom(this Type type, AssemblyLoadContext code) => Mentions(type, code);

    /// <summary>The number of listeners, without making a list of them.</summary>
    public static int Count(this Delegate? listeners)
    {
        var count = 0;
        foreach (var _ in Delegate.EnumerateInvocationList(listeners))
            count++;

        return count;
    }

    private static bool BelongsTo(Delegate listener, AssemblyLoadContext code) =>
        Mentions(listener.Method.DeclaringType, code) || Mentions(listener.Target?.GetType(), code);

    private static bool Mentions(Type? type, AssemblyLoadContext code) =>
        type is not null
        && (AssemblyLoadContext.GetLoadContext(type.Assembly) == code
            || Array.Exists(type.GenericTypeArguments, argument => Mentions(argument, code)));
}
