namespace SaveFS;

/// <summary>A handle on whichever directory has a certain path. The default value names none.</summary>
public readonly struct SaveDirectoryInfo
{
    private readonly FSEngine? _fsEngine;
    private readonly SaveDirectory? _dir;
    private readonly string? _fullPath;

    internal SaveDirectoryInfo(FSEngine fsEngine, SaveDirectory? directory) =>
        (_fsEngine, _dir, _fullPath) = (fsEngine, directory, directory?.FullPath);

    /// <summary>Whether the handle has a path. The root's has none, though it works like any other.</summary>
    public bool IsValid => _fsEngine is not null && FullPath.Length > 0;

    /// <summary>The directory's own name; empty when it no longer exists.</summary>
    public string Name => NameSpan.ToString();

    public ReadOnlySpan<char> NameSpan => Directory is { } directory ? directory.Name.Span : default;

    public string FullPath => _fullPath ?? "";

    public ReadOnlySpan<char> FullPathSpan => FullPath;

    internal SaveDirectory? Directory => GetDirectory(throwIfInvalid: false);

    /// <summary>Lists the files; none when the directory no longer exists, whatever the last argument says.</summary>
    public ReadOnlyMemory<char>[] GetFiles(
        OutPathKind pathKind = OutPathKind.Relative, bool topDirectoryOnly = true, bool throwsIfInvalid = false) =>
        List(SaveFSType.File, pathKind, topDirectoryOnly);

    /// <inheritdoc cref="GetFiles(OutPathKind, bool, bool)"/>
    public void GetFiles(
        ICollection<ReadOnlyMemory<char>> fileNames,
        OutPathKind pathKind = OutPathKind.Relative, bool topDirectoryOnly = true, bool throwsIfInvalid = false) =>
        Directory?.List(fileNames, SaveFSType.File, pathKind, topDirectoryOnly);

    /// <summary>Lists the sub-directories; none when the directory no longer exists, whatever the last argument says.</summary>
    public ReadOnlyMemory<char>[] GetDirectories(
        OutPathKind pathKind = OutPathKind.Relative, bool topDirectoryOnly = true, bool throwsIfInvalid = false) =>
        List(SaveFSType.Directory, pathKind, topDirectoryOnly);

    /// <inheritdoc cref="GetDirectories(OutPathKind, bool, bool)"/>
    public void GetDirectories(
        ICollection<ReadOnlyMemory<char>> dirNames,
        OutPathKind pathKind = OutPathKind.Relative, bool topDirectoryOnly = true, bool throwsIfInvalid = false) =>
        Directory?.List(dirNames, SaveFSType.Directory, pathKind, topDirectoryOnly);

    internal SaveDirectory? GetDirectory(bool throwIfInvalid)
    {
        // A store whose host failed a write shows nothing more, through a handle taken before either.
        _fsEngine?.ThrowIfFailed();

        // The object may have been moved, or released and reused for another directory.
        if (_dir is { IsValid: true, IsDeleted: false } && _dir.FullPath == _fullPath)
            return _dir;

        var found = IsValid ? _fsEngine!.RootDirectory.FindDirectory(FullPath) : null;
        return found is null && throwIfInvalid
            ? throw new SaveFSException(ExceptionType.DirectoryNotFound, $"directory: {FullPath} doesn't exist anymore!")
            : found;
    }

    private ReadOnlyMemory<char>[] List(SaveFSType kind, OutPathKind pathKind, bool topDirectoryOnly) =>
        Directory?.List(kind, pathKind, topDirectoryOnly) ?? [];
}
