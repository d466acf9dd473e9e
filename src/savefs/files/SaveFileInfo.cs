namespace SaveFS;

/// <summary>Describes a file as it was when the description was made. The default value describes none.</summary>
public readonly struct SaveFileInfo
{
    private readonly FSEngine? _fsEngine;
    private readonly SaveDirectoryInfo _dirInfo;
    private readonly InodeInfo _inode;
    private readonly ReadOnlyMemory<char> _fileName;

    internal SaveFileInfo(FSEngine fsEngine, ReadOnlyMemory<char> fileName, SaveDirectory dir, InodeInfo inodeInfo)
    {
        _fsEngine = fsEngine;
        _fileName = fileName;
        _dirInfo = new SaveDirectoryInfo(fsEngine, dir);
        _inode = inodeInfo;
    }

    public string Name => _fileName.ToString();

    public long Size => _inode.data.length;

    /// <summary>A view of the file's present attribute bytes; empty once it is deleted.</summary>
    public ReadOnlySpan<byte> Attributes => Current.data.attributes;

    /// <summary>Whether the file is still there: its directory names it, and by the same inode.</summary>
    /// <remarks>A deleted file's inode goes to the next new file, which an old description must not reach.</remarks>
    public bool Exists => !Current.IsEmpty;

    internal SaveDirectory? ParentDirectory => _dirInfo.Directory;

    // Through the directory's handle, which a store whose host failed a write refuses.
    private InodeInfo Current =>
        ParentDirectory?.TryGetFileInfo(_fileName.Span, out var present) == true
        && present._inode.globalIndex == _inode.globalIndex && _fsEngine!.IsInodeInUse(_inode.globalIndex)
        && _fsEngine.GetInode(_inode.globalIndex) is { data.usage: InodeUsage.NormalFile } inode
            ? inode
            : InodeInfo.Empty;

    /// <summary>Opens the file, as it is now, for reading.</summary>
    public SaveFileStream? Open(bool throwsIfInvalid = false)
    {
        if (Exists)
            return _fsEngine!.LoadFileStream(Current, transaction: null, ParentDirectory).Lent();

        return throwsIfInvalid ? throw new SaveFSException(ExceptionType.FileNotFound, Name) : null;
    }
}
