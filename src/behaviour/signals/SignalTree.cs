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

    // Runs of segments that nodes fold recur, such as the wildcards after an entity's id; a few kinds are kept for all.
    private const int MaxKeptRuns = 64;

    // Also keeps a destroyable owner alive while it listens, as nothing else may hold the wrapper of an engine object.
    private readonly Dictionary<IDestroyable, Ownership> _owners = new(ReferenceEqualityComparer.Instance);
    private readonly SignalNode _root;
    private readonly Stack<SignalNode.ChildTable> _idleTables = new();

    // The nodes that deliver now, each once, in the order in which their outermost deliveries began: these end in reverse.
    private readonly List<Delivery> _deliveries = [];
    private readonly string[] _recentSegments = new string[RecentSegmentCount];
    private readonly HashSet<string> _runs = new(StringComparer.Ordinal);

    // The working lists of a walk over the tree: it calls nothing, so walks never overlap, even when deliveries do.
    private readonly List<SignalNode.Cursor> _cursors = [];
    private readonly List<SignalNode.Cursor> _nextCursors = [];
    private readonly List<SignalNode> _restMatches = [];
    private int _nextRecentSegment;
    private int _nesting;

    // A text that outlives the nodes anyway, which new nodes of the same segment take instead of a copy.
    private string? _sharedSegment;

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
        var count = pattern.SegmentCount;
        for (var i = 0; i < count;)
        {
            var segment = pattern.GetSegment(i);
            if (node.FindChild(segment, out var run) is { } child)
            {
                // A run that the pattern does not follow all the way unfolds, and the pattern goes on through its nodes.
                if (run is not null && !Follows(pattern, i + 1, run))
                {
                    node.Unfold(this, child, run);
                    continue;
                }

                (node, i) = (child, i + 1 + SegmentsIn(run));
                continue;
            }

            // The first listener of a pattern stands as its node, which is the new node that folds the rest of the pattern.
            var folds = i < count - 1 && node.HasChildren;
            var ends = folds || i == count - 1;
            node = node.AddChild(
                this, segment, ends ? listener : null, folds ? InternRun(pattern.GetSegmentsFrom(i + 1)) : null);
            i = folds ? count : i + 1;
        }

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
        for (var i = 0; i < pattern.SegmentCount && node is not null;)
        {
            node = node.FindChild(pattern.GetSegment(i), out var run);
            if (run is not null && !Follows(pattern, i + 1, run))
                node = null;

            i += 1 + SegmentsIn(run);
        }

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

        if (_sharedSegment is { } shared && segment.SequenceEqual(shared))
            return shared;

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

    /// <summary>Lets the nodes that are made from now on for a segment of this text keep this very text.</summary>
    internal void ShareSegment(string? text) => _sharedSegment = text;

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

    /// <summary>Notes that the listener is to leave the node once its delivery ends.</summary>
    internal void MarkLeaving(int delivery, SignalListener listener)
    {
        ref var entry = ref CollectionsMarshal.AsSpan(_deliveries)[delivery];
        var leavers = entry.Leavers ??= ListPool<SignalListener>.Get();
        if (!leavers.Contains(listener))
            leavers.Add(listener);
    }

    /// <returns>Once the outermost delivery has ended, the listeners that wait to leave, if any, in a pooled list.</returns>
    internal List<SignalListener>? EndDelivery(int delivery)
    {
        ref var entry = ref CollectionsMarshal.AsSpan(_deliveries)[delivery];
        if (--entry.Nesting > 0)
            return null;

        var leavers = entry.Leavers;
        _deliveries.RemoveAt(delivery);
        return leavers;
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
        var (cursors, next, restMatches) = (_cursors, _nextCursors, _restMatches);
        try
        {
            cursors.Add(new(_root));
            for (var level = 0; level < topic.SegmentCount && cursors.Count > 0; level++)
            {
                var segment = topic.GetSegment(level);
                foreach (var cursor in cursors)
                    cursor.Match(segment, next, restMatches);

                cursors.Clear();
                (cursors, next) = (next, cursors);
            }

            // A node whose run goes on past the topic does not match it.
            foreach (var cursor in cursors)
            {
                if (cursor.Run is null)
                    nodes.Add(cursor.Node);
            }

            nodes.AddRange(restMatches);
        }
        finally
        {
            // So that the lists hold no node once the walk is over.
            cursors.Clear();
            next.Clear();
            restMatches.Clear();
        }
    }

    /// <summary>Whether the pattern goes on from that segment through every segment of the run, taken literally.</summary>
    private static bool Follows(SignalTopicInfo pattern, int from, string run)
    {
        if (from >= pattern.SegmentCount)
            return false;

        var rest = pattern.GetSegmentsFrom(from);
        return rest.StartsWith(run) && (rest.Length == run.Length || rest[run.Length] == TopicSyntax.Separator);
    }

    private static int SegmentsIn(string? run) => run is null ? 0 : run.AsSpan().Count(TopicSyntax.Separator) + 1;

    /// <summary>The text of a run that a new node folds, shared with the runs of the same segments.</summary>
    private string InternRun(ReadOnlySpan<char> run)
    {
        if (_runs.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(run, out var kept))
            return kept;

        var text = run.ToString();
        if (_runs.Count < MaxKeptRuns)
            _runs.Add(text);

        return text;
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

    /// <summary>A node's delivery under way: how many listeners it calls, how deep it nests, and which are to leave.</summary>
    private struct Delivery(SignalNode node, int listenerCount)
    {
        public readonly SignalNode Node => node;

        public readonly int ListenerCount => listenerCount;

        public int Nesting { get; set; } = 1;

        public List<SignalListener>? Leavers { get; set; }
    }

    /// <summary>A listener of a destroyable owner, and the node that holds it.</summary>
    private readonly record struct Membership(SignalListener Listener, SignalNode Node);

    /// <summary>An owner's listeners with their nodes, and the one that hears of the end.</summary>
    private struct Ownership(SignalListener end)
    {
        // Most owners listen once or twice, so the first two listeners stand here and only further ones take an array.
        private const int Inline = 2;

        private Membership _first;
        private Membership _second;
        private Membership[]? _more;

        /// <summary>
        /// Stays registered with the owner for as long as the owner listens, even once it has itself left the tree.
        /// </summary>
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
            var index = IndexOf(listener);
            if (index < 0)
                return;

            Count--;
            Set(index, this[Count]);
            Set(Count, default);
        }

        // From the end, where the latest listeners stand: a listener keeps no place of its own, so that it takes less room.
        private readonly int IndexOf(SignalListener listener)
        {
            for (var i = Count - 1; i >= 0; i--)
            {
                if (this[i].Listener == listener)
                    return i;
            }

            return -1;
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
