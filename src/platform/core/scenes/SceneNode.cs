namespace Lumwick.Platform;

/// <summary>A named place in a scene that carries components. A node in no scene, such as a template, is never active.</summary>
public sealed partial class SceneNode : EngineObject
{
    public const int LayerCount = 32;

    private static int _count;
    private static int _contentsRevision;

    // The transform stays in the first place, whatever else the node holds, and so is the node's transform. Most nodes hold
    // one component beside it, which then takes the second place and needs no array; a node with more holds them all in an
    // array.
    private TwoComponents _firstComponents;
    private Component[]? _components;

    // Small, so that the count and the layer share the room that the flags leave beside them.
    private ushort _componentCount;
    private byte _layer;
    private LoadedScene? _rootOf;

    /// <summary>Creates an active node in the active scene.</summary>
    public SceneNode(string name = "Node")
        : this(name, parent: null)
    {
    }

    /// <summary>Creates an active node at the origin of <paramref name="parent"/>.</summary>
    public SceneNode(string name, Transform? parent)
        : this(name, new Transform(), activeSelf: true) => Attach(parent);

    /// <summary>Creates a node that belongs to no scene yet.</summary>
    /// <param name="componentCount">How many components the node is to have, its transform among them, if known.</param>
    internal SceneNode(string name, Transform transform, bool activeSelf, int componentCount = 0)
    {
        if (componentCount > TwoComponents.Length)
            _components = new Component[componentCount];

        Interlocked.Increment(ref _count);
        Name = name;
        ActiveSelf = activeSelf;
        _firstComponents[0] = transform;
        AddDormant(transform);
    }

    static SceneNode() => Engine.Stopped += () => _contentsRevision = 0;

    /// <summary>
    /// The nodes that have been made and not yet destroyed, templates too: a figure that keeps growing shows a leak.
    /// </summary>
    public static int Count => _count;

    /// <summary>
    /// Changes whenever any node gains or loses a component or changes its layer, so that a cache of what nodes hold knows
    /// when to look again.
    /// </summary>
    public static int ContentsRevision => Volatile.Read(ref _contentsRevision);

    public Transform Transform => (Transform)_firstComponents[0];

    public SceneNode? Parent => Transform.Parent?.Node;

    public bool ActiveSelf { get; private set; }

    public bool ActiveInHierarchy { get; private set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or >= LayerCount)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"A layer is a number from 0 to {LayerCount - 1}.");

            if (value != _layer)
                ContentsChanged();

            _layer = (byte)value;
        }
    }

    public string Tag { get; set; } = "";

    /// <summary>Invalid for a template and for a destroyed node.</summary>
    public SceneHandle Scene => new(OwningScene);

    /// <summary>The names from the root down to this node, joined by "/".</summary>
    public string Path => Parent is null ? Name : $"{Parent.Path}/{Name}";

    internal LoadedScene? OwningScene => Transform.Root.Node._rootOf;

    /// <summary>The position among the roots of the scene; 0 for a node that is none of them.</summary>
    internal int RootIndex
    {
        get => Math.Max(_rootOf?.Roots.IndexOf(this) ?? 0, 0);
        set
        {
            if (_rootOf?.Roots is not { } roots || !roots.Remove(this))
                return;

            roots.Insert(this, before: roots.At(Math.Max(value, 0)));
        }
    }

    /// <summary>The root before this one in its scene; null for the first and for a node that is no root.</summary>
    internal SceneNode? PreviousRoot { get; set; }

    /// <summary>The root after this one in its scene; null for the last and for a node that is no root.</summary>
    internal SceneNode? NextRoot { get; set; }

    /// <summary>The first active node with that name or "/" path, in any scene. A leading "/" starts at a root.</summary>
    public static SceneNode? Find(string path) => Scenes.FindNode(path);

    public void SetActive(bool active)
    {
        ActiveSelf = active;
        RefreshActivation();
    }

    /// <summary>Lets this node's root, with all beneath it, survive scene loads.</summary>
    public SceneNode KeepAcrossScenes()
    {
        Transform.Root.Node.MoveTo(Scenes.Persistent);
        return this;
    }

    /// <summary>Makes this node a root of <paramref name="scene"/>.</summary>
    public void MoveTo(SceneHandle scene)
    {
        var target = scene.Loaded ?? throw new ArgumentException("The scene is not loaded.", nameof(scene));
        Transform.SetParent(null);
        MoveTo(target);
    }

    /// <summary>
    /// Calls the method of that name on each behaviour of this node, and of its ancestors when <paramref name="upward"/>. The
    /// method takes the argument or nothing. Returns whether any behaviour had it.
    /// </summary>
    public bool Send(string method, object? argument = null, bool upward = false)
    {
        if (!ActiveInHierarchy)
            return false;

        using var _ = ListPool<SceneBehaviour>.Rent(out var receivers);
        for (var node = this; node is not null; node = upward ? node.Parent : null)
            node.AppendComponents(receivers);

        var received = false;
        foreach (var receiver in receivers)
            received |= !receiver.IsDestroyed && NamedMethods.TryCall(receiver, method, argument);

        return received;
    }

    /// <summary>Puts a node that is in no scene under a parent, or into the active scene, and wakes it.</summary>
    internal void Attach(Transform? parent)
    {
        if (parent is null)
            MoveTo(Scenes.ActiveLoaded);
        else
            Transform.SetParent(parent, keepWorldPose: false);
    }

    internal void SetRootOf(LoadedScene? scene)
    {
        if (scene == _rootOf)
            return;

        _rootOf?.Roots.Remove(this);
        _rootOf = scene;
        scene?.Roots.AddLast(this);
    }

    internal void RefreshActivation()
    {
        using var _ = ListPool<SceneBehaviour>.Rent(out var affected);
        UpdateActiveFlags(affected);
        Notify(affected);
    }

    /// <summary>Sets the flags of a whole subtree before any callback runs, and lists the behaviours to tell.</summary>
    internal void UpdateActiveFlags(List<SceneBehaviour> affected)
    {
        var active = ActiveSelf && !IsDying && (Parent?.ActiveInHierarchy ?? _rootOf is { IsAwake: true });
        if (active == ActiveInHierarchy)
            return;

        ActiveInHierarchy = active;
        AppendComponents(affected);
        foreach (var child in Transform.Children)
            child.Node.UpdateActiveFlags(affected);
    }

    internal static void Notify(List<SceneBehaviour> affected)
    {
        BehaviourPass.SortByExecutionOrder(affected);
        foreach (var behaviour in affected)
            behaviour.SyncWithNode();
    }

    private protected override void TearDown()
    {
        using var _ = ListPool<SceneNode>.Rent(out var dying);
        BeginDestruction(dying);

        // A destroy callback may put a node beneath one whose children have had their turn.
        while (FindLivingChild(dying) is { } latecomer)
            latecomer.BeginDestruction(dying);

        Transform.Unlink();
        SetRootOf(null);
        foreach (var node in dying)
            node.EndDestruction();
    }

    private static SceneNode? FindLivingChild(List<SceneNode> parents)
    {
        foreach (var parent in parents)
        {
            foreach (var child in parent.Transform.Children)
            {
                if (!child.Node.IsDying)
                    return child.Node;
            }
        }

        return null;
    }

    private void MoveTo(LoadedScene scene)
    {
        if (IsDying)
            return;

        SetRootOf(scene);
        RefreshActivation();
    }

    private void BeginDestruction(List<SceneNode> dying)
    {
        IsDying = true;
        dying.Add(this);
        RefreshActivation();

        using var componentLease = ListPool<Component>.Rent(out var components);
        components.AddRange(Components);
        foreach (var component in components)
            component.BeginDestruction();

        // A destroy callback may rescue a child by giving it another parent.
        using var childLease = ListPool<Transform>.Rent(out var children);
        children.AddRange(Transform.Children);
        foreach (var child in children)
        {
            if (child.Parent == Transform && !child.Node.IsDying)
                child.Node.BeginDestruction(dying);
        }
    }

    private void EndDestruction()
    {
        IsDestroyed = true;
        Interlocked.Decrement(ref _count);
        foreach (var component in Components)
            component.EndDestruction();

        // The transform stays, as the destroyed node's.
        (_firstComponents[1], _components, _componentCount) = (null!, null, 0);
        ContentsChanged();
        Transform.ForgetRelatives();
    }
}
