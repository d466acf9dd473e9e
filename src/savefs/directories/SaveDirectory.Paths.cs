namespace SaveFS;

// Following a path down from a directory. Given a transaction to create in, missing directories are made on the way.
internal sealed partial class SaveDirectory
{
    /// <summary>
    /// The directory that holds the last segment of a path, which is handed out as the name; null when it is missing.
    /// </summary>
    public SaveDirectory? FindParent(ReadOnlySpan<char> path, out ReadOnlySpan<char> name, Transaction? createIn = null)
    {
        SaveFSUtil.Path.ThrowIfEmpty(path);
        Span<Range> segments = stackalloc Range[SaveFSUtil.Path.MaxSegments];
        var count = path.Split(SaveFSUtil.Path.Separator, segments, removeEmptySegments: true);
        name = count > 0 ? path[segments[count - 1]] : default;

        var directory = this;
        for (var i = 0; i < count - 1 && directory is not null; i++)
            directory = directory.Enter(path[segments[i]], createIn);

        return directory;
    }

    /// <summary>The directory that a path names, this one for "/"; null when it is missing.</summary>
    public SaveDirectory? FindDirectory(ReadOnlySpan<char> path, Transaction? createIn = null) =>
        path is SaveFSUtil.Path.Root ? this : FindParent(path, out var name, createIn)?.Enter(name, createIn);

    private SaveDirectory? Enter(ReadOnlySpan<char> name, Transaction? createIn)
    {
        if (createIn is not null)
            return GetOrCreateDirectory(createIn, name);

        return TryGetDirectory(name, out var directory) ? directory : null;
    }
}
