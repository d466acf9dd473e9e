using JQV.Impl.Switching;

namespace App.Main;

/// <summary>Loads built-in scenes by name and the scenes of sub-apps by key.</summary>
public sealed class AppSceneLoader : Scene.ISceneLoader
{
    private readonly SimpleSceneLoader _builtIn = new();

    /// <summary>Null when a sub-app's scene does not load.</summary>
    public async Task<Scene.ISceneActivator?> Load(string sceneName, Scene.LoadFrom from, SceneLoadMode loadSceneMode)
    {
        if (from != Scene.LoadFrom.AssetBundle)
            return await _builtIn.Load(sceneName, from, loadSceneMode);

        var scene = await AppGlobal.Res.LoadSceneAsync(sceneName, activateOnLoad: false, loadSceneMode == SceneLoadMode.Additive);
        if (scene.IsLoaded)
            return new BundleSceneActivator(scene);

        if (scene.Exception is { } failure)
            Log.Error($"加载失败： {sceneName} ==> {failure}");

        return null;
    }
}

/// <summary>Activates a sub-app's scene that was loaded and held back.</summary>
public sealed class BundleSceneActivator(Res.ISceneRes scene) : Scene.ISceneActivator
{
    public Res.ISceneRes SceneRes => scene;

    public bool IsAsyncOperation => true;

    public void Activate()
    {
    }

    public async Task ActivateAsync()
    {
        Log.Info($"=========== LoadSceneAsync Activate Start: {scene.AssetName}");
        await scene.ActivateAsync();
        Log.Info($"=========== LoadSceneAsync Activate End: {scene.AssetName}");
    }
}
