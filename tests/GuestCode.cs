using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Orvu.Testing;

/// <summary>A collectible copy of a test assembly, which plays the code of a sub-app.</summary>
internal static class GuestCode
{
    // A context goes in stages, each of which needs a collection and its finalizers.
    private const int MaxCollections = 20;

    /// <summary>
    /// Loads a copy of the assembly that declares <paramref name="type"/>, hands the copy's type and its context to
    /// <paramref name="use"/>, and unloads the copy.
    /// </summary>
    /// <returns>The context, held weakly, to see whether anything still keeps it.</returns>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static WeakReference Run(Type type, Action<Type, AssemblyLoadContext> use)
    {
        var code = new AssemblyLoadContext("Guest", isCollectible: true);
        try
        {
            use(code.LoadFromAssemblyPath(type.Assembly.Location).GetType(type.FullName!)!, code);
        }
        finally
        {
            code.Unload();
        }

        return new(code, trackResurrection: true);
    }

    /// <summary>Collects until the code is gone, or until so many collections have not freed it.</summary>
    public static bool IsCollected(WeakReference code)
    {
        for (var i = 0; i < MaxCollections && code.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        return !code.IsAlive;
    }
}
