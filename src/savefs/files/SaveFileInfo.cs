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

    /// <summary>Whether the file's inode holds a file at present.</summary>
    public bool Exists => !Current.IsEmpty;

    internal SaveDirectory? ParentDirectory => _dirInfo.Directory;

    private InodeInfo Current =>
        _fsEngine is not null && _fsEngine.IsInodeInUse(_inode.globalIndex)
        && _fsEngine.GetInode(_inode.globalIndex) is { data.usage: InodeUsage.NormalFile } inode
            ? inode
            : InodeInfo.Empty;

    /// <summary>Opens the file, as it is now, for reading.</summary>
    public SaveFileStream? Open(bool throwsIfInvalid = false)
    {
        if (Exists)
            return _fsEngine!.LoadFileStream(Current, transaction: null, ParentDirectory);

        return throwsIfInvalid ? throw new SaveFSException(ExceptionType.FileNotFound, Name) : null;
    }
}
