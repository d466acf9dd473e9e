namespace JQV.Impl.Switching;

/// <summary>Activates the scene of a finished load.</summary>
public sealed class AsyncOperationSceneActivator(string sceneName, SceneLoadOperation? operation) : Scene.ISceneActivator
{
    public Res.ISceneRes SceneRes { get; } = new BuiltInSceneRes(sceneName, operation?.Scene);

    public bool IsAsyncOperation => false;

    public void Activate() => operation?.AllowActivation = true;

    public Task ActivateAsync() => throw new NotImplementedException($"This activator is synchronous; call {nameof(Activate)}.");
}
