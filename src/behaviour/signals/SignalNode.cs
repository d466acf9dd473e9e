using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>
/// One segment of a subscribed pattern, with the listeners of exactly that pattern.
/// While it delivers, additions and removals wait for the outermost delivery to end. A node left empty leaves the tree.
/// </summary>
/// <remarks>
/// Most nodes are leaves with one listener, or inner nodes with one child, such as the pattern of one entity: a node keeps a
/// lone child and its listeners in place, and takes a table of children from its tree only when a second child comes.
/// </remarks>
internal sealed class SignalNode
{
    private readonly string _segment = "";

    // A topic has at most 17 segments, and a tree delivers at most 255 topics inside one another.
    private readonly byte _depth;

    // Siblings deliver in the order of their slots. A new child takes the slot that was freed last. While a node has never had
    // two children at once, its child has slot 0 and no slot waits, so the lone child needs no table.
    private readonly int _slot;

    private SignalNode? _parent;

    // Null, the lone child, or the table of children.
    private object? _children;

    // Null, the lone listener, or an array of them in the order they joined.
    private object? _listeners;
    private int _listenerCount;

    private ushort _deliveries;

    // The listeners that the deliveries under way call; the ones behind them joined since. 0 while idle.
    private int _deliveringCount;
    private bool _hasLeavers;

    /// <summary>Makes the root of a tree. The tree hands itself to each call that may make or drop nodes or listeners.</summary>
    public SignalNode()
    {
    }

    private SignalNode(SignalNode parent, string segment, int slot)
    {
        (_parent, _segment, _slot) = (parent, segment, slot);
        _depth = (byte)(parent._depth + 1);
    }

    public bool IsEmpty => _listenerCount == 0 && ChildCount == 0;

    /// <summary>The listeners of this pattern and of every longer one beneath it.</summary>
    public int ListenerCountBelow
    {
        get
        {
            var count = _listenerCount;
            if (_children is SignalNode only)
                count += only.ListenerCountBelow;

            if (_children is ChildTable table)
            {
                foreach (var child in table.Map.Values)
                    count += child.ListenerCountBelow;
            }

            return count;
        }
    }

    private int ChildCount => _children switch
    {
        null => 0,
        ChildTable table => table.Map.Count,
        _ => 1,
    };

    private SignalNode? AnySegmentChild => _children is ChildTable table ? table.AnySegment : OnlyChildIf(TopicSyntax.AnySegment);

    private SignalNode? AnyRestChild => _children is ChildTable table ? table.AnyRest : OnlyChildIf(TopicSyntax.AnyRest);

    /// <summary>Orders nodes as a walk over the whole tree meets them.</summary>
    public static int CompareTreeOrder(SignalNode a, SignalNode b)
    {
        var byDepth = a._depth.CompareTo(b._depth);
        while (a._depth > b._depth)
            a = a._parent!;

        while (b._depth > a._depth)
            b = b._parent!;

        while (a._parent != b._parent)
            (a, b) = (a._parent!, b._parent!);

        return a == b ? byDepth : a._slot.CompareTo(b._slot);
    }

    public SignalNode? FindChild(ReadOnlySpan<char> segment) => _children switch
    {
        ChildTable table => table.Map.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(segment, out var child) ? child : null,
        SignalNode only when segment.SequenceEqual(only._segment) => only,
        _ => null,
    };

    public SignalNode GetOrAddChild(SignalTree tree, ReadOnlySpan<char> segment)
    {
        if (FindChild(segment) is { } existing)
            return existing;

        var name = tree.Intern(segment);
        if (_children is null)
        {
            var first = new SignalNode(this, name, slot: 0);
            _children = first;
            return first;
        }

        if (_children is not ChildTable table)
        {
            table = tree.RentTable();
            table.Add((SignalNode)_children);
            _children = table;
        }

        var child = new SignalNode(this, name, table.FreeSlots is { Count: > 0 } free ? free.Pop() : table.Map.Count);
        table.Add(child);
        return child;
    }

    /// <summary>Appends the children that match one segment of a topic, and the one that matches all the rest.</summary>
    public void Match(ReadOnlySpan<char> segment, List<SignalNode> matches, List<SignalNode> restMatches)
    {
        if (AnyRestChild is { } anyRest)
            restMatches.Add(anyRest);

        var (first, second) = (FindChild(segment), AnySegmentChild);
        if (first?._slot > second?._slot)
            (first, second) = (second, first);

        if (first is not null)
            matches.Add(first);

        if (second is not null)
            matches.Add(second);
    }

    public void Add(SignalListener listener)
    {
        listener.Node = this;
        switch (_listeners)
        {
            case null:
                _listeners = listener;
                break;
            case SignalListener only:
                _listeners = new[] { only, listener };
                break;
            case SignalListener[] many:
                if (_listenerCount == many.Length)
                    Array.Resize(ref many, many.Length * 2);

                many[_listenerCount] = listener;
                _listeners = many;
                break;
        }

        _listenerCount++;
    }

    public void Remove<TMatch>(SignalTree tree, in TMatch match)
        where TMatch : struct, IListenerMatch
    {
        for (var i = _listenerCount - 1; i >= 0; i--)
        {
            var listener = ListenerAt(i);
            if (!match.Matches(listener))
                continue;

            if (i < _deliveringCount)
            {
                _hasLeavers = listener.IsLeaving = true;
                continue;
            }

            RemoveListenerAt(i);
            tree.Disown(listener);
        }

        Trim(tree);
    }

    /// <summary>Removes the matching listeners of every node below this one.</summary>
    public void RemoveBelow<TMatch>(SignalTree tree, in TMatch match)
        where TMatch : struct, IListenerMatch
    {
        if (_children is SignalNode only)
        {
            only.Remove(tree, match);
            only.RemoveBelow(tree, match);
            return;
        }

        if (_children is not ChildTable table)
            return;

        using var lease = ListPool<SignalNode>.Rent(out var children);
        children.AddRange(table.Map.Values);
        children.Sort(static (a, b) => a._slot.CompareTo(b._slot));
        foreach (var child in children)
        {
            child.Remove(tree, match);
            child.RemoveBelow(tree, match);
        }
    }

    /// <summary>Calls the live listeners in the order they joined. An exception skips the later ones and passes on.</summary>
    public void Emit<T>(SignalTree tree, SignalTopicInfo topic, T data)
    {
        if (_deliveries++ == 0)
            _deliveringCount = _listenerCount;

        try
        {
            for (var i = 0; i < _deliveringCount; i++)
            {
                var listener = ListenerAt(i);
                if (listener.IsDead)
                    _hasLeavers = listener.IsLeaving = true;
                else
                    listener.Invoke(topic, data);
            }
        }
        finally
        {
            if (--_deliveries == 0)
                EndDelivery(tree);
        }
    }

    private SignalNode? OnlyChildIf(string wildcard) =>
        _children is SignalNode only && ReferenceEquals(only._segment, wildcard) ? only : null;

    private SignalListener ListenerAt(int index) =>
        _listeners as SignalListener ?? ((SignalListener[])_listeners!)[index];

    private void RemoveListenerAt(int index)
    {
        _listenerCount--;
        if (_listeners is not SignalListener[] many)
        {
            _listeners = null;
            return;
        }

        Array.Copy(many, index + 1, many, index, _listenerCount - index);
        many[_listenerCount] = null!;
    }

    private void EndDelivery(SignalTree tree)
    {
        _deliveringCount = 0;
        if (!_hasLeavers)
            return;

        _hasLeavers = false;
        Remove(tree, default(LeavingMatch));
    }

    private void Trim(SignalTree tree)
    {
        if (!IsEmpty || _parent is not { } parent)
            return;

        _parent = null;
        if (_children is ChildTable table)
            tree.ReturnTable(table);

        _children = null;
        if (parent._children is ChildTable siblings)
            siblings.Remove(this);
        else
            parent._children = null;

        if (parent is { IsEmpty: true, _parent: not null })
            parent.Trim(tree);
        else if (parent._children is ChildTable parentTable)
            (parentTable.FreeSlots ??= new()).Push(_slot);
    }

    /// <summary>The children of a node that has had more than one, which a tree lends out again once the node has gone.</summary>
    internal sealed class ChildTable
    {
        public Dictionary<string, SignalNode> Map { get; } = [];

        public Stack<int>? FreeSlots { get; set; }

        public SignalNode? AnySegment { get; private set; }

        public SignalNode? AnyRest { get; private set; }

        public void Add(SignalNode child)
        {
            Map.Add(child._segment, child);
            SetWildcard(child._segment, child);
        }

        public void Remove(SignalNode child)
        {
            Map.Remove(child._segment);
            SetWildcard(child._segment, null);
        }

        public void Clear()
        {
            Map.Clear();
            FreeSlots?.Clear();
            AnySegment = AnyRest = null;
        }

        private void SetWildcard(string segment, SignalNode? child)
        {
            if (segment == TopicSyntax.AnySegment)
                AnySegment = child;
            else if (segment == TopicSyntax.AnyRest)
                AnyRest = child;
        }
    }
}

/// <summary>Which listeners a removal takes. A struct, so that removing allocates no delegate.</summary>
internal interface IListenerMatch
{
    bool Matches(SignalListener listener);
}

/// <summary>The listeners that were marked to go while their node delivered.</summary>
internal readonly struct LeavingMatch : IListenerMatch
{
    public bool Matches(SignalListener listener) => listener.IsLeaving;
}
