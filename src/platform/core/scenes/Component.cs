namespace Lumwick.Platform;

/// <summary>Something attached to a scene node. Create one with <see cref="SceneNode.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    private bool _inLastCallbacks;

    public SceneNode Node { get; internal set; } = null!;

    public Transform Transform => Node.Transform;

    /// <summary>The name of the node.</summary>
    public override string Name
    {
        get => Node?.Name ?? "";
        set => Node.Name = value;
    }

    /// <summary>The first component of this node that is a <typeparamref name="T"/>.</summary>
    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    /// <summary>Runs the component's last callbacks, leaving it alive for those of its neighbours.</summary>
    internal void BeginDestruction()
    {
        if (IsDying)
            return;

        IsDying = _inLastCallbacks = true;
        RunLastCallbacks();
        _inLastCallbacks = false;
    }

    /// <summary>A component whose last callback destroys its node lives until that callback has returned.</summary>
    internal void EndDestruction() => IsDestroyed = !_inLastCallbacks;

    private protected virtual void RunLastCallbacks() => RaiseDestroyed();

    private protected override void TearDown()
    {
        BeginDestruction();
        EndDestruction();
        Node?.Remove(this);
    }
}
