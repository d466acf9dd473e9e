/*
 * Loads scenes through one routine, shared by a blocking and an asynchronous entry that differ
 * only in how they wait. It tries the key's addresses in order and returns a handle for the first
 * that loads, or else an error handle. The handle enters none of the kit's tables, so the kit's
 * unload methods do not reach it and its release is left to the caller.
 */
namespace Lumwick.Orvu.Assets;

public sealed partial class AssetKit
{
    /// <summary>Holds the frame until the scene is loaded. Every call loads the scene anew.</summary>
    public SceneAsset LoadScene(string? abPath, bool activateOnLoad, bool additive, LoadType loadType, string? appId) =>
        LoadSceneCore(blocking: true, abPath, activateOnLoad, additive, loadType, appId).GetAwaiter().GetResult();

    /// <summary>Ends late in the frame in which the scene was loaded.</summary>
    public Task<SceneAsset> LoadSceneAsync(
        string? abPath, bool activateOnLoad, bool additive, LoadType loadType, string? appId) =>
        LoadSceneCore(blocking: false, abPath, activateOnLoad, additive, loadType, appId);

    /// <summary>When <paramref name="blocking"/>, nothing is awaited and the task is complete on return.</summary>
    private async Task<SceneAsset> LoadSceneCore(
        bool blocking, string? abPath, bool activateOnLoad, bool additive, LoadType loadType, string? appId)
    {
        var operation = blocking ? nameof(LoadScene) : nameof(LoadSceneAsync);
        // Raised inside an async method, so a caller of LoadSceneAsync meets it on awaiting the
        // task.
        ThrowIfDestoryed();
        if (string.IsNullOrWhiteSpace(abPath))
        {
            LogBlankKey(operation);
            return SceneAsset.Empty("", appId, new ArgumentNullException(nameof(abPath)));
        }

        foreach (var address in BuildAddressNames(abPath))
        {
            if (Catalogs.Locate(address, appId) is not { } location)
            {
                LogUnknownAddress(operation, address);
                continue;
            }

            var mode = additive ? SceneLoadMode.Additive : SceneLoadMode.Single;
            var load = ContentLoader.LoadSceneAsync(location, mode, activateOnLoad);
            if (blocking)
                load.WaitForCompletion();
            else
                await SettleAsync(load, CancellationToken.None);

            if (load.Status != LoadStatus.Succeeded)
            {
                LogFailedAddress(operation, address, abPath, load);
                continue;
            }

            // May end the language search: if "$hall" loaded as "en_hall" on a device set to
            // another language, later "$" keys try only the device's variant, if listed, and
            // "en_".
            SetRollbackLanguage(abPath, address);
            return new(address, appId)
            {
                Handle = load,
                ScenePath = location.InternalId,
                IsDone = true,
                loadType = loadType,
                additive = additive,
                activateOnLoad = activateOnLoad,
            };
        }

        // Failures of single addresses are muted during a language search, so this can be the
        // key's only error line.
        Logger.Error($"appId: {appId}, 加载错误： {abPath}");
        return SceneAsset.Empty(abPath, appId, exception: null);
    }
}
