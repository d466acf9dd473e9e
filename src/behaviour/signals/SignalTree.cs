using Lumwick.Platform;
using Verdalis;

namespace CobaltMarten;

/// <summary>All subscriptions, arranged by pattern for delivery and by destroyable owner for removal.</summary>
internal sealed class SignalTree
{
    private const int MaxNesting = byte.MaxValue;

    // Also keeps a destroyable owner alive while it listens, as nothing else may hold the wrapper of an engine object.
    private readonly Dictionary<IDestroyable, Ownership> _owners = new(ReferenceEqualityComparer.Instance);
    private readonly SignalNode _root;
    private int _nesting;

    public SignalTree() => _root = new SignalNode(Disown);

    public bool IsEmpty => _root.IsEmpty && _owners.Count == 0;

    public int ListenerCount => _root.ListenerCountBelow;

    public void Add(ReadOnlySpan<char> topic, SignalListener listener)
    {
        using var pattern = SignalTopicInfo.Get(topic);
        ArgumentNullException.ThrowIfNull(listener.Action, "action");
        if (listener.IsDead)
        {
            DLog.LogError("refObj is null");
            return;
        }

        TopicSyntax.CheckPattern(pattern);
        var node = _root;
        for (var i = 0; i < pattern.SegmentCount; i++)
            node = node.GetOrAddChild(pattern.GetSegment(i));

        node.Add(listener);
        if (listener.RefObj is IDestroyable owner)
            (_owners.GetValueOrDefault(owner) ?? AddOwner(owner)).Listeners.Add(listener);
    }

    /// <summary>Removes listeners of exactly one pattern; its wildcards are taken literally.</summary>
    public void Remove(ReadOnlySpan<char> topic, Predicate<SignalListener> match)
    {
        using var pattern = SignalTopicInfo.Get(topic);
        var node = _root;
        for (var i = 0; i < pattern.SegmentCount; i++)
            node = node?.FindChild(pattern.GetSegment(i));

        node?.Remove(match);
    }

    public void RemoveEverywhere(Predicate<SignalListener> match) => _root.RemoveBelow(match);

    public void RemoveOwner(IDestroyable owner)
    {
        if (!_owners.TryGetValue(owner, out var ownership))
            return;

        // The order in which nodes go decides which slots later nodes get, and so the order of delivery.
        using var lease = ListPool<SignalNode>.Rent(out var nodes);
        foreach (var listener in ownership.Listeners)
            nodes.Add(listener.Node!);

        nodes.Sort(SignalNode.CompareTreeOrder);
        foreach (var node in nodes)
            node.Remove(ownership.Owns);
    }

    public void Emit<T>(ReadOnlySpan<char> topic, T data)
    {
        if (TopicSyntax.HasWildcard(topic))
            throw new ArgumentException($"topic: {topic} 包含不允许的通配符");

        if (_nesting == MaxNesting)
            throw new StackOverflowException();

        using var info = SignalTopicInfo.Get(topic);
        using var lease = ListPool<SignalNode>.Rent(out var receivers);
        _nesting++;
        try
        {
            Collect(info, receivers);
            foreach (var node in receivers)
                node.Emit(info, data);
        }
        finally
        {
            _nesting--;
        }
    }

    /// <summary>Lists the nodes that match segment by segment, then those that end in "#", the shallowest first.</summary>
    private void Collect(SignalTopicInfo topic, List<SignalNode> nodes)
    {
        using var lease = ListPool<SignalNode>.Rent(out var restMatches);
        nodes.Add(_root);
        for (var level = 0; level < topic.SegmentCount && nodes.Count > 0; level++)
        {
            var segment = topic.GetSegment(level);
            var parents = nodes.Count;
            for (var i = 0; i < parents; i++)
                nodes[i].Match(segment, nodes, restMatches);

            nodes.RemoveRange(0, parents);
        }

        nodes.AddRange(restMatches);
    }

    private Ownership AddOwner(IDestroyable owner)
    {
        var ownership = new Ownership(this, owner);
        _owners.Add(owner, ownership);
        owner.OnDestroy?.AddListener(ownership.OnDestroy);
        return ownership;
    }

    private void Disown(SignalListener listener)
    {
        if (listener.RefObj is not IDestroyable owner || !_owners.TryGetValue(owner, out var ownership))
            return;

        ownership.Listeners.Remove(listener);
        if (ownership.Listeners.Count > 0)
            return;

        _owners.Remove(owner);
        owner.OnDestroy?.RemoveListener(ownership.OnDestroy);
    }

    /// <summary>The listeners of one owner. Its removal step is made once, its test only when the owner goes.</summary>
    private sealed class Ownership
    {
        private readonly SignalTree _tree;
        private readonly IDestroyable _owner;

        public Ownership(SignalTree tree, IDestroyable owner)
        {
            (_tree, _owner) = (tree, owner);
            OnDestroy = Remove;
        }

        public Action OnDestroy { get; }

        public Predicate<SignalListener> Owns => field ??= listener => listener.RefObj == _owner;

        public HashSet<SignalListener> Listeners { get; } = [];

        private void Remove() => _tree.RemoveOwner(_owner);
    }
}
