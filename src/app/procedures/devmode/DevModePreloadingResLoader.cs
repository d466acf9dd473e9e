using Lumwick.Orvu.Animation;

namespace App.Main;

/// <summary>The sub-app under development has no catalog to load; any other is preloaded as installed.</summary>
public sealed class DevModePreloadingResLoader : ISubAppResPreloader
{
    public async Task Preload(SubApp subApp)
    {
        if (subApp.Id == SubAppMan.DefaultSubAppId)
            Catalogs.Clear();
        else
            await BundlePreloadingResLoader.TryPreload(subApp);
    }

    public async Task UnloadAll(SubApp subApp)
    {
        if (subApp.Id != SubAppMan.DefaultSubAppId)
        {
            await BundlePreloadingResLoader.TryUnloadAll(subApp);
            return;
        }

        SimpleAnimationDatabase.Clear(subApp.Id);
        Catalogs.Clear();
    }
}
