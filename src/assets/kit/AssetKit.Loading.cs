namespace Lumwick.Orvu.Assets;

public sealed partial class AssetKit
{
    /// <summary>The keys of asynchronous loads that are still wanted. One whose key is unloaded gives up.</summary>
    private readonly HashSet<string> _asyncRecords = [];

    private readonly Dictionary<string, KitHandle> _loadingBundles = [];
    private readonly Dictionary<string, KitHandle> _finishedBundles = [];

    /// <summary>Whether the key is loaded as, or has a location of, exactly this type.</summary>
    public bool HasAsset<T>(string? abPath, string? appId)
    {
        ThrowIfDestoryed();
        return !string.IsNullOrWhiteSpace(abPath) && BuildAddressNames(abPath).Exists(address =>
            _finishedBundles.ContainsKey(GetKey<T>(address, appId)) || Catalogs.Locate(address, appId, typeof(T)) is not null);
    }

    /// <summary>As <see cref="HasAsset{T}"/>, and also true for a key that is being loaded.</summary>
    public async Task<bool> HasAssetAsync<T>(string? abPath, string? appId)
    {
        ThrowIfDestoryed();
        foreach (var address in string.IsNullOrWhiteSpace(abPath) ? [] : BuildAddressNames(abPath))
        {
            var key = GetKey<T>(address, appId);
            if (_finishedBundles.ContainsKey(key) || _loadingBundles.ContainsKey(key))
                return true;

            var location = Catalogs.Locate(address, appId, typeof(T));
            ThrowIfDestoryed();
            await TaskUtil.PostLateTick();
            if (location is not null)
                return true;
        }

        return false;
    }

    /// <summary>Holds the frame until the first address of the key that can be loaded has been.</summary>
    public BundleAsset<T> LoadAsset<T>(string? abPath, LoadType loadType, string? appId) where T : class
    {
        ThrowIfDestoryed();
        if (string.IsNullOrWhiteSpace(abPath))
            return RefuseBlankKey<T>(nameof(LoadAsset), appId);

        var scenePath = Scenes.Active.Path;
        Exception? lastError = null;
        foreach (var address in BuildAddressNames(abPath))
        {
            var key = GetKey<T>(address, appId);
            if (LoadFromCache<T>(key, loadType) is { } cached)
                return cached;

            if (LoadResourceLocation<T>(address, appId) is not { } location)
            {
                LogUnknownAddress(nameof(LoadAsset), address);
                continue;
            }

            var load = ContentLoader.LoadAssetAsync<T>(location);
            load.WaitForCompletion();
            if (load.Status != LoadStatus.Succeeded)
            {
                lastError = load.Error ?? lastError;
                LogFailedAddress(nameof(LoadAsset), address, key, load);
                continue;
            }

            SetRollbackLanguage(abPath, address);
            if (loadType != LoadType.Follow || Scenes.Active.Path == scenePath)
                return CompleteLoadAsset(Wrap(load, address, loadType, appId));

            load.Release();
            var message = $"[LoadAsset] {address} 加载过程中场景已经切换。加载时场景为{scenePath}，当前场景为{Scenes.Active.Path}";
            LogForLoadFailed(message, key, showWarning: true);
        }

        return CreateErrorAsset<T>(abPath, appId, lastError);
    }

    /// <summary>Ends late in a frame. A load whose key is unloaded meanwhile gives an error handle.</summary>
    public async Task<BundleAsset<T>> LoadAssetAsync<T>(string? abPath, CancellationToken token, LoadType loadType, string? appId)
        where T : class
    {
        ThrowIfDestoryed();
        ThrowIfCancellationRequested(token);
        if (string.IsNullOrWhiteSpace(abPath))
            return RefuseBlankKey<T>(nameof(LoadAssetAsync), appId);

        Exception? lastError = null;
        foreach (var address in BuildAddressNames(abPath))
        {
            ThrowIfCancellationRequested(token);
            var key = GetKey<T>(address, appId);
            if (LoadFromCache<T>(key, loadType) is { } cached)
                return cached;

            CheckLoadType(_loadingBundles.GetValueOrDefault(key), loadType);
            if (LoadResourceLocation<T>(address, appId) is not { } location)
            {
                LogUnknownAddress(nameof(LoadAssetAsync), key);
                continue;
            }

            var load = ContentLoader.LoadAssetAsync<T>(location);
            AddAsyncRecord(Wrap(load, address, loadType, appId), load);
            await SettleAsync(load, token);
            if (load.Status == LoadStatus.Failed)
            {
                lastError = load.Error;
                LogFailedAddress(nameof(LoadAssetAsync), address, key, load);
                continue;
            }

            if (!load.IsValid || !_asyncRecords.Contains(key))
                return DropUnwanted(load, key, appId);

            SetRollbackLanguage(abPath, address);
            return CompleteLoadAsset(Wrap(load, address, loadType, appId));
        }

        return CreateErrorAsset<T>(GetKey<T>(abPath, appId), appId, lastError);
    }

    /// <summary>A load type only ever widens, from following the scene to manual.</summary>
    private static void CheckLoadType(IAsset? asset, LoadType loadType)
    {
        if (asset is null || asset.loadType == loadType)
            return;

        var allowed = loadType == LoadType.Manual;
        Logger.Warning($"[LoadAssetAsync] 资源加载方式{(allowed ? "改变" : "不允许改变")}，旧：{asset.loadType}，新：{loadType}");
        asset.loadType = LoadType.Manual;
    }

    private static ResourceLocation? LoadResourceLocation<T>(string address, string? appId) =>
        Catalogs.Locate(address, appId, typeof(T)) ?? Catalogs.Locate(address, appId);

    /// <summary>Waits for a load and then for the end of the late phase. A cancellation releases the load.</summary>
    private static async Task SettleAsync(LoadHandle load, CancellationToken token)
    {
        await load;
        try
        {
            await TaskUtil.PostLateTick(token);
            ThrowIfCancellationRequested(token);
        }
        catch (OperationCanceledException)
        {
            load.Release();
            throw;
        }
    }

    private BundleAsset<T> Wrap<T>(LoadHandle<T> load, string address, LoadType loadType, string? appId) where T : class =>
        new(this, GetKey<T>(address, appId), appId)
        {
            Handle = load,
            Address = address,
            loadType = loadType,
            ScenePath = Scenes.Active.Path,
        };

    /// <summary>The stored handle of a key. One of another class of the same name, as in another sub-app, is unloaded.</summary>
    private BundleAsset<T>? LoadFromCache<T>(string key, LoadType loadType) where T : class
    {
        if (!_finishedBundles.TryGetValue(key, out var stored))
            return null;

        CheckLoadType(stored, loadType);
        if (stored is BundleAsset<T> { Handle.IsValid: true } cached)
        {
            Logger.Info($"[FindInFinished] 从缓存中加载: {key}");
            return cached;
        }

        UnloadEntry(stored);
        return null;
    }

    private void AddAsyncRecord(KitHandle pending, LoadHandle load)
    {
        var key = pending.FullName;

        // This entry answers for the earlier load too, which a scene switch must not end if it is manual.
        if (_loadingBundles.GetValueOrDefault(key) is { loadType: LoadType.Manual })
            pending.loadType = LoadType.Manual;

        _loadingBundles[key] = pending;
        _asyncRecords.Add(key);
        load.Completed += _ =>
        {
            if (_loadingBundles.GetValueOrDefault(key) == pending)
                _loadingBundles.Remove(key);

            if (!_asyncRecords.Contains(key))
                load.Release();
        };
    }

    /// <summary>Of overlapping loads of one key the first to finish is kept, and all callers get its handle.</summary>
    private BundleAsset<T> CompleteLoadAsset<T>(BundleAsset<T> loaded) where T : class
    {
        if (_finishedBundles.GetValueOrDefault(loaded.FullName) is BundleAsset<T> { Handle.IsValid: true } earlier)
        {
            loaded.Handle?.Release();
            CheckLoadType(earlier, loaded.loadType);
            return earlier;
        }

        loaded.IsDone = true;
        _finishedBundles[loaded.FullName] = loaded;

        // A tear-down releases loads without asking. An entry that stayed would keep the class of a sub-app that is gone.
        loaded.Handle?.Freed += loaded.Release;
        return loaded;
    }

    private BundleAsset<T> DropUnwanted<T>(LoadHandle<T> load, string key, string? appId) where T : class
    {
        var warning = $"[LoadAssetAsync] 异步记录中未找到，直接释放： {key}";
        Logger.Warning(warning);
        load.Release();
        return CreateErrorAsset<T>(key, appId, new Exception(warning));
    }

    private BundleAsset<T> RefuseBlankKey<T>(string operation, string? appId) where T : class
    {
        LogBlankKey(operation);
        return CreateErrorAsset<T>("", appId, new ArgumentNullException(typeof(T).FullName));
    }

    private BundleAsset<T> CreateErrorAsset<T>(string name, string? appId, Exception? exception) where T : class =>
        BundleAsset<T>.Empty(this, name, appId, exception);
}
