namespace SaveFS;

/// <summary>What one transaction has done to one directory. Even an empty record keeps the directory loaded.</summary>
internal sealed class DirectoryTransactionData
{
    public const int EntriesUnchanged = -1;

    /// <summary>The entry indices of the sub-directories that have a record of the same transaction.</summary>
    public HashSet<int>? childrenChanges;

    /// <summary>The changed entries as they were, by index.</summary>
    public Dictionary<int, DirectoryEntryChangeData>? entryChanges;

    public int originEntryCount = EntriesUnchanged;

    public void Dispose(TransactionPooling tp)
    {
        if (childrenChanges is not null)
            tp.DirChildrenChangesPool.Return(childrenChanges);

        if (entryChanges is not null)
            tp.DirEntryChangesPool.Return(entryChanges);

        (childrenChanges, entryChanges, originEntryCount) = (null, null, EntriesUnchanged);
        tp.DirTransDataPool.Return(this);
    }
}

/// <summary>A directory entry as it was before a transaction changed it.</summary>
internal readonly record struct DirectoryEntryChangeData(DirectoryEntryData EntryData, ReadOnlyMemory<char> Name);

/// <summary>Where a loaded directory hung before it was moved or deleted. One that was just created had no parent.</summary>
internal readonly record struct DirectoryPlacement(
    SaveDirectory Directory, SaveDirectory? Parent, int Index, ReadOnlyMemory<char> Name);
