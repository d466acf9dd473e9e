namespace Lumwick.Orvu.Assets;

/// <summary>Loads assets straight from one sub-app's bundle files, without catalogs. A group is a bundle file's path.</summary>
public static class AssetBundleManager
{
    public const string kManifestName = AssetBundleManifest.BundleName;

    private static readonly Dictionary<string, AssetBundle> Bundles = [];
    private static AssetBundle? _manifestBundle;
    private static AssetBundleManifest? _manifest;
    private static ISubAppFiles? _files;

    static AssetBundleManager() => Engine.Stopped += () =>
    {
        Cleanup();
        _files = null;
    };

    /// <summary>Reads a sub-app's manifest. The bundles of an earlier sub-app stay until <see cref="Cleanup"/>.</summary>
    public static async Task Init(ISubAppFiles data)
    {
        _files = data;
        if (await data.GetBetterPerfFilePathAsync(kManifestName) is not [_, ..] path)
        {
            Log.Info("Failed to load AssetBundle0!");
            return;
        }

        var bundle = await AssetBundle.LoadFromFileAsync(path).Task;
        _manifestBundle?.Unload(unloadAllLoadedObjects: false);
        (_manifestBundle, _manifest) = (bundle, null);
        if (bundle is null)
            Log.Info("Failed to load AssetBundle1!");
        else
            _manifest = bundle.LoadAsset<AssetBundleManifest>(nameof(AssetBundleManifest));
    }

    /// <summary>Opens a group with all that it depends on, and gives one of its assets; null when either is missing.</summary>
    /// <param name="bundleName">The name of the asset.</param>
    public static async Task<T?> LoadAssetAsync<T>(string? bundleName, string? groupName) where T : class
    {
        var manifest = _manifest ?? throw new InvalidOperationException("Please Init First!");
        if (string.IsNullOrEmpty(bundleName) || string.IsNullOrEmpty(groupName))
            return null;

        foreach (var dependency in manifest.GetAllDependencies(groupName))
        {
            Log.Info($"load Dependencies: {dependency}");
            await LoadAssetBundleAsync(dependency);
        }

        return (await LoadAssetBundleAsync(groupName))?.LoadAsset<T>(bundleName);
    }

    /// <summary>Opens one bundle file, once; null when it is missing or damaged.</summary>
    public static async Task<AssetBundle?> LoadAssetBundleAsync(string groupName)
    {
        if (Bundles.TryGetValue(groupName, out var cached))
            return cached;

        if (_files is null
            || await _files.GetBetterPerfFilePathAsync(groupName) is not [_, ..] path
            || await AssetBundle.LoadFromFileAsync(path).Task is not { } bundle)
        {
            return null;
        }

        // An overlapping load was quicker, and its caller may be using what it opened.
        if (!Bundles.TryAdd(groupName, bundle))
            bundle.Unload(unloadAllLoadedObjects: false);

        return Bundles[groupName];
    }

    public static void Unload(string groupName, bool unloadAllLoadedObjects)
    {
        if (Bundles.Remove(groupName, out var bundle))
            bundle.Unload(unloadAllLoadedObjects);
    }

    /// <summary>Unloads every group with its assets. Nothing more can be loaded before the next <see cref="Init"/>.</summary>
    public static void Cleanup()
    {
        _manifestBundle?.Unload(unloadAllLoadedObjects: false);
        (_manifestBundle, _manifest) = (null, null);
        foreach (var groupName in Bundles.Keys.ToList())
            Unload(groupName, unloadAllLoadedObjects: true);
    }
}
