using System.Runtime.Loader;

namespace Lumwick.Platform;

/// <summary>The open scenes. One of them is active: new nodes go there.</summary>
public static class Scenes
{
    private static readonly List<LoadedScene> Open = [];
    private static readonly Queue<Action> Requests = [];
    private static LoadedScene? _active;

    /// <summary>Raised after the created and enabled callbacks of the scene's behaviours, and before their start.</summary>
    public static event Action<SceneHandle, SceneLoadMode>? Loaded;

    public static event Action<SceneHandle>? Unloaded;

    /// <summary>Raised with the previous and the new active scene, before the new one's behaviours are created.</summary>
    public static event Action<SceneHandle, SceneHandle>? ActiveChanged;

    public static SceneHandle Active
    {
        get => new(ActiveLoaded);
        set => SetActive(value.IsLoaded ? value.Loaded! : throw new ArgumentException("The scene is not loaded.", nameof(value)));
    }

    /// <summary>The open scenes in the order of their loading, those held back too.</summary>
    public static IReadOnlyList<SceneHandle> All => Open.ConvertAll(scene => new SceneHandle(scene));

    /// <summary>The <see cref="Time.Now"/> at which a scene last replaced all others.</summary>
    public static float LastSwitchTime { get; private set; }

    /// <summary>The home of nodes that survive scene loads.</summary>
    internal static LoadedScene Persistent { get; } = new("Persistent") { IsAwake = true };

    internal static LoadedScene ActiveLoaded => _active ??= Create("Untitled").Loaded!;

    private static IEnumerable<LoadedScene> OpenAndPersistent => Open.Append(Persistent);

    /// <summary>Opens an empty scene beside the others.</summary>
    public static SceneHandle Create(string name)
    {
        var scene = new LoadedScene(name) { IsAwake = true };
        Open.Add(scene);
        return new(scene);
    }

    public static SceneHandle Find(string name) => new(Open.FindLast(scene => scene.Name == name));

    public static SceneHandle Load(SceneSource source, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var scene = Build(source);
        Activate(scene, mode);
        return scene;
    }

    public static SceneLoadOperation LoadAsync(SceneSource source, SceneLoadMode mode = SceneLoadMode.Single) =>
        new(source, mode);

    /// <summary>Unloads at the start of the next frame. A scene that is gone by then is no error.</summary>
    public static AsyncOperation UnloadAsync(SceneHandle scene) => Enqueue(() => Unload(scene));

    public static void Unload(SceneHandle scene)
    {
        if (scene.Loaded is not { } loaded || !Open.Contains(loaded))
            return;

        if (loaded == _active)
            Close(loaded, successor: Open.Find(other => other != loaded && other.IsAwake) ?? Create("Untitled").Loaded);
        else
            Close(loaded, successor: null);
    }

    /// <summary>The components of every scene that are a <typeparamref name="T"/>, in scene order.</summary>
    public static List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var root in AwakeRoots().Where(root => includeInactive || root.ActiveSelf))
            root.AppendComponentsBelow(found, includeInactive);

        return found;
    }

    /// <summary>
    /// The first active node at a "/" path: from a root with a leading "/", otherwise from a node of that name anywhere. It
    /// allocates nothing, since content looks nodes up every frame.
    /// </summary>
    internal static SceneNode? FindNode(string path)
    {
        var anywhere = !path.StartsWith('/');
        var names = path.AsSpan().TrimStart('/');
        for (var index = 0; index <= Open.Count; index++)
        {
            var scene = index < Open.Count ? Open[index] : Persistent;
            if (!scene.IsAwake)
                continue;

            foreach (var root in scene.Roots)
            {
                if (Search(root, names, anywhere) is { } found)
                    return found;
            }
        }

        return null;
    }

    private static SceneNode? Search(SceneNode node, ReadOnlySpan<char> names, bool anywhere)
    {
        if (!node.ActiveInHierarchy)
            return null;

        var slash = names.IndexOf('/');
        var name = slash < 0 ? names : names[..slash];
        var rest = slash < 0 ? [] : names[(slash + 1)..];
        if (name.SequenceEqual(node.Name) && node.Transform.Find(rest) is { Node.ActiveInHierarchy: true } match)
            return match.Node;

        if (!anywhere)
            return null;

        foreach (var child in node.Transform.Children)
        {
            if (Search(child.Node, names, anywhere) is { } found)
                return found;
        }

        return null;
    }

    internal static AsyncOperation Enqueue(Action request)
    {
        var operation = new AsyncOperation();
        Requests.Enqueue(() => operation.CompleteWith(request));
        return operation;
    }

    /// <summary>Serves the requests made so far. Those that they lead to wait for the next frame.</summary>
    internal static void ServeRequests()
    {
        for (var count = Requests.Count; count > 0 && Requests.TryDequeue(out var request); count--)
            request();
    }

    internal static SceneHandle Build(SceneSource source)
    {
        var scene = new LoadedScene(source.Path);
        foreach (var root in source.BuildRoots(scene.Lifetime.Token))
            root.SetRootOf(scene);

        Open.Add(scene);
        return new(scene);
    }

    internal static void Activate(SceneHandle handle, SceneLoadMode mode)
    {
        if (handle.Loaded is not { IsAwake: false } scene)
            return;

        if (mode == SceneLoadMode.Single)
        {
            LastSwitchTime = Time.Now;
            var previous = _active;
            var replaced = Open.FindAll(other => other.IsAwake);
            _active = scene;
            replaced.ForEach(other => Close(other, successor: null));
            scene.IsAwake = true;
            ActiveChanged.Raise(new(previous), handle);
        }

        scene.IsAwake = true;
        using var _ = ListPool<SceneBehaviour>.Rent(out var behaviours);
        foreach (var root in scene.Roots)
            root.UpdateActiveFlags(behaviours);

        SceneNode.Notify(behaviours);

        // One of the callbacks may have unloaded or replaced it already.
        if (scene.IsValid)
            Loaded.Raise(handle, mode);
    }

    /// <summary>Destroys every node, without scene notices.</summary>
    internal static void Clear()
    {
        // A destroy callback may create a node, such as a singleton's. One that does so for ever must not hold up the quit,
        // so in the end the scenes are put to sleep: there a new node gets no callbacks.
        const int roundsAwake = 4;
        _active ??= Persistent;
        for (var round = 0; round < roundsAwake; round++)
            OpenAndPersistent.SelectMany(scene => scene.Roots).ToList().ForEach(root => root.DestroyNow());

        var scenes = OpenAndPersistent.ToList();
        scenes.ForEach(scene => scene.IsAwake = false);
        scenes.ForEach(DestroyRoots);

        Open.ToList().ForEach(scene => scene.Lifetime.Cancel());
        Open.Clear();
        Persistent.Roots.Clear();
        Requests.Clear();
        (_active, LastSwitchTime, Persistent.IsAwake) = (null, 0, true);
    }

    internal static int ListenerCount => Loaded.Count() + Unloaded.Count() + ActiveChanged.Count();

    internal static void ReleaseListeners(AssemblyLoadContext code) =>
        (Loaded, Unloaded, ActiveChanged) = (Loaded.Without(code), Unloaded.Without(code), ActiveChanged.Without(code));

    private static IEnumerable<SceneNode> AwakeRoots() =>
        OpenAndPersistent.Where(scene => scene.IsAwake).SelectMany(scene => scene.Roots);

    private static void SetActive(LoadedScene scene)
    {
        var previous = _active;
        _active = scene;
        if (previous != scene)
            ActiveChanged.Raise(new(previous), new SceneHandle(scene));
    }

    /// <summary>Nodes that destroy callbacks create go to the scene that is active afterwards.</summary>
    private static void Close(LoadedScene scene, LoadedScene? successor)
    {
        if (!Open.Remove(scene))
            return;

        _active = successor ?? _active;
        DestroyRoots(scene);
        scene.Lifetime.Cancel();
        if (scene.IsAwake)
            Unloaded.Raise(new(scene));

        if (successor is not null)
            ActiveChanged.Raise(new(scene), new SceneHandle(successor));
    }

    private static void DestroyRoots(LoadedScene scene)
    {
        // Children that a destroy callback sets free become roots, and go too.
        while (scene.Roots.FirstOrDefault(root => !root.IsDying) is { } root)
            root.DestroyNow();
    }
}
