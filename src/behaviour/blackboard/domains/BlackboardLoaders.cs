using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Supplies a domain with a blackboard. Where it supplies none, a temporary one stands in.</summary>
public interface IBlackboardLoader<in TKey>
{
    /// <summary>Whether <see cref="LoadAsync"/> is to be called rather than <see cref="Load"/>.</summary>
    bool IsAsyncOperation { get; }

    Task<IBlackboardContainer?> LoadAsync(TKey key);

    IBlackboardContainer? Load(TKey key);

    /// <summary>For the loader's owner to call; the framework never does.</summary>
    void Unload(TKey key);
}

/// <summary>Supplies the long-term blackboard of the domain with a given name.</summary>
public interface ILongTermBlackboardLoader : IBlackboardLoader<string>;

/// <summary>Supplies the blackboard of a scene.</summary>
public interface ISceneBlackboardLoader : IBlackboardLoader<SceneHandle>;

/// <summary>Supplies nothing, which leaves the domain with a temporary blackboard.</summary>
public sealed class DefaultLongTermBlackboardLoader : ILongTermBlackboardLoader
{
    public bool IsAsyncOperation => false;

    public Task<IBlackboardContainer?> LoadAsync(string name) => Task.FromResult(Load(name));

    public IBlackboardContainer? Load(string name) => null;

    public void Unload(string name)
    {
    }
}

/// <summary>Supplies the <see cref="SceneBlackboard"/> placed in the scene.</summary>
public sealed class SceneBlackboardLoader : ISceneBlackboardLoader
{
    public bool IsAsyncOperation => false;

    public Task<IBlackboardContainer?> LoadAsync(SceneHandle scene) => throw new NotSupportedException();

    public IBlackboardContainer? Load(SceneHandle scene) =>
        // A scene becomes the active one before its components are created, so its blackboard may not have registered yet.
        SceneBlackboard.Get(scene)
        ?? scene.Roots.Where(root => root.ActiveSelf)
            .SelectMany(root => root.GetComponentsBelow<SceneBlackboard>())
            .FirstOrDefault();

    public void Unload(SceneHandle scene)
    {
    }
}
