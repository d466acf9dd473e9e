using Lumwick.Orvu.Animation;
using Lumwick.Orvu.Assets;

namespace App.Main;

/// <summary>Registers a sub-app's catalog and animations before it starts, and releases them when it unloads.</summary>
public sealed class BundlePreloadingResLoader : ISubAppResPreloader
{
    private const string AudioResources = "JQV.Aud";

    /// <summary>A sub-app without a catalog starts without resources.</summary>
    public static async Task TryPreload(SubApp subApp)
    {
        Catalogs.Clear();
        if (await subApp.Data.GetBetterPerfFilePathAsync(SubAppManUtil.FILE_NAME_CATALOG) is not { Length: > 0 } path)
        {
            Log.Error($"无法找到子包{subApp.Id}的catalog文件！子包寻址资源初始化失败！");
            return;
        }

        Log.Info($"[BundlePreloadingResLoader] appId: {subApp.Id} catalogPath: {path}");
        subApp.ResIndexer = await Res.AddIndexerAsync(new CatalogLoaderInfo { id = subApp.Id, catalogPath = path });
        LaunchCommon.LoadSimpleAnimationLibrary(subApp);
    }

    public static async Task TryUnloadAll(SubApp subApp)
    {
        SimpleAnimationDatabase.Clear(subApp.Id);
        if (subApp.ResIndexer is not { } indexer)
            return;

        Res.RemoveIndexer(indexer);
        if (Res.FindManager(AudioResources) is { } sounds)
        {
            sounds.UnloadAll(Res.ReleasePolicy.Manual);
            sounds.UnloadAll(Res.ReleasePolicy.OnSceneChange);
        }

        Catalogs.Clear();
        await UnusedAssets.UnloadAsync();
    }

    public Task Preload(SubApp subApp) => TryPreload(subApp);

    public Task UnloadAll(SubApp subApp) => TryUnloadAll(subApp);
}
