namespace JQV.Impl.Switching;

/// <summary>Loads the scenes that ship with the app, by name.</summary>
public sealed class SimpleSceneLoader : Scene.ISceneLoader
{
    public async Task<Scene.ISceneActivator?> Load(string sceneName, Scene.LoadFrom from, SceneLoadMode loadSceneMode)
    {
        if (from != Scene.LoadFrom.BuiltIn)
            throw new NotSupportedException($"{nameof(SimpleSceneLoader)} cannot load {sceneName} from {from}.");

        var operation = Scenes.LoadAsync(BuiltInResources.Scene(sceneName), loadSceneMode);
        await operation;
        return new AsyncOperationSceneActivator(sceneName, operation);
    }
}
