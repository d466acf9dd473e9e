namespace Lumwick.Orvu.Assets;

public sealed partial class AssetKit
{
    /// <summary>Opens bundles ahead of their use. They stay open until the content loader is torn down.</summary>
    public bool PreloadBundles(IReadOnlyList<ResourceLocation> locations)
    {
        if (locations.Count == 0)
        {
            Logger.Error("[PreloadAssetBundles] 预加载失败：资源列表不能为空");
            return false;
        }

        var load = StartPreload(locations);
        load.WaitForCompletion();
        return CheckPreloaded(load, locations[0]);
    }

    /// <inheritdoc cref="PreloadBundles"/>
    public async Task<bool> PreloadBundlesAsync(IReadOnlyList<ResourceLocation> locations, CancellationToken token)
    {
        if (locations.Count == 0)
        {
            Logger.Error("[PreloadAssetBundles]预加载失败：资源列表不能为空");
            return false;
        }

        ThrowIfCancellationRequested(token);
        var load = StartPreload(locations);
        await SettleAsync(load, token);
        return CheckPreloaded(load, locations[0]);
    }

    /// <summary>Whether any address of the key has a location.</summary>
    public bool HasStaticAsset(string? abPath, string? appId) =>
        !string.IsNullOrWhiteSpace(abPath)
        && BuildAddressNames(abPath).Exists(address => Catalogs.Locate(address, appId) is not null);

    /// <summary>The path of a file that a catalog lists and that the caller opens itself; null when there is none.</summary>
    public string? GetStaticAssetPath(string? abPath, string appId) =>
        FindStaticAsset(abPath, appId) is var (files, path) ? files.GetBetterPerfFilePathSync(path) : null;

    /// <inheritdoc cref="GetStaticAssetPath"/>
    public async Task<string?> GetStaticAssetPathAsync(string? abPath, CancellationToken token, string appId)
    {
        ThrowIfCancellationRequested(token);
        return FindStaticAsset(abPath, appId) is var (files, path) ? await files.GetBetterPerfFilePathAsync(path, token) : null;
    }

    private static LoadHandle StartPreload(IReadOnlyList<ResourceLocation> locations) =>
        ContentLoader.LoadBundleAsync(
            locations[0] with { Name = locations[0].InternalId, Dependencies = [.. locations.Skip(1)] });

    private bool CheckPreloaded(LoadHandle load, ResourceLocation first)
    {
        if (load.Status != LoadStatus.Succeeded)
            LogForLoadFailed("[PreloadAssetBundles] 预加载失败", first.InternalId, load.Error);

        return load.Status == LoadStatus.Succeeded;
    }

    private (ISubAppFiles Files, string Path)? FindStaticAsset(string? abPath, string appId)
    {
        if (string.IsNullOrWhiteSpace(abPath))
        {
            LogBlankKey(nameof(GetStaticAssetPath));
            return null;
        }

        if (SubAppFiles.FindInstalled(appId, createIfNull: false) is not { } files)
        {
            LogForLoadFailed($"[GetStaticAssetPath] 子包{appId}不存在", abPath);
            return null;
        }

        foreach (var address in BuildAddressNames(abPath))
        {
            if (Catalogs.Locate(address, appId) is { } location)
            {
                // An id that could not be mapped comes back as it was, and may be one that was refused for leaving its folder.
                var path = CatalogKitIdTransformer.Transform(location.InternalId);
                return CatalogKitIdTransformer.NamesSubApp(path) ? null : (files, path);
            }

            LogUnknownAddress(nameof(GetStaticAssetPath), address);
        }

        LogForLoadFailed("[GetStaticAssetPath] 无法找到正确的文件路径", abPath);
        return null;
    }
}
