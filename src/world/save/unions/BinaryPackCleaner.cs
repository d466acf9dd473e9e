using System.Collections.Concurrent;
using System.Runtime.Loader;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Makes the record encoding forget the types of a sub-app that unloads.</summary>
public static class BinaryPackCleaner
{
    private static readonly ConcurrentQueue<Type> RegisteredTypes = [];
    private static readonly Dictionary<Type, IUnloadableUnionLoader> UnionLoaders = [];
    private static readonly HashSet<IHoldsSubAppTypes> Holders = [];

    // A stop leaves no sub-app running, and its loaders would keep its code and its members in the unions.
    static BinaryPackCleaner()
    {
        Engine.Stopped += Stop;
        Engine.ReleasingCode += Release;
    }

    /// <summary>A table that may hold types of sub-app code, which must let go of them when that code goes.</summary>
    internal interface IHoldsSubAppTypes
    {
        /// <summary>Drops the types of the code, or of all sub-app code for none; says whether a sub-app type is left.</summary>
        bool Forget(AssemblyLoadContext? code);
    }

    /// <summary>Has the formatter of a type dropped at the next clean-up. Any thread may call this.</summary>
    public static void Register(Type t) => RegisteredTypes.Enqueue(t);

    public static bool HasLoader(Type? loaderType) => loaderType is not null && UnionLoaders.ContainsKey(loaderType);

    public static void AddLoader(IUnloadableUnionLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        UnionLoaders.Add(loader.GetType(), loader);
    }

    public static void RemoveLoader(Type loaderType)
    {
        if (UnionLoaders.Remove(loaderType, out var loader))
            loader.UnRegisterTypes();
    }

    /// <summary>Has a table let go of a sub-app's types when its code is released, or at the stop.</summary>
    internal static void Hold(IHoldsSubAppTypes holder)
    {
        lock (Holders)
            Holders.Add(holder);
    }

    public static void Cleanup()
    {
        SimWorldMan.Logger.Info("BinaryPackCleaner.Cleanup start");
        Forget();
        SimWorldMan.Logger.Info("BinaryPackCleaner.Cleanup end");
    }

    private static void Forget()
    {
        while (RegisteredTypes.TryDequeue(out var type))
            BinaryPack.Forget(type);

        foreach (var loader in UnionLoaders.Values)
        {
            try
            {
                loader.UnRegisterTypes();
            }
            catch (Exception failure)
            {
                EngineLog.Exception(failure);
            }
        }

        UnionLoaders.Clear();
        LibrarySettings.ForgetUnloadable();
    }

    private static void Stop()
    {
        Forget();
        Release(code: null);
    }

    private static void Release(AssemblyLoadContext? code)
    {
        lock (Holders)
        {
            foreach (var holder in Holders.ToList())
            {
                if (!holder.Forget(code))
                    Holders.Remove(holder);
            }
        }
    }
}
