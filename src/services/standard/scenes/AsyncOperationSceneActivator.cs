namespace JQV.Impl.Switching;

/// <summary>Activates the scene of a finished load.</summary>
public sealed class AsyncOperationSceneActivator(string sceneName, SceneLoadOperation? operation) : Scene.ISceneActivator
{
    public Res.ISceneRes SceneRes { get; } = new BuiltInSceneRes(sceneName, operation?.Scene);

    public bool IsAsyncOperation => false;

    public void Activate() => operation?.AllowActivation = true;

    /// <exception cref="NotSupportedException">Always: this activator is synchronous.</exception>
    public Task ActivateAsync() => throw new NotSupportedException(
        $"The activator of the scene '{sceneName}' is synchronous; call {nameof(Activate)}.");
}
