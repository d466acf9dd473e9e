namespace Lumwick.Platform;

/// <summary>The load of a scene from a catalog. It releases itself when the scene is gone.</summary>
public sealed class SceneLoadHandle : BundledLoad<SceneHandle>
{
    private readonly SceneLoadMode _mode;
    private readonly bool _activateOnLoad;
    private SceneLoadOperation? _operation;

    internal SceneLoadHandle(ResourceLocation location, SceneLoadMode mode, bool activateOnLoad)
        : base(location) => (_mode, _activateOnLoad) = (mode, activateOnLoad);

    private SceneLoadOperation Operation => _operation ?? throw new InvalidOperationException($"\"{Location}\" is not loaded.");

    /// <summary>Wakes a scene that was held back, at the start of the next frame.</summary>
    public AsyncOperation ActivateAsync() => Operation.ActivateAsync();

    /// <summary>Unloads the scene at the start of the next frame.</summary>
    public AsyncOperation UnloadAsync() => Scenes.UnloadAsync(Operation.Scene);

    private protected override SceneHandle Produce(AssetStore store, IReadOnlyList<AssetBundle> bundles)
    {
        if (!Location.Provides(typeof(SceneHandle)))
            throw new InvalidCastException($"\"{Location}\" is no scene.");

        var source = store.Scene(Location.InternalId);
        _operation = Scenes.LoadAsync(source with { BuildRoots = BuildRoots }, _mode);
        _operation.AllowActivation = _activateOnLoad;
        _operation.CompleteNow();
        _operation.GetAwaiter().GetResult();
        return _operation.Scene;

        IReadOnlyList<SceneNode> BuildRoots(CancellationToken unloaded)
        {
            unloaded.Register(Release);
            return source.BuildRoots(unloaded);
        }
    }
}
