/*
 * Serves resource requests by forwarding them to one asset kit, created together with the manager
 * and held in Raw until disposal. On the way it adds the manager's app id to lookups and loads,
 * and turns the release policy into the kit's load type. Loads, preloads and queries reach the kit
 * through Kit, which throws once the manager is disposed. Unloads go through Raw instead and then
 * do nothing, so holders may still release assets after disposal.
 */
namespace Lumwick.Orvu.Assets;

/// <summary>A resource manager over one asset kit, which it asks with its own app id.</summary>
public sealed class AssetKitResManager(string name, string? appId) : Res.IResourceManager
{
    public string Name => name;

    public string? AppId => appId;

    /// <summary>Null once the manager is disposed.</summary>
    public AssetKit? Raw { get; private set; } = new(name);

    public bool Disposed => Raw is null;

    private AssetKit Kit => Raw ?? throw new AssetKitDestoryedException(name);

    /// <summary>
    /// An empty id throws just as null does. The async caller gets the exception from its task, not
    /// from the call.
    /// </summary>
    private string RequiredAppId => string.IsNullOrEmpty(appId) ? throw new ArgumentNullException(nameof(AppId)) : appId;

    /// <summary>
    /// A policy outside these two throws here, so the load fails before the kit is asked; UnloadAll
    /// ignores such a policy.
    /// </summary>
    public static LoadType GetAssetLoadType(Res.ReleasePolicy releasePolicy) => releasePolicy switch
    {
        Res.ReleasePolicy.OnSceneChange => LoadType.Follow,
        Res.ReleasePolicy.Manual => LoadType.Manual,
        _ => throw new NotSupportedException($"There is no release policy {releasePolicy}."),
    };

    public bool HasAsset<T>(string assetUrl) => Kit.HasAsset<T>(assetUrl, appId);

    public async Task<bool> HasAssetAsync<T>(string assetUrl) => await Kit.HasAssetAsync<T>(assetUrl, appId);

    public Res.IRes<T> Load<T>(string assetUrl, Res.ReleasePolicy releasePolicy = Res.ReleasePolicy.OnSceneChange)
        where T : class => Kit.LoadAsset<T>(assetUrl, GetAssetLoadType(releasePolicy), appId);

    public async Task<Res.IRes<T>> LoadAsync<T>(
        string assetUrl, CancellationToken token, Res.ReleasePolicy releasePolicy = Res.ReleasePolicy.OnSceneChange)
        where T : class => await Kit.LoadAssetAsync<T>(assetUrl, token, GetAssetLoadType(releasePolicy), appId);

    public Res.ISceneRes LoadScene(string assetUrl, bool activateOnLoad = true, bool additive = false) =>
        Kit.LoadScene(assetUrl, activateOnLoad, additive, LoadType.Follow, appId);

    public async Task<Res.ISceneRes> LoadSceneAsync(string assetUrl, bool activateOnLoad = true, bool additive = false) =>
        await Kit.LoadSceneAsync(assetUrl, activateOnLoad, additive, LoadType.Follow, appId);

    public void Unload<T>(Res.IRes<T> res)
    {
        // A resource that is not an IAsset is skipped without an error.
        if (res is IAsset asset)
            Raw?.UnloadEntry(asset);
    }

    public void Unload(string assetUrl) => Raw?.UnloadAsset(assetUrl, appId);

    public void UnloadAll(Res.ReleasePolicy mode)
    {
        if (mode == Res.ReleasePolicy.OnSceneChange)
            Raw?.UnloadFollowSceneAssets(currentScenePath: null);
        else if (mode == Res.ReleasePolicy.Manual)
            Raw?.UnloadManualAssets(appId: null);
    }

    /// <summary>
    /// The spread casts and copies the whole list first, so one element of another type throws
    /// before any bundle is requested.
    /// </summary>
    public bool PreloadBundles(IReadOnlyList<object> locations) => Kit.PreloadBundles([.. locations.Cast<ResourceLocation>()]);

    public async Task<bool> PreloadBundlesAsync(IReadOnlyList<object> locations, CancellationToken token) =>
        await Kit.PreloadBundlesAsync([.. locations.Cast<ResourceLocation>()], token);

    public bool HasStaticAsset(string assetUrl) => Kit.HasStaticAsset(assetUrl, RequiredAppId);

    public string? GetStaticAssetPath(string assetUrl) => Kit.GetStaticAssetPath(assetUrl, RequiredAppId);

    public async Task<string?> GetStaticAssetPathAsync(string abPath, CancellationToken token) =>
        await Kit.GetStaticAssetPathAsync(abPath, token, RequiredAppId);

    public void Dispose()
    {
        var kit = Raw;
        // Cleared before ClearUp, so code that runs during the clean-up already sees a disposed
        // manager, and a second Dispose finds no kit.
        Raw = null;
        kit?.ClearUp();
    }
}
