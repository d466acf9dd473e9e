namespace JQV.Impl.Switching;

/// <summary>The handle of a loaded built-in scene. Disposing it unloads the scene.</summary>
/// <param name="scene">By default the open scene of that name.</param>
public sealed class BuiltInSceneRes(string sceneName, SceneHandle? scene = null) : Res.ISceneRes
{
    public string AssetName => sceneName;

    public bool IsLoaded => true;

    public SceneHandle Result { get; } = scene ?? Scenes.Find(sceneName);

    public Exception? Exception => null;

    public void Activate()
    {
    }

    public Task ActivateAsync() => Task.CompletedTask;

    public void Dispose() => Scenes.UnloadAsync(Result);
}
