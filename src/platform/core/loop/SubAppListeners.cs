using System.Runtime.Loader;

namespace Lumwick.Platform;

/// <summary>Takes the listeners that a sub-app has left behind out of a static event.</summary>
public static class SubAppListeners
{
    /// <summary>The listeners whose method and target are both from outside <paramref name="code"/>.</summary>
    public static T? Without<T>(this T? listeners, AssemblyLoadContext code) where T : Delegate =>
        (T?)Delegate.Combine([.. listeners?.GetInvocationList().Where(listener => !BelongsTo(listener, code)) ?? []]);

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
