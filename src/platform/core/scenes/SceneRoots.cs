using System.Collections;

namespace Lumwick.Platform;

/// <summary>
/// The top nodes of a scene in their order. They are linked through the nodes themselves, so that a node leaves a crowded scene
/// at no cost and takes no entry object of its own.
/// </summary>
/// <remarks>As with the class library's collections, an enumeration fails once the roots change beneath it.</remarks>
internal sealed class SceneRoots : IEnumerable<SceneNode>
{
    private SceneNode? _first;
    private SceneNode? _last;
    private int _version;

    public int Count { get; private set; }

    /// <summary>The position among the roots, or -1 for a node that is none of them.</summary>
    public int IndexOf(SceneNode node)
    {
        var index = 0;
        for (var root = _first; root is not null; root = root.NextRoot, index++)
        {
            if (root == node)
                return index;
        }

        return -1;
    }

    /// <summary>The root at that position, or null past the last.</summary>
    public SceneNode? At(int index)
    {
        var root = _first;
        for (; root is not null && index > 0; index--)
            root = root.NextRoot;

        return root;
    }

    public void AddLast(SceneNode node) => Insert(node, before: null);

    /// <summary>Puts a node that is in no scene's roots before <paramref name="before"/>, or last with null.</summary>
    public void Insert(SceneNode node, SceneNode? before)
    {
        var previous = before is null ? _last : before.PreviousRoot;
        Link(previous, node);
        Link(node, before);
        Changed(+1);
    }

    /// <returns>False for a node that is none of the roots.</returns>
    public bool Remove(SceneNode node)
    {
        if (!Holds(node))
            return false;

        Link(node.PreviousRoot, node.NextRoot);
        (node.PreviousRoot, node.NextRoot) = (null, null);
        Changed(-1);
        return true;
    }

    /// <summary>Lets go of every root, which keeps its scene but stands in none of its roots.</summary>
    public void Clear()
    {
        for (var root = _first; root is not null;)
        {
            var next = root.NextRoot;
            (root.PreviousRoot, root.NextRoot) = (null, null);
            root = next;
        }

        (_first, _last) = (null, null);
        Changed(-Count);
    }

    public SceneNode[] ToArray()
    {
        var roots = new SceneNode[Count];
        var index = 0;
        for (var root = _first; root is not null; root = root.NextRoot)
            roots[index++] = root;

        return roots;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<SceneNode> IEnumerable<SceneNode>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // A node stands among the roots of its own scene or of none, and only its own scene's roots ask.
    private bool Holds(SceneNode node) => node.PreviousRoot is not null || _first == node;

    /// <summary>Makes the two neighbours, where null stands for the end of the roots on that side.</summary>
    private void Link(SceneNode? previous, SceneNode? next)
    {
        if (previous is null)
            _first = next;
        else
            previous.NextRoot = next;

        if (next is null)
            _last = previous;
        else
            next.PreviousRoot = previous;
    }

    private void Changed(int countChange)
    {
        Count += countChange;
        _version++;
    }

    /// <summary>Walks the roots from the first; fails on the first step after they have changed.</summary>
    public struct Enumerator(SceneRoots roots) : IEnumerator<SceneNode>
    {
        private readonly int _version = roots._version;
        private SceneNode? _next = roots._first;

        public SceneNode Current { get; private set; } = null!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_version != roots._version)
                throw new InvalidOperationException("The roots of the scene changed during the enumeration.");

            if (_next is null)
                return false;

            Current = _next;
            _next = _next.NextRoot;
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public readonly void Dispose()
        {
        }
    }
}
