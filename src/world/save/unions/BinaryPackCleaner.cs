using System.Collections.Concurrent;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Makes the record encoding forget the types of a sub-app that unloads.</summary>
public static class BinaryPackCleaner
{
    private static readonly ConcurrentQueue<Type> RegisteredTypes = [];
    private static readonly Dictionary<Type, IUnloadableUnionLoader> UnionLoaders = [];

    // A stop leaves no sub-app running, and its loaders would keep its code and its members in the unions.
    static BinaryPackCleaner() => Engine.Stopped += Forget;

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
}
