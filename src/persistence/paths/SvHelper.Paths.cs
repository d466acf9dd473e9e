namespace Tidewrack;

public static partial class SvHelper
{
    private const int MaxChainLength = 100;

    [ThreadStatic]
    private static Stack<(string Id, PathBuilder.Type ChildJoint)>? _chain;

    /// <summary>Writes the ids of the savable's parent chain, root first, into an empty builder.</summary>
    public static ReadOnlySpan<char> GetSavePathAsSpan(ISavable? savable, PathBuilder pathBuilder)
    {
        ArgumentNullException.ThrowIfNull(pathBuilder);
        if (!pathBuilder.IsEmpty)
            throw new ArgumentNullException("pathBuilder is not empty");

        var chain = _chain ??= new();
        chain.Clear();
        for (var node = savable; node is not null; node = node.SvParent)
        {
            TryThrowOnSvIdEmpty(node);
            chain.Push((node.SvId!, GetPathType(node)));
        }

        var joint = PathBuilder.Type.Property;
        while (chain.TryPop(out var link))
        {
            pathBuilder.Push(link.Id, joint);
            joint = link.ChildJoint;
        }

        return pathBuilder.AsSpan();
    }

    public static ReadOnlySpan<char> GetParentPathAsSpan(ISavable? savable, PathBuilder pathBuilder) =>
        GetSavePathAsSpan(savable?.SvParent, pathBuilder);

    /// <summary>How the children of <paramref name="sv"/> are joined to its path.</summary>
    public static PathBuilder.Type GetPathType(ISavable? sv) =>
        sv is ObservableCollection ? PathBuilder.Type.Collection : PathBuilder.Type.Property;

    /// <summary>The serializer of the nearest root at or above <paramref name="savable"/>, if there is one.</summary>
    public static Serializer? GetSerializer(ISavable? savable)
    {
        for (var visited = 0; savable is not null; visited++, savable = savable.SvParent)
        {
            if (visited == MaxChainLength)
                throw new StackOverflowException();

            if (savable is ISerializeRoot root)
                return root.Serializer;
        }

        return null;
    }

    /// <summary>Combines the elements' hashes in order. The value holds for this run of the process only.</summary>
    public static int GetHashCodeFromSpan<T>(ReadOnlySpan<T> span)
    {
        var hash = new HashCode();
        foreach (var element in span)
            hash.Add(element);

        return hash.ToHashCode();
    }

    /// <summary>Rejects a node that cannot be part of a save path, naming its parent's path when it has a parent.</summary>
    public static void TryThrowOnSvIdEmpty(ISavable? sv)
    {
        if (sv is null)
            throw new NullReferenceException(nameof(sv));

        if (!string.IsNullOrEmpty(sv.SvId))
            return;

        if (sv.SvParent is null)
            throw new ArgumentException(nameof(ISavable.SvId));

        throw new ArgumentNullException($"The child object of {GetParentPathAsSpan(sv, new PathBuilder())} has a empty SvId");
    }
}
