/*
 * Builds a sub-app from its entries file, registers its catalog and loads its scenes from bundles.
 * LoadApp comes first, and Preload then stores the indexer on the sub-app, which Load depends on
 * to find scenes and UnloadAll takes away again.
 */
using Lumwick.Orvu.Assets;

namespace Lumwick.Orvu.SubAppSys.Tests;

/// <summary>The least of what a launch procedure plugs into the sub-app system and the scene service.</summary>
internal sealed class BundleLaunch : ISubAppLoader, ISubAppResPreloader, Scene.ISceneLoader
{
    public SubApp? LoadApp(string subAppId, SubAppLaunchMode mode)
    {
        var data = SubAppMan.GetData(subAppId);
        // Null tells the caller that there is no such sub-app, which it reports as an unknown id.
        if (data.GetBetterPerfFilePathSync(SubAppManUtil.FILE_NAME_ENTRIES) is not { } path)
            return null;

        var entries = LWJson.Deserialize<SubAppEntryData[]>(File.ReadAllText(path));
        return new(subAppId, mode, new() { Entries = entries, Options = SubAppManUtil.ReadLaunchOptions(data) ?? [] }, data);
    }

    public async Task Preload(SubApp subApp)
    {
        var path = await subApp.Data.GetBetterPerfFilePathAsync(SubAppManUtil.FILE_NAME_CATALOG);
        subApp.ResIndexer = await Res.AddIndexerAsync(new CatalogLoaderInfo { id = subApp.Id, catalogPath = path });
    }

    public Task UnloadAll(SubApp subApp)
    {
        // The indexer is still null when an unload comes before Preload has finished.
        if (subApp.ResIndexer is not null)
            Res.RemoveIndexer(subApp.ResIndexer);

        return Task.CompletedTask;
    }

    public async Task<Scene.ISceneActivator?> Load(string sceneName, Scene.LoadFrom from, SceneLoadMode loadSceneMode)
    {
        // The scene is looked up under the current sub-app's id, so that one must be set before a
        // scene is loaded.
        var id = SubAppSystem.CurrentSubApp!.Id;
        var scene = await Res.GetManager(id, id).LoadSceneAsync(sceneName, activateOnLoad: false);
        // The scene is loaded without being activated; the scene service decides when by calling
        // ActivateAsync.
        var activator = new { SceneRes = scene, IsAsyncOperation = true, ActivateAsync = (Func<Task>)scene.ActivateAsync };
        return scene.IsLoaded
            ? Stub.Of<Scene.ISceneActivator>(activator)
            : throw new FileNotFoundException($"No scene {sceneName}");
    }
}
