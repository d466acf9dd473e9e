namespace Lumwick.Orvu.Assets;

public sealed partial class AssetKit
{
    /// <summary>Unloads what is loaded under the addresses of a key, as whatever type.</summary>
    public void UnloadAsset(string? abPath, string? appId) => UnloadAsset(abPath, appId, _finishedBundles.Values);

    /// <summary>Unloads what is loaded under the addresses of a key as this type.</summary>
    public void UnloadAsset<T>(string? abPath, string? appId) where T : class =>
        UnloadAsset(abPath, appId, _finishedBundles.Values.OfType<BundleAsset<T>>());

    public void UnloadEntry(IAsset asset)
    {
        if (_finishedBundles.TryGetValue(asset.FullName, out var stored) && stored == asset)
            Unload([stored]);
    }

    public void UnloadAll()
    {
        Unload(_loadingBundles.Values.Concat(_finishedBundles.Values));
        _asyncRecords.Clear();
    }

    /// <summary>Unloads what follows a scene, or any scene for null, including loads in flight.</summary>
    public void UnloadFollowSceneAssets(string? currentScenePath) => Unload(_loadingBundles.Values.Concat(_finishedBundles.Values)
        .Where(asset => asset.loadType == LoadType.Follow && (currentScenePath is null || asset.ScenePath == currentScenePath)));

    /// <summary>Unloads the manual assets of one app id, or of all when it is empty.</summary>
    public void UnloadManualAssets(string? appId) => Unload(_finishedBundles.Values
        .Where(asset => asset.loadType == LoadType.Manual && (string.IsNullOrEmpty(appId) || asset.AppId == appId)));

    private void UnloadAsset(string? abPath, string? appId, IEnumerable<KitHandle> candidates)
    {
        if (string.IsNullOrEmpty(abPath))
            return;

        var addresses = BuildAddressNames(abPath);
        Unload(candidates.Where(asset => addresses.Contains(asset.Address) && (asset.AppId ?? "") == (appId ?? "")));
    }

    /// <summary>A key can have a load in flight beside its stored handle, so each table loses only the very handle.</summary>
    private void Unload(IEnumerable<KitHandle> assets)
    {
        foreach (var asset in assets.ToList())
        {
            var key = asset.FullName;
            var table = _finishedBundles.GetValueOrDefault(key) == asset ? _finishedBundles : _loadingBundles;
            if (table.GetValueOrDefault(key) == asset)
                table.Remove(key);

            _asyncRecords.Remove(key);
            asset.Cleanup();
        }
    }
}
