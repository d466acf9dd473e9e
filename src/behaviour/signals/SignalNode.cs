using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>
/// One segment of a subscribed pattern, with the listeners of exactly that pattern.
/// While it delivers, additions and removals wait for the outermost delivery to end. A node left empty leaves the tree.
/// </summary>
/// <remarks>
/// Most nodes are leaves with one listener, or inner nodes with one child, such as the pattern of one entity: a node keeps a
/// lone child or its lone listener in place, and takes a table of children from its tree only when a second child comes. The
/// listener that makes a leaf stands as that leaf itself, so that a pattern of one listener takes one object. A new node beside
/// others stands for the whole rest of its pattern, such as an entity's id and the wildcards after it: the nodes that it folds
/// would each have had one child only. Its run of further segments stands beside it in its siblings' table, and it unfolds as
/// soon as another pattern branches off inside the run. A node holds nothing but its segment, its parent and its content: its
/// depth follows from its parents, its place among its siblings stands in their table, and the state of a delivery under way
/// stands in the tree.
/// </remarks>
internal class SignalNode
{
    private string _segment = "";

    private SignalNode? _parent;

    // The children, the listeners, or a pair of both: most nodes have only one kind, which then needs no pair.
    private object? _content;

    /// <summary>Makes the root of a tree, or a node yet to be placed. The tree hands itself to each call that may make or drop
    /// nodes or listeners.</summary>
    public SignalNode()
    {
    }

    public bool IsEmpty => ListenerCount == 0 && ChildCount == 0;

    public bool HasChildren => Children is not null;

    /// <summary>The listeners of this pattern and of every longer one beneath it.</summary>
    public int ListenerCountBelow
    {
        get
        {
            var count = ListenerCount;
            if (Children is SignalNode only)
                count += only.ListenerCountBelow;

            if (Children is ChildTable table)
            {
                foreach (var child in table.Children)
                    count += child.Node.ListenerCountBelow;
            }

            return count;
        }
    }

    // Null, the lone child, or the table of children. Siblings deliver in the order of their slots, which the table holds. A new
    // child takes the slot that was freed last. While a node has never had two children at once, its child has slot 0 and no
    // slot waits, so the lone child needs no table.
    private object? Children
    {
        // A listener that stands as its pattern's node is this node's child when it is placed under this node.
        get => _content switch
        {
            ChildTable => _content,
            SignalNode only when only._parent == this => only,
            Both both => both.Children,
            _ => null,
        };
        set => _content = Join(value, Listeners);
    }

    // Null, the lone listener, or a list of them in the order they joined.
    private object? Listeners
    {
        get => _content switch
        {
            List<SignalListener> => _content,
            SignalListener only when only._parent != this => only,
            Both both => both.Listeners,
            _ => null,
        };
        set => _content = Join(Children, value);
    }

    private int ListenerCount => Listeners switch
    {
        null => 0,
        SignalListener => 1,
        _ => ((List<SignalListener>)Listeners).Count,
    };

    private int ChildCount => Children switch
    {
        null => 0,
        ChildTable table => table.Count,
        _ => 1,
    };

    // A topic has at most 17 segments.
    private int Depth
    {
        get
        {
            var depth = 0;
            for (var node = _parent; node is not null; node = node._parent)
                depth++;

            return depth;
        }
    }

    private int Slot => _parent?.Children is ChildTable siblings ? siblings.SlotOf(this) : 0;

    /// <summary>Orders nodes as a walk over the whole tree meets them.</summary>
    public static int CompareTreeOrder(SignalNode a, SignalNode b)
    {
        var (depthOfA, depthOfB) = (a.Depth, b.Depth);
        var byDepth = depthOfA.CompareTo(depthOfB);
        for (; depthOfA > depthOfB; depthOfA--)
            a = a._parent!;

        for (; depthOfB > depthOfA; depthOfB--)
            b = b._parent!;

        while (a._parent != b._parent)
            (a, b) = (a._parent!, b._parent!);

        return a == b ? byDepth : a.Slot.CompareTo(b.Slot);
    }

    /// <param name="run">The further segments that the child stands for, if it folds any.</param>
    public SignalNode? FindChild(ReadOnlySpan<char> segment, out string? run)
    {
        run = null;
        switch (Children)
        {
            case ChildTable table when table.TryFind(segment, out var child):
                run = child.Run;
                return child.Node;
            case SignalNode only when segment.SequenceEqual(only._segment):
                return only;
            default:
                return null;
        }
    }

    /// <param name="made">What stands as the child; otherwise a new node.</param>
    /// <param name="run">The further segments that the child stands for: only a child beside others can fold any.</param>
    public SignalNode AddChild(SignalTree tree, ReadOnlySpan<char> segment, SignalNode? made, string? run)
    {
        var child = made ?? new SignalNode();
        (child._parent, child._segment) = (this, tree.Intern(segment));
        if (Children is null)
        {
            Children = child;
            return child;
        }

        if (Children is not ChildTable table)
        {
            table = tree.RentTable();
            table.Add((SignalNode)Children, slot: 0);
            Children = table;
        }

        table.Add(child, table.FreeSlots is { Count: > 0 } free ? free.Pop() : table.Count, run);
        return child;
    }

    /// <summary>Puts back the nodes that a child's run stands for, each the lone child of the one before, so that another
    /// pattern can branch off them. The child keeps its place, and ends the run with its last segment.</summary>
    public void Unfold(SignalTree tree, SignalNode child, string run)
    {
        var head = new SignalNode { _segment = child._segment, _parent = this };
        ((ChildTable)Children!).Replace(child, head);
        var last = head;
        var rest = run.AsSpan();
        for (var end = rest.IndexOf(TopicSyntax.Separator); end >= 0; end = rest.IndexOf(TopicSyntax.Separator))
        {
            var inner = new SignalNode { _segment = tree.Intern(rest[..end]), _parent = last };
            last.Children = inner;
            last = inner;
            rest = rest[(end + 1)..];
        }

        // Its parent first, as a node tells its lone child from its lone listener by the child's parent.
        (child._parent, child._segment) = (last, tree.Intern(rest));
        last.Children = child;
    }

    /// <summary>Appends the children that match one segment of a topic, and the one that matches all the rest.</summary>
    public void Match(ReadOnlySpan<char> segment, List<Cursor> matches, List<SignalNode> restMatches)
    {
        if (Children is SignalNode only)
        {
            // A topic that is delivered holds no wildcard, so a lone child matches in one way at most.
            if (ReferenceEquals(only._segment, TopicSyntax.AnyRest))
                restMatches.Add(only);
            else if (ReferenceEquals(only._segment, TopicSyntax.AnySegment) || segment.SequenceEqual(only._segment))
                matches.Add(new Cursor(only));

            return;
        }

        if (Children is not ChildTable table)
            return;

        if (table.AnyRest.Node is { } anyRest)
            restMatches.Add(anyRest);

        var (first, second) = (table.TryFind(segment, out var exact) ? exact : default, table.AnySegment);
        if (first.Node is not null && second.Node is not null && first.Slot > second.Slot)
            (first, second) = (second, first);

        if (first.Node is not null)
            matches.Add(new Cursor(first.Node, first.Run));

        if (second.Node is not null)
            matches.Add(new Cursor(second.Node, second.Run));
    }

    public void Add(SignalListener listener)
    {
        switch (Listeners)
        {
            case null:
                Listeners = listener;
                break;
            case SignalListener only:
                Listeners = new List<SignalListener>(2) { only, listener };
                break;
            default:
                ((List<SignalListener>)Listeners).Add(listener);
                break;
        }
    }

    public void Remove<TMatch>(SignalTree tree, in TMatch match)
        where TMatch : struct, IListenerMatch
    {
        var delivery = tree.FindDelivery(this);
        var deliveringCount = delivery < 0 ? 0 : tree.DeliveringCount(delivery);
        for (var i = ListenerCount - 1; i >= 0; i--)
        {
            var listener = ListenerAt(i);
            if (!match.Matches(listener))
                continue;

            if (i < deliveringCount)
            {
                tree.MarkLeaving(delivery, listener);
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
        if (Children is SignalNode only)
        {
            only.Remove(tree, match);
            only.RemoveBelow(tree, match);
            return;
        }

        if (Children is not ChildTable table)
            return;

        using var lease = ListPool<Child>.Rent(out var children);
        children.AddRange(table.Children);
        children.Sort(static (a, b) => a.Slot.CompareTo(b.Slot));
        foreach (var child in children)
        {
            child.Node.Remove(tree, match);
            child.Node.RemoveBelow(tree, match);
        }
    }

    /// <summary>Calls the live listeners in the order they joined. An exception skips the later ones and passes on.</summary>
    public void Emit<T>(SignalTree tree, SignalTopicInfo topic, T data)
    {
        var delivery = tree.BeginDelivery(this, ListenerCount);
        try
        {
            var count = tree.DeliveringCount(delivery);
            for (var i = 0; i < count; i++)
            {
                var listener = ListenerAt(i);
                if (listener.IsDead)
                    tree.MarkLeaving(delivery, listener);
                else
                    listener.Invoke(topic, data);
            }
        }
        finally
        {
            if (tree.EndDelivery(delivery) is { } leavers)
            {
                Remove(tree, new LeavingMatch(leavers));
                ListPool<SignalListener>.Release(leavers);
            }
        }
    }

    private SignalListener ListenerAt(int index) =>
        Listeners as SignalListener ?? ((List<SignalListener>)Listeners!)[index];

    private void RemoveListenerAt(int index)
    {
        if (Listeners is List<SignalListener> many)
            many.RemoveAt(index);
        else
            Listeners = null;
    }

    private object? Join(object? children, object? listeners)
    {
        if (children is null || listeners is null)
            return children ?? listeners;

        if (_content is not Both both)
            return new Both(children, listeners);

        (both.Children, both.Listeners) = (children, listeners);
        return both;
    }

    private void Trim(SignalTree tree)
    {
        if (!IsEmpty || _parent is not { } parent)
            return;

        if (Children is ChildTable table)
            tree.ReturnTable(table);

        Children = null;
        var slot = 0;
        if (parent.Children is ChildTable siblings)
            slot = siblings.Remove(this);
        else
            parent.Children = null;

        // Only now, as the parent tells its lone child from its lone listener by the child's parent.
        _parent = null;

        if (parent is { IsEmpty: true, _parent: not null })
            parent.Trim(tree);
        else if (parent.Children is ChildTable parentTable)
            (parentTable.FreeSlots ??= new()).Push(slot);
    }

    /// <summary>The content of a node that has both children and listeners.</summary>
    private sealed class Both(object children, object listeners)
    {
        public object Children { get; set; } = children;

        public object Listeners { get; set; } = listeners;
    }

    /// <summary>A child in a table, with its slot and the further segments that it stands for, if it folds any.</summary>
    internal readonly record struct Child(SignalNode Node, int Slot, string? Run = null);

    /// <summary>A node that a walk over a topic has reached, with the part of its run that is still to match, if any.</summary>
    internal readonly record struct Cursor(SignalNode Node, string? Run = null, int At = 0)
    {
        /// <summary>Appends what matches the next segment: the children, or this node itself further along its run.</summary>
        public void Match(ReadOnlySpan<char> segment, List<Cursor> matches, List<SignalNode> restMatches)
        {
            if (Run is null)
            {
                Node.Match(segment, matches, restMatches);
                return;
            }

            var rest = Run.AsSpan(At);
            var end = EndOfSegment(rest);
            var wanted = end < 0 ? rest : rest[..end];
            if (wanted is TopicSyntax.AnyRest)
                restMatches.Add(Node);
            else if (wanted is TopicSyntax.AnySegment || segment.SequenceEqual(wanted))
                matches.Add(end < 0 ? new Cursor(Node) : this with { At = At + end + 1 });
        }

        // A plain loop, as segments are short: a search made for long texts costs more here than it saves.
        private static int EndOfSegment(ReadOnlySpan<char> run)
        {
            for (var i = 0; i < run.Length; i++)
            {
                if (run[i] == TopicSyntax.Separator)
                    return i;
            }

            return -1;
        }
    }

    /// <summary>The children of a node that has had more than one, which a tree lends out again once the node has gone.</summary>
    internal sealed class ChildTable
    {
        private readonly Dictionary<string, Child> _map = [];

        public Stack<int>? FreeSlots { get; set; }

        /// <summary>The child "+", if there is one; otherwise a child without a node.</summary>
        public Child AnySegment { get; private set; }

        /// <summary>The child "#", if there is one; otherwise a child without a node.</summary>
        public Child AnyRest { get; private set; }

        public int Count => _map.Count;

        public Dictionary<string, Child>.ValueCollection Children => _map.Values;

        public bool TryFind(ReadOnlySpan<char> segment, out Child child) =>
            _map.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(segment, out child);

        public int SlotOf(SignalNode child) => _map[child._segment].Slot;

        public void Add(SignalNode child, int slot, string? run = null)
        {
            var entry = new Child(child, slot, run);
            _map.Add(child._segment, entry);
            SetWildcard(child._segment, entry);
        }

        /// <summary>Puts another node of the same segment in the child's place, without a run.</summary>
        public void Replace(SignalNode child, SignalNode by)
        {
            var entry = new Child(by, _map[child._segment].Slot);
            _map[child._segment] = entry;
            SetWildcard(child._segment, entry);
        }

        /// <returns>The slot that the child had.</returns>
        public int Remove(SignalNode child)
        {
            _map.Remove(child._segment, out var entry);
            SetWildcard(child._segment, default);
            return entry.Slot;
        }

        public void Clear()
        {
            _map.Clear();
            FreeSlots?.Clear();
            AnySegment = AnyRest = default;
        }

        private void SetWildcard(string segment, Child child)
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
internal readonly struct LeavingMatch(List<SignalListener> leavers) : IListenerMatch
{
    public bool Matches(SignalListener listener) => leavers.Contains(listener);
}
