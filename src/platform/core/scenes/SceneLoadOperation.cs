namespace Lumwick.Platform;

/// <summary>What a loaded scene does to those that are open.</summary>
public enum SceneLoadMode
{
    /// <summary>Replaces the open scenes and becomes the active one.</summary>
    Single,
    Additive,
}

/// <summary>Where a scene comes from.</summary>
/// <param name="Path">Gives the scene its name.</param>
/// <param name="BuildRoots">Builds the top nodes. Its token is cancelled once the scene has been unloaded.</param>
public sealed record SceneSource(string Path, Func<CancellationToken, IReadOnlyList<SceneNode>> BuildRoots);

/// <summary>A scene load, made at the start of the next frame.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    private readonly SceneLoadMode _mode;
    private SceneSource? _source;
    private AsyncOperation? _activation;
    private bool _allowActivation = true;

    internal SceneLoadOperation(SceneSource source, SceneLoadMode mode)
    {
        _source = source;
        _mode = mode;
        Scenes.Enqueue(CompleteNow);
    }

    /// <summary>Valid once the load has succeeded.</summary>
    public SceneHandle Scene { get; private set; }

    /// <summary>
    /// With this off the load still completes, but the scene sleeps and replaces nothing until it is turned on.
    /// </summary>
    public bool AllowActivation
    {
        get => _allowActivation;
        set
        {
            _allowActivation = value;
            if (value && IsDone)
                ActivateAsync();
        }
    }

    /// <summary>Wakes a scene that was held back, at the start of the next frame.</summary>
    public AsyncOperation ActivateAsync()
    {
        _allowActivation = true;
        return _activation ??= Scenes.Enqueue(() => Scenes.Activate(Scene, _mode));
    }

    /// <summary>Makes the load at once, without the frame loop.</summary>
    public void CompleteNow()
    {
        if (_source is not { } source)
            return;

        _source = null;
        CompleteWith(() =>
        {
            Scene = Scenes.Build(source);
            if (_allowActivation)
                Scenes.Activate(Scene, _mode);
        });
    }
}
