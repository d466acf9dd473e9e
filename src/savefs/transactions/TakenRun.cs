namespace SaveFS;

/// <summary>Bits that a transaction has taken in one of a group's bitmaps, which its rollback gives back.</summary>
internal readonly record struct TakenRun(int GroupIndex, bool IsInode, int Start, int Count);
