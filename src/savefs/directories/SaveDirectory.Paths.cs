namespace SaveFS;

// Following a path down from a directory. Given a transaction to create in, missing directories are made on the way.
internal sealed partial class SaveDirectory
{
    private SaveDirectory? _lastEntered;

    // The directory that the root found last as the parent of a path.
    private SaveDirectory? _lastParent;

    /// <summary>
    /// The directory that holds the last segment of a path, which is handed out as the name; null when it is missing.
    /// </summary>
    public SaveDirectory? FindParent(ReadOnlySpan<char> path, out ReadOnlySpan<char> name, Transaction? createIn = null)
    {
        SaveFSUtil.Path.ThrowIfEmpty(path);
        if (FindLastParent(path, out name) is { } known)
            return known;

        Span<Range> segments = stackalloc Range[SaveFSUtil.Path.MaxSegments];
        var count = path.Split(SaveFSUtil.Path.Separator, segments, removeEmptySegments: true);
        name = count > 0 ? path[segments[count - 1]] : default;

        var directory = this;
        for (var i = 0; i < count - 1 && directory is not null; i++)
            directory = directory.Enter(path[segments[i]], createIn);

        if (directory != this && directory is not null && IsRoot)
            _lastParent = directory;

        return directory;
    }

    /// <summary>The directory that a path names, this one for "/"; null when it is missing.</summary>
    public SaveDirectory? FindDirectory(ReadOnlySpan<char> path, Transaction? createIn = null) =>
        path is SaveFSUtil.Path.Root ? this : FindParent(path, out var name, createIn)?.Enter(name, createIn);

    private bool IsRoot => _fsEngine?.RootDirectory == this;

    /// <summary>
    /// The parent that the root found last, when the path names a child of it by the path that it has now: saves mostly
    /// write many files of one directory in a row. Any other path, and one with empty segments, takes the walk.
    /// </summary>
    private SaveDirectory? FindLastParent(ReadOnlySpan<char> path, out ReadOnlySpan<char> name)
    {
        var separator = path.LastIndexOf(SaveFSUtil.Path.Separator);
        name = path[(separator + 1)..];

        // An object that was released and reused for another directory is the right one when it has the path now. A path of
        // too many segments fails on the walk.
        return separator > 0 && !name.IsEmpty && _lastParent is { IsValid: true, IsDeleted: false } last && IsRoot
            && path[..separator].SequenceEqual(last.FullPath)
            && path.Count(SaveFSUtil.Path.Separator) < SaveFSUtil.Path.MaxSegments
            ? last
            : null;
    }

    private SaveDirectory? Enter(ReadOnlySpan<char> name, Transaction? createIn)
    {
        // Paths mostly go down the same directories, one after the other. A directory that has been moved, deleted or
        // released since hangs here no longer under that name.
        if (_lastEntered is { IsValid: true, IsDeleted: false } last && last.Parent == this && last.Name.Span.SequenceEqual(name))
            return last;

        var entered = createIn is not null
            ? GetOrCreateDirectory(createIn, name)
            : TryGetDirectory(name, out var directory) ? directory : null;
        _lastEntered = entered ?? _lastEntered;
        return entered;
    }
}
