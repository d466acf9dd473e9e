namespace CobaltMarten;

/// <summary>
/// One segment of a subscribed pattern, with the listeners of exactly that pattern.
/// While it delivers, additions and removals wait for the outermost delivery to end. A node left empty leaves the tree.
/// </summary>
internal sealed class SignalNode
{
    // Most nodes are leaves, and most inner nodes have no listeners of their own: both are made when first needed.
    private Dictionary<string, SignalNode>? _children;
    private List<SignalListener>? _listeners;
    private readonly Action<SignalListener> _removed;
    private readonly string _segment = "";
    private readonly int _depth;

    // Siblings deliver in the order of their slots. A new child takes the slot that was freed last.
    private readonly int _slot;
    private Stack<int>? _freeSlots;

    private SignalNode? _parent;
    private SignalNode? _anySegment;
    private SignalNode? _anyRest;

    private int _deliveries;

    // The listeners that the deliveries under way call; the ones behind them joined since. 0 while idle.
    private int _deliveringCount;
    private bool _hasLeavers;

    /// <summary>Makes the root of a tree, which tells <paramref name="removed"/> of every listener that leaves it.</summary>
    public SignalNode(Action<SignalListener> removed) => _removed = removed;

    private SignalNode(SignalNode parent, string segment, int slot)
    {
        (_parent, _segment, _slot) = (parent, segment, slot);
        _removed = parent._removed;
        _depth = parent._depth + 1;
    }

    public bool IsEmpty => ListenerCount == 0 && (_children?.Count ?? 0) == 0;

    /// <summary>The listeners of this pattern and of every longer one beneath it.</summary>
    public int ListenerCountBelow => ListenerCount + (_children?.Values.Sum(child => child.ListenerCountBelow) ?? 0);

    private int ListenerCount => _listeners?.Count ?? 0;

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

    public SignalNode? FindChild(ReadOnlySpan<char> segment) =>
        _children is not null && _children.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(segment, out var child)
            ? child
            : null;

    public SignalNode GetOrAddChild(ReadOnlySpan<char> segment)
    {
        if (FindChild(segment) is { } existing)
            return existing;

        _children ??= [];
        var child = new SignalNode(this, segment.ToString(), _freeSlots is { Count: > 0 } ? _freeSlots.Pop() : _children.Count);
        _children.Add(child._segment, child);
        SetWildcard(child._segment, child);
        return child;
    }

    /// <summary>Appends the children that match one segment of a topic, and the one that matches all the rest.</summary>
    public void Match(ReadOnlySpan<char> segment, List<SignalNode> matches, List<SignalNode> restMatches)
    {
        if (_anyRest is not null)
            restMatches.Add(_anyRest);

        var (first, second) = (FindChild(segment), _anySegment);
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
        (_listeners ??= []).Add(listener);
    }

    public void Remove(Predicate<SignalListener> match)
    {
        for (var i = ListenerCount - 1; i >= 0; i--)
        {
            var listener = _listeners![i];
            if (!match(listener))
                continue;

            if (i < _deliveringCount)
            {
                _hasLeavers = listener.IsLeaving = true;
                continue;
            }

            _listeners!.RemoveAt(i);
            _removed(listener);
        }

        Trim();
    }

    /// <summary>Removes the matching listeners of every node below this one.</summary>
    public void RemoveBelow(Predicate<SignalListener> match)
    {
        if (_children is null)
            return;

        foreach (var child in _children.Values.OrderBy(child => child._slot).ToArray())
        {
            child.Remove(match);
            child.RemoveBelow(match);
        }
    }

    /// <summary>Calls the live listeners in the order they joined. An exception skips the later ones and passes on.</summary>
    public void Emit<T>(SignalTopicInfo topic, T data)
    {
        if (_deliveries++ == 0)
            _deliveringCount = ListenerCount;

        try
        {
            for (var i = 0; i < _deliveringCount; i++)
            {
                var listener = _listeners![i];
                if (listener.IsDead)
                    _hasLeavers = listener.IsLeaving = true;
                else
                    listener.Invoke(topic, data);
            }
        }
        finally
        {
            if (--_deliveries == 0)
                EndDelivery();
        }
    }

    private void EndDelivery()
    {
        _deliveringCount = 0;
        if (!_hasLeavers)
            return;

        _hasLeavers = false;
        Remove(static listener => listener.IsLeaving);
    }

    private void Trim()
    {
        if (!IsEmpty || _parent is not { } parent)
            return;

        _parent = null;
        parent._children!.Remove(_segment);
        parent.SetWildcard(_segment, null);
        if (parent is { IsEmpty: true, _parent: not null })
            parent.Trim();
        else
            (parent._freeSlots ??= []).Push(_slot);
    }

    private void SetWildcard(string segment, SignalNode? child)
    {
        if (segment == TopicSyntax.AnySegment)
            _anySegment = child;
        else if (segment == TopicSyntax.AnyRest)
            _anyRest = child;
    }
}
