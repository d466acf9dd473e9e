namespace Lumwick.Orvu.Assets;

/// <summary>Loads and removes the catalogs of sub-apps: one main catalog each, and any number under identifiers.</summary>
public static class CatalogKit
{
    static CatalogKit() => Engine.Stopped += CatalogDic.Clear;

    /// <summary>The loaded catalogs by sub-app id, in the order of their loading.</summary>
    public static OrderedDictionary<string, List<ContentCatalog>> CatalogDic { get; } = [];

    private static Log.ILogger Logger => AssetLoggers.Catalogs;

    public static void StartUp()
    {
        if (Sys.Info.IsPreviewMode)
            return;

        var (success, data) = Request.OpenProtocol("util/supportBundle");
        Logger.Info($"GoogleBundleEnabled: {success && data?.AsBool() is true}");
    }

    /// <summary>Null when the load fails or is cancelled, or the sub-app has a catalog already.</summary>
    public static async Task<ContentCatalog?> LoadCatalogAsync(
        string? catalogPath, string subAppId, CancellationToken token = default)
    {
        if (string.IsNullOrEmpty(catalogPath))
            return null;

        if (!CatalogDic.ContainsKey(subAppId))
            return await DoLoadCatalogAsync(catalogPath, subAppId, token);

        LogError(catalogPath, $"添加重复的SubAppId:{subAppId}");
        return null;
    }

    /// <summary>Null when the load fails or is cancelled. A catalog of that id which is loaded already is given again.</summary>
    public static async Task<ContentCatalog?> LoadSubCatalogAsync(
        string? catalogPath, string appId, string identifier, CancellationToken token = default)
    {
        if (string.IsNullOrEmpty(catalogPath))
            return null;

        if (CatalogsOf(appId).Find(catalog => catalog.AppId == appId && catalog.Id == identifier) is not { } loaded)
            return await DoLoadCatalogAsync(catalogPath, appId, token);

        Logger.Warning($"添加重复的SubAppId: {appId}  identifier: {identifier}");
        return loaded;
    }

    /// <summary>Removes all catalogs of a sub-app. False when the table does not know it.</summary>
    public static bool RemoveCatalog(string subAppId)
    {
        if (!CatalogDic.Remove(subAppId, out var catalogs))
            return false;

        catalogs.ForEach(catalog => Unregister(nameof(RemoveCatalog), subAppId, catalog));
        return true;
    }

    /// <summary>True for any identifier of a sub-app that the table knows, also when no catalog carries it.</summary>
    public static bool RemoveSubCatalog(string subAppId, string? identifier)
    {
        if (string.IsNullOrEmpty(identifier) || !CatalogDic.TryGetValue(subAppId, out var catalogs))
            return false;

        foreach (var catalog in catalogs.FindAll(catalog => catalog.Id == identifier && catalog.AppId == subAppId))
        {
            Unregister(nameof(RemoveSubCatalog), subAppId, catalog);
            catalogs.Remove(catalog);
        }

        return true;
    }

    /// <summary>The bundles of a sub-app's catalogs with that identifier, or of all its catalogs, for preloading.</summary>
    public static List<ResourceLocation> GetAssetBundleLocations(string subAppId, string? identifier = null) =>
    [
        .. CatalogDic.GetValueOrDefault(subAppId, [])
            .Where(catalog => string.IsNullOrEmpty(identifier) || catalog.Id == identifier)
            .SelectMany(catalog => catalog.Locations.TakeWhile(entry => ContentCatalog.IsBundleAddress(entry.Key)))
            .Select(entry => entry.Value[0])
            .DistinctBy(location => location.InternalId),
    ];

    /// <summary>Logs a failure and reports it as telemetry.</summary>
    public static void LogError(string key, string message, Exception? exception = null)
    {
        Logger.Error(exception is null ? $"{message}: {key}" : $"{message}: {key}\n{exception}");
        AssetKitTelemetry.Report("catalog", key, message, exception);
    }

    /// <summary>Loads a catalog into the table without looking for a duplicate; null on failure or cancellation.</summary>
    public static async Task<ContentCatalog?> DoLoadCatalogAsync(string catalogPath, string subAppId, CancellationToken token)
    {
        Logger.Info($"DoLoadCatalogAsync subAppId: {subAppId} catalogPath: {catalogPath}");
        var load = Catalogs.LoadAsync(catalogPath);
        await load;
        var catalog = load.Result;
        load.Release();

        if (token.IsCancellationRequested)
        {
            if (catalog is not null)
                Catalogs.Remove(catalog);

            Logger.Info(new OperationCanceledException(token));
            return null;
        }

        if (catalog is not null)
        {
            CatalogsOf(subAppId).Add(catalog);
            return catalog;
        }

        LogError(catalogPath, "catalog加载失败", load.Error);
        if (load.Error is not null)
            Logger.Exception(load.Error);

        return null;
    }

    private static List<ContentCatalog> CatalogsOf(string subAppId) =>
        CatalogDic.TryGetValue(subAppId, out var catalogs) ? catalogs : CatalogDic[subAppId] = [];

    private static void Unregister(string operation, string subAppId, ContentCatalog catalog)
    {
        Logger.Info($"{operation}: {subAppId}  => {catalog.Id}");
        Catalogs.Remove(catalog);
    }

    /// <inheritdoc cref="CustomIdTransormer"/>
    public class IdTransformer : CustomIdTransormer;
}
