namespace Lumwick.Platform;

/// <summary>The registered catalogs. A query without an app id asks those of every sub-app.</summary>
public static class Catalogs
{
    private static readonly List<ContentCatalog> Registered = [];
    private static readonly Dictionary<string, AppContent> Contents = [];

    static Catalogs() => Engine.Stopped += Clear;

    public static IReadOnlyList<ContentCatalog> All => Registered;

    /// <summary>Reads a catalog file and registers it. It stays registered when the handle is released.</summary>
    public static LoadHandle<ContentCatalog> LoadAsync(string path) => new CatalogLoad(path);

    public static void Add(ContentCatalog catalog) => Registered.Add(catalog);

    /// <summary>What was loaded through the catalog lives on until its handles are released.</summary>
    public static void Remove(ContentCatalog catalog)
    {
        // The sub-app may be updated before it comes back, so later loads must share nothing with earlier ones.
        if (Registered.Remove(catalog) && !Registered.Exists(other => other.AppId == catalog.AppId))
            Contents.Remove(catalog.AppId);
    }

    /// <summary>Removes every catalog.</summary>
    public static void Clear()
    {
        Registered.Clear();
        Contents.Clear();
    }

    /// <summary>The last location of an address; with a type, the last that provides exactly that type.</summary>
    public static ResourceLocation? Locate(string address, string? appId, Type? type = null) => Registered
        .Where(catalog => string.IsNullOrEmpty(appId) || catalog.AppId == appId)
        .SelectMany(catalog => catalog.Locations.GetValueOrDefault(address, []))
        .LastOrDefault(location => type is null || location.Provides(type));

    internal static AppContent ContentOf(string appId) =>
        Contents.TryGetValue(appId, out var content) ? content : Contents[appId] = new();

    private sealed class CatalogLoad : LoadHandle<ContentCatalog>
    {
        private readonly string _path;

        public CatalogLoad(string path)
        {
            _path = path;
            Engine.Post(WaitForCompletion);
        }

        private protected override ContentCatalog Produce()
        {
            var catalog = CatalogFile.Read(_path);
            Add(catalog);
            return catalog;
        }
    }
}
