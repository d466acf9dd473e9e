/*
 * Lends out sound nodes and takes them back for reuse. The children of the parent node are the
 * idle stock, so no separate list of them exists. Set only queues a node; PoolScript, running on
 * the parent, calls TakeInPending in each frame to move queued nodes under the parent or destroy
 * the surplus. Get detaches a child and hands it out in the active scene.
 */
namespace JQV.Impl.Audio;

/// <summary>
/// Keeps idle sound nodes as the children of one node. A node that is handed back is taken in at the next frame.
/// </summary>
public sealed class SimpleAudioObjectPool : Aud.IAudioObjectPool
{
    /// <summary>
    /// Returned but not yet idle: Get does not see these, so a node is not lent again before it has
    /// been taken in.
    /// </summary>
    private readonly List<SceneNode> _pendingPool = [];
    private readonly SceneNode _parent;
    /// <summary>
    /// Dispose destroys the parent only if the pool made it.
    /// </summary>
    private readonly bool _selfGeneratedParent;
    private bool _disposed;

    public SimpleAudioObjectPool(SceneNode parentObj, int capacity, int maxCapacity)
    {
        _parent = parentObj ?? throw new ArgumentNullException(nameof(parentObj));
        (Capacity, MaxCapacity) = (capacity, maxCapacity);
        parentObj.AddComponent<PoolScript>().Pool = this;
    }

    public SimpleAudioObjectPool(string name, int capacity, int maxCapacity)
        : this(new SceneNode($"[SimpleAudioObjectPool({name})]"), capacity, maxCapacity) => _selfGeneratedParent = true;

    /// <summary>Whether the pool grows beyond <see cref="Capacity"/>, up to <see cref="MaxCapacity"/>.</summary>
    public bool AutoExpand { get; set; } = true;

    /// <summary>
    /// Compared with the idle nodes alone; those lent out do not count.
    /// </summary>
    public int Capacity { get; set; }

    public int MaxCapacity { get; set; }

    /// <summary>The most recently returned node that the filter accepts, or else a new one, in the active scene.</summary>
    public SceneNode Get(Func<SceneNode, bool>? itemFilter = null)
    {
        if (_parent.IsDestroyed)
            throw new ObjectDisposedException(null, "The parent node has been disposed.");

        ObjectDisposedException.ThrowIf(_disposed, this);
        // The filter is not asked about a node made new.
        if (_parent.Transform.ChildCount == 0)
            return AudioMonitor.CreateSource().Node;

        var node = Choose(itemFilter);
        // Off the parent it no longer counts as idle, and it must leave the parent's scene, which
        // may not be the active one.
        node.Transform.SetParent(null, keepWorldPose: false);
        node.MoveTo(Scenes.Active);
        return node;
    }

    public void Set(SceneNode? node)
    {
        // A null, destroyed or inactive node is ignored, as is any node once the parent is gone.
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_parent.IsAlive() && IsUsable(node))
            _pendingPool.Add(node!);
    }

    public void DisposeObject(SceneNode node) => node.Destroy();

    /// <summary>Destroys the idle nodes.</summary>
    public void Purge()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        while (_parent.Transform.Children is [.., var last])
        {
            // Detached first, so that it leaves Children at once and the loop moves on to the
            // next.
            last.SetParent(null);
            DisposeObject(last.Node);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;

        // Purge throws once the pool is disposed, so it runs before the flag is set.
        if (_parent.IsAlive())
            Purge();

        // Queued nodes are not children yet, so Purge has missed them.
        _pendingPool.ForEach(DisposeObject);
        _disposed = true;
        if (_selfGeneratedParent)
            _parent.Destroy();
    }

    private static bool IsUsable(SceneNode? node) => node.IfAlive() is { ActiveInHierarchy: true };

    /// <summary>
    /// Drops the clip, so an idle node does not hold on to it. Loop and mute are left for
    /// AudioChannel.Prepare to set.
    /// </summary>
    private static void Reset(AudioSource source)
    {
        source.Clip = null;
        source.OutputGroup = null;
        source.SpatialBlend = source.StereoPan = 0;
        source.Pitch = source.Volume = 1;
    }

    private SceneNode Choose(Func<SceneNode, bool>? itemFilter)
    {
        var idle = _parent.Transform.Children;
        for (var i = idle.Length - 1; i >= 0; i--)
        {
            if (itemFilter?.Invoke(idle[i].Node) ?? true)
                return idle[i].Node;
        }

        EngineLog.Warning("无法从池中选中适合的对象，可能需要检查itemFilter参数是否过于苛刻");
        // Every idle node was refused, so a copy of the first is lent, though the filter has not
        // accepted it. Get has made sure that there is one.
        return idle[0].Node.Instantiate();
    }

    private void TakeInPending()
    {
        foreach (var node in _pendingPool)
        {
            // Checked again, since a node may have been destroyed or deactivated after it was
            // queued.
            if (IsUsable(node))
                TakeIn(node);
        }

        _pendingPool.Clear();
    }

    /// <summary>
    /// With 20, 50 and AutoExpand, a node that finds 30 idle is kept, and one that finds 50 is
    /// destroyed with an error. Without AutoExpand, one that finds 20 is destroyed silently.
    /// </summary>
    private void TakeIn(SceneNode node)
    {
        var count = _parent.Transform.ChildCount;
        var mayGrow = count < Capacity || AutoExpand;
        if (mayGrow && count < MaxCapacity)
        {
            node.Transform.SetParent(_parent.Transform, keepWorldPose: false);
            Reset(node.GetOrAddComponent<AudioSource>());
            return;
        }

        if (mayGrow)
            EngineLog.Error("缓存池溢出!请检查缓存操作是否正确!");

        DisposeObject(node);
    }

    private sealed class PoolScript : SceneBehaviour
    {
        public SimpleAudioObjectPool? Pool { get; set; }

        protected override void OnFrame()
        {
            // A parent supplied by the caller outlives the pool, so the script has to end itself.
            if (Pool is { _disposed: false })
                Pool.TakeInPending();
            else
                Destroy();
        }
    }
}
