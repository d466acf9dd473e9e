/*
 * Keeps a list of resource managers that are looked up by name, and passes indexer calls on to a
 * separately installed object. A lookup scans the list for a live manager and, if allowed, has the
 * factory make one and lists it. Disposal by name uses the same lookup without creating. The
 * factory and the indexer manager have to be set first; until then nothing new is created and
 * indexer calls give null or do nothing.
 */
namespace JQV;

/// <summary>The named resource managers, and the indexers that tell them where assets lie.</summary>
public static partial class Res
{
    /// <summary>
    /// Must stay above Module: static initialisers run in textual order, and Managers.Clear binds
    /// to this very list.
    /// </summary>
    private static readonly List<IResourceManager> Managers = [];
    private static readonly ServiceModule Module = new(nameof(Res), Managers.Clear);

    private static readonly ServiceSlot<IResourceManagerFactory> Factory =
        Module.Slot<IResourceManagerFactory>("_resourceManagerFactory");

    private static readonly ServiceSlot<IIndexerManager> Indexers = Module.Slot<IIndexerManager>("_indexerManager");

    public static void SetIndexerManager(IIndexerManager indexerManger) => Indexers.Value = indexerManger;

    public static void SetManagerFactory(IResourceManagerFactory managerFactory) => Factory.Value = managerFactory;

    /// <summary>The manager of that name. The app id matters only if it has to be created.</summary>
    public static IResourceManager GetManager(string name, string? appId = null) => GetManager(name, createIfNull: true, appId)!;

    public static IResourceManager? GetManager(string name, bool createIfNull, string? appId = null)
    {
        if (!Module.CheckInit())
            return null;

        // A manager disposed elsewhere is passed over, so its name can be given to a new one.
        var manager = Managers.Find(candidate => candidate.Name == name && !candidate.Disposed);
        if (manager is not null || !createIfNull || Factory.Value is not { } factory)
            return manager;

        // Dead entries are purged only here, just before the list grows.
        Managers.RemoveAll(candidate => candidate.Disposed);
        manager = factory.Create(name, appId);
        Managers.Add(manager);
        return manager;
    }

    public static IResourceManager? FindManager(string name) => GetManager(name, createIfNull: false);

    public static void DisposeManager(string name)
    {
        if (FindManager(name) is { } manager)
            DisposeManager(manager);
    }

    public static void DisposeManager(IResourceManager? manager)
    {
        if (!Module.CheckInit() || manager is null)
            return;

        // Taken off the list first, so that a lookup made during Dispose, or after it throws, no
        // longer finds this manager.
        Managers.Remove(manager);
        manager.Dispose();
    }

    public static IResIndexer? AddIndexer(object data) => Indexers.Ready?.AddIndexer(data);

    public static async Task<IResIndexer?> AddIndexerAsync(object data) =>
        Indexers.Ready is { } indexers ? await indexers.AddIndexerAsync(data) : null;

    public static void RemoveIndexer(IResIndexer? indexer)
    {
        if (Indexers.Ready is { } indexers && indexer is not null)
            indexers.RemoveIndexer(indexer);
    }
}
