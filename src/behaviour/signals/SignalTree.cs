using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lumwick.Platform;
using Verdalis;

namespace CobaltMarten;

/// <summary>All subscriptions, arranged by pattern for delivery and by destroyable owner for removal.</summary>
internal sealed class SignalTree
{
    private const int MaxNesting = byte.MaxValue;

    // Tables of children that nodes left behind, with their room, for the next nodes that have more than one child. A stage
    // that is loaded again builds the same wide nodes, one for each kind of entity event, with a child for each entity.
    private const int MaxIdleTables = 16;

    // The segments named last: the patterns of one owner often share a segment, such as the id of an entity.
    private const int RecentSegmentCount = 4;

    // Also keeps a destroyable owner alive while it listens, as nothing else may hold the wrapper of an engine object.
    private readonly Dictionary<IDestroyable, Ownership> _owners = new(ReferenceEqualityComparer.Instance);
    private readonly SignalNode _root;
    private readonly Stack<SignalNode.ChildTable> _idleTables = new();

    // The nodes that deliver now, each once, in the order in which their outermost deliveries began: these end in reverse.
    private readonly List<Delivery> _deliveries = [];
    private readonly string[] _recentSegments = new string[RecentSegmentCount];
    private int _nextRecentSegment;
    private int _nesting;

    public SignalTree() => _root = new SignalNode();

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
        var last = pattern.SegmentCount - 1;
        for (var i = 0; i < last; i++)
            node = node.GetOrAddChild(this, pattern.GetSegment(i));

        // The first listener of a pattern stands as its node.
        if (last >= 0)
            node = node.GetOrAddChild(this, pattern.GetSegment(last), made: listener);

        node.Add(listener);
        if (listener.RefObj is IDestroyable owner)
            Own(owner, listener, node);
    }

    /// <summary>Removes listeners of exactly one pattern; its wildcards are taken literally.</summary>
    public void Remove<TMatch>(ReadOnlySpan<char> topic, in TMatch match)
        where TMatch : struct, IListenerMatch
    {
        using var pattern = SignalTopicInfo.Get(topic);
        var node = _root;
        for (var i = 0; i < pattern.SegmentCount; i++)
            node = node?.FindChild(pattern.GetSegment(i));

        node?.Remove(this, match);
    }

    public void RemoveEverywhere<TMatch>(in TMatch match)
        where TMatch : struct, IListenerMatch => _root.RemoveBelow(this, match);

    public void RemoveOwner(IDestroyable owner)
    {
        if (!_owners.TryGetValue(owner, out var ownership))
            return;

        // The order in which nodes go decides which slots later nodes get, and so the order of delivery.
        using var lease = ListPool<SignalNode>.Rent(out var nodes);
        for (var i = 0; i < ownership.Count; i++)
            nodes.Add(ownership[i].Node);

        nodes.Sort(SignalNode.CompareTreeOrder);
        var owns = new OwnerMatch(owner);
        foreach (var node in nodes)
            node.Remove(this, owns);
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
                node.Emit(this, info, data);
        }
        finally
        {
            _nesting--;
        }
    }

    /// <summary>
    /// Tells the owner's record that one of its listeners has left the tree, and lets the listener forget its owner and callback
    /// unless it still hears of the owner's end: it may go on standing as a node.
    /// </summary>
    internal void Disown(SignalListener listener)
    {
        if (listener.RefObj is not IDestroyable owner)
        {
            listener.Forget();
            return;
        }

        ref var ownership = ref CollectionsMarshal.GetValueRefOrNullRef(_owners, owner);
        if (Unsafe.IsNullRef(ref ownership))
        {
            listener.Forget();
            return;
        }

        ownership.Remove(listener);
        var end = ownership.End;
        if (ownership.Count > 0)
        {
            if (end != listener)
                listener.Forget();

            return;
        }

        _owners.Remove(owner);
        owner.RemoveDestroyListener(end);
        end.Forget();
        listener.Forget();
    }

    /// <summary>The text of a new node's segment, shared with the nodes of the same segment made just before.</summary>
    internal string Intern(ReadOnlySpan<char> segment)
    {
        if (segment is TopicSyntax.AnySegment)
            return TopicSyntax.AnySegment;

        if (segment is TopicSyntax.AnyRest)
            return TopicSyntax.AnyRest;

        foreach (var recent in _recentSegments)
        {
            if (recent is not null && segment.SequenceEqual(recent))
                return recent;
        }

        var text = segment.ToString();
        _recentSegments[_nextRecentSegment] = text;
        _nextRecentSegment = (_nextRecentSegment + 1) % RecentSegmentCount;
        return text;
    }

    /// <summary>
    /// Starts a delivery of the node. The outermost one fixes how many of the node's listeners every delivery of it calls: those
    /// that join later wait for the end.
    /// </summary>
    /// <returns>The place of the node's delivery, which stays the same until it ends.</returns>
    internal int BeginDelivery(SignalNode node, int listenerCount)
    {
        var index = FindDelivery(node);
        if (index < 0)
        {
            _deliveries.Add(new Delivery(node, listenerCount));
            return _deliveries.Count - 1;
        }

        CollectionsMarshal.AsSpan(_deliveries)[index].Nesting++;
        return index;
    }

    /// <returns>The place of the node's delivery, or -1 while it delivers nothing.</returns>
    internal int FindDelivery(SignalNode node)
    {
        for (var i = _deliveries.Count - 1; i >= 0; i--)
        {
            if (_deliveries[i].Node == node)
                return i;
        }

        return -1;
    }

    internal int DeliveringCount(int delivery) => _deliveries[delivery].ListenerCount;

    /// <summary>Notes that listeners are to leave the node once its delivery ends.</summary>
    internal void MarkLeavers(int delivery) => CollectionsMarshal.AsSpan(_deliveries)[delivery].HasLeavers = true;

    /// <returns>True when the outermost delivery has ended and some listeners wait to leave.</returns>
    internal bool EndDelivery(int delivery)
    {
        ref var entry = ref CollectionsMarshal.AsSpan(_deliveries)[delivery];
        if (--entry.Nesting > 0)
            return false;

        var hasLeavers = entry.HasLeavers;
        _deliveries.RemoveAt(delivery);
        return hasLeavers;
    }

    internal SignalNode.ChildTable RentTable() => _idleTables.TryPop(out var table) ? table : new();

    internal void ReturnTable(SignalNode.ChildTable table)
    {
        if (_idleTables.Count == MaxIdleTables)
            return;

        table.Clear();
        _idleTables.Push(table);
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

    private void Own(IDestroyable owner, SignalListener listener, SignalNode node)
    {
        if (!_owners.ContainsKey(owner))
        {
            // The owner's first listener hears of the owner's end for all of them, so the end needs no object of its own.
            owner.AddDestroyListener(listener);
            _owners.Add(owner, new Ownership(listener));
        }

        CollectionsMarshal.GetValueRefOrNullRef(_owners, owner).Add(listener, node);
    }

    /// <summary>A node's delivery under way: how many listeners it calls, how deep it nests, and whether some are to
    /// leave.</summary>
    private struct Delivery(SignalNode node, int listenerCount)
    {
        public readonly SignalNode Node => node;

        public readonly int ListenerCount => listenerCount;

        public int Nesting { get; set; } = 1;

        public bool HasLeavers { get; set; }
    }

    /// <summary>A listener of a destroyable owner, and the node that holds it.</summary>
    private readonly record struct Membership(SignalListener Listener, SignalNode Node);

    /// <summary>An owner's listeners with their nodes, each listener knowing its place here, and the one that hears of the
    /// end.</summary>
    private struct Ownership(SignalListener end)
    {
        // Most owners listen once or twice, so the first two listeners stand here and only further ones take an array.
        private const int Inline = 2;

        private Membership _first;
        private Membership _second;
        private Membership[]? _more;

        /// <summary>Stays registered with the owner for as long as the owner listens, even once it has itself left the
        /// tree.</summary>
        public readonly SignalListener End => end;

        public int Count { get; private set; }

        public readonly Membership this[int index] => index switch
        {
            0 => _first,
            1 => _second,
            _ => _more![index - Inline],
        };

        public void Add(SignalListener listener, SignalNode node)
        {
            listener.OwnerIndex = Count;
            if (Count >= Inline)
            {
                _more ??= new Membership[Inline];
                if (Count - Inline == _more.Length)
                    Array.Resize(ref _more, _more.Length * 2);
            }

            Set(Count, new Membership(listener, node));
            Count++;
        }

        /// <summary>Moves the last listener into the place of the one that goes.</summary>
        public void Remove(SignalListener listener)
        {
            var index = listener.OwnerIndex;
            if ((uint)index >= (uint)Count || this[index].Listener != listener)
                return;

            Count--;
            var last = this[Count];
            Set(index, last);
            last.Listener.OwnerIndex = index;
            Set(Count, default);
        }

        private void Set(int index, Membership membership)
        {
            switch (index)
            {
                case 0:
                    _first = membership;
                    break;
                case 1:
                    _second = membership;
                    break;
                default:
                    _more![index - Inline] = membership;
                    break;
            }
        }
    }
}

/// <summary>The listeners of one owner.</summary>
internal readonly struct OwnerMatch(object? owner) : IListenerMatch
{
    public bool Matches(SignalListener listener) => listener.RefObj == owner;
}

/// <summary>The listeners of one callback that hand it one target.</summary>
internal readonly struct TargetMatch(object target, Delegate action) : IListenerMatch
{
    public bool Matches(SignalListener listener) =>
        listener is OwnerCallListener call && ReferenceEquals(call.Target, target) && action.Equals(listener.Action);
}

/// <summary>The listeners of one callback, whatever their owner.</summary>
internal readonly struct ActionMatch(Delegate action) : IListenerMatch
{
    public bool Matches(SignalListener listener) => action.Equals(listener.Action);
}
