using System.Runtime.InteropServices;

namespace Lumwick.Platform;

public partial class Transform
{
    private ChildList? _children;

    /// <summary>Raised when a child is added, removed or put in another position.</summary>
    public event Action? ChildrenChanged
    {
        add => (_children ??= []).Changed += value;
        remove => _children?.Changed -= value;
    }

    public Transform? Parent { get; private set; }

    public Transform Root => Parent?.Root ?? this;

    /// <summary>Valid until the children change: copy them before a loop that re-parents or destroys at once.</summary>
    public ReadOnlySpan<Transform> Children => CollectionsMarshal.AsSpan(_children);

    public int ChildCount => Children.Length;

    /// <summary>The position among the parent's children, or among the scene's roots. A value out of range is clamped.</summary>
    public int SiblingIndex
    {
        get => Parent?._children!.IndexOf(this) ?? Node.RootIndex;
        set
        {
            if (Parent is null)
            {
                Node.RootIndex = value;
                return;
            }

            var siblings = Parent._children!;
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
            siblings.Changed.Raise();
        }
    }

    public Transform GetChild(int index) => Children[index];

    /// <summary>The descendant at a "/" path of names, active or not. The empty path is this transform.</summary>
    public Transform? Find(ReadOnlySpan<char> path)
    {
        if (path.IsEmpty)
            return this;

        var slash = path.IndexOf('/');
        var name = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? [] : path[(slash + 1)..];
        if (name is "..")
            return Parent?.Find(rest);

        foreach (var child in Children)
        {
            if (name.SequenceEqual(child.Name) && child.Find(rest) is { } found)
                return found;
        }

        return null;
    }

    /// <summary>True when this is <paramref name="ancestor"/> or lies beneath it.</summary>
    public bool IsWithin(Transform ancestor) => this == ancestor || (Parent?.IsWithin(ancestor) ?? false);

    /// <summary>Becomes the last child of <paramref name="parent"/>, or with null a root of the present scene.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent || Node.IsDying)
            return;

        if (parent is not null && parent.IsWithin(this))
            throw new InvalidOperationException($"\"{Node.Path}\" cannot be put beneath itself.");

        ObjectDisposedException.ThrowIf(parent is { IsDestroyed: true }, typeof(Transform));

        var (worldPosition, worldRotation, worldScale) = keepWorldPose ? (position, rotation, WorldScale) : default;
        Node.SetRootOf(parent is null ? Node.OwningScene : null);
        Unlink();
        Link(parent);
        OnReparented();
        if (keepWorldPose)
        {
            SetPose(worldPosition, worldRotation);
            localScale = Vector3.One;
            localScale = Unscale(worldScale, WorldScale);
        }

        AnnounceNewParent();
    }

    /// <summary>Runs after the parent has changed and before the world pose is put back.</summary>
    protected virtual void OnReparented()
    {
    }

    /// <summary>Joins a parent without raising any behaviour's callback.</summary>
    internal void Link(Transform? parent)
    {
        Parent = parent;
        Invalidate();
        if (parent is null)
            return;

        var siblings = parent._children ??= [];
        siblings.Add(this);
        siblings.Changed.Raise();
    }

    internal void Unlink()
    {
        var parent = Parent;
        Parent = null;
        if (parent?._children is { } siblings && siblings.Remove(this))
            siblings.Changed.Raise();
    }

    /// <summary>Keeps a destroyed transform from holding the rest of its tree in memory.</summary>
    internal void ForgetRelatives() => (Parent, _children, Moved) = (null, null, null);

    internal void TakePlaceOf(Transform old)
    {
        old.Invalidate();
        (Parent, _children, Moved) = (old.Parent, old._children, old.Moved);
        (_localRotation, _localScale, _version) = (old._localRotation, old._localScale, old._version);
        if (Parent?._children is { } siblings)
            siblings[siblings.IndexOf(old)] = this;

        foreach (var child in Children)
            child.Parent = this;

        localPosition = old.localPosition;
        old.ForgetRelatives();
        OnReparented();
        foreach (var child in Children)
            child.OnReparented();
    }

    private protected override void TearDown() =>
        EngineLog.Error($"The transform of \"{Node.Path}\" goes only with its node.", this);

    private void AnnounceNewParent()
    {
        using var _ = ListPool<SceneBehaviour>.Rent(out var behaviours);
        foreach (var behaviour in Node.GetComponentsBelow(behaviours, includeInactive: true))
            Guarded.Call(behaviour, static self => self.RaiseParentChanged());

        Node.RefreshActivation();
    }

    /// <summary>The children, with the listeners to their changes: so few transforms have listeners that they take no field of
    /// their own.</summary>
    private sealed class ChildList : List<Transform>
    {
        public Action? Changed { get; set; }
    }
}
