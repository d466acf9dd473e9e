namespace Lumwick.Platform;

/// <summary>Names a loaded scene. It turns invalid when the scene is unloaded, and keeps its identity, name and path.</summary>
public readonly record struct SceneHandle
{
    private readonly LoadedScene? _scene;

    internal SceneHandle(LoadedScene? scene) => _scene = scene;

    public bool IsValid => Loaded is not null;

    /// <summary>False while the scene waits for its activation.</summary>
    public bool IsLoaded => Loaded is { IsAwake: true };

    public int Id => _scene?.Id ?? 0;

    public string Name => _scene?.Name ?? "";

    public string Path => _scene?.Path ?? "";

    /// <summary>A copy of the list of top nodes.</summary>
    public IReadOnlyList<SceneNode> Roots => Loaded?.Roots.ToArray() ?? [];

    internal LoadedScene? Loaded => _scene is { IsValid: true } ? _scene : null;

    public override string ToString() => Name;
}

internal sealed class LoadedScene(string path)
{
    private static int _lastId;

    public int Id { get; } = ++_lastId;

    public string Path => path;

    /// <summary>The file's name up to its first dot.</summary>
    public string Name { get; } = System.IO.Path.GetFileName(path).Split('.')[0];

    public SceneRoots Roots { get; } = new();

    /// <summary>Cancelled when the scene is gone.</summary>
    public CancellationTokenSource Lifetime { get; } = new();

    public bool IsValid => !Lifetime.IsCancellationRequested;

    /// <summary>Whether its nodes may be active.</summary>
    public bool IsAwake { get; set; }
}
