namespace SaveFS;

/// <summary>
/// What an inode or a directory entry stands for. Only the entry tells a directory from a file: a directory's inode
/// says <see cref="NormalFile"/> once its table has been saved.
/// </summary>
internal enum InodeUsage : byte
{
    Unused = 0,
    NormalFile = 1,
    TinyFile = 2,
    Directory = 3,
}
