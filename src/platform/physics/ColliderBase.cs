namespace Lumwick.Platform;

/// <summary>
/// What 3D and 2D colliders share. Sizes are in the node's own space; a collider without a body is static but may be moved.
/// </summary>
[ExecutionOrder(ExecutionOrderAttribute.First)]
public abstract class ColliderBase : SceneBehaviour
{
    /// <summary>A trigger stops nothing; it is a volume that reports what enters it.</summary>
    [Authored]
    public bool IsTrigger { get; set => field = Changed(value); }

    /// <summary>Changes whenever something other than the pose does.</summary>
    internal int Revision { get; private set; }

    protected override void OnParentChanged() => Outdate();

    internal void Outdate()
    {
        Revision++;
        OnOutdated();
    }

    private protected T Changed<T>(T value)
    {
        Outdate();
        return value;
    }

    private protected virtual void OnOutdated()
    {
    }
}
