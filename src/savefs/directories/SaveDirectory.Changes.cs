namespace SaveFS;

// Changing entries, and the records through which a transaction saves or undoes that. A directory that has a record of a
// transaction is listed in its parent's record of it, so the transaction finds them all from the root.
internal sealed partial class SaveDirectory
{
    private readonly Dictionary<int, DirectoryTransactionData> _transactionData = [];

    /// <summary>Whether an open transaction has changed this directory or one below it.</summary>
    public bool IsDirty => _transactionData.Count > 0;

    private TransactionPooling RecordPools => pooling.TransactionPooling;

    public bool HasTransactionData(int transactionId) => _transactionData.ContainsKey(transactionId);

    /// <summary>This directory's record of a transaction, begun if there is none yet.</summary>
    public DirectoryTransactionData GetTransactionData(int transactionId)
    {
        if (!_transactionData.TryGetValue(transactionId, out var record))
        {
            _transactionData.Add(transactionId, record = RecordPools.DirTransDataPool.Get());
            MarkPathFromRoot(transactionId);
        }

        return record;
    }

    public void SaveChangesFillChildren(int transactionId, List<(SaveDirectory Directory, bool Visited)> stack)
    {
        if (_transactionData[transactionId].childrenChanges is not { } changed)
            return;

        foreach (var index in changed)
        {
            if (!_loadedDirectories.TryGetValue(index, out var child))
            {
                throw new SaveFSException(
                    ExceptionType.DirectoryNotFound, $"cannot apply changes to index: {index} of dir: {FullPath}");
            }

            stack.Add((child, false));
        }
    }

    /// <summary>Turns the changed entries into writes to this directory's file, in the same transaction.</summary>
    public void SaveChanges(Transaction transaction)
    {
        if (_transactionData[transaction.ID].entryChanges is { } changed)
        {
            var dirtyEntries = RecordPools.RangeListPool.Get();
            Stream.WithTransaction(transaction);
            try
            {
                foreach (var index in changed.Keys)
                    dirtyEntries.AddRange(index, 1);

                _entries.Save(Stream, dirtyEntries);
            }
            finally
            {
                Stream.ClearTransaction();
                RecordPools.RangeListPool.Return(dirtyEntries);
            }
        }

        DisposeTransactionData(transaction.ID);
    }

    /// <summary>Restores the entries, and revives this directory if it was deleted. Its inode must be restored already.</summary>
    public void RevertChanges(int transactionId)
    {
        if (IsDeleted)
        {
            _stream = Engine.LoadFileStream(Engine.GetInode(InodeGlobalIndex), transaction: null, parentDir: null);
            _stream.HoldsEntries = true;
            IsDeleted = false;
        }

        if (_transactionData[transactionId] is { entryChanges: { } images } record)
            _entries.Revert(record.originEntryCount, images);

        DisposeTransactionData(transactionId);
    }

    private void DisposeTransactionData(int transactionId)
    {
        if (_transactionData.Remove(transactionId, out var record))
            record.Dispose(RecordPools);
    }

    private void MarkPathFromRoot(int transactionId)
    {
        if (Parent?.GetTransactionData(transactionId) is { } record)
            (record.childrenChanges ??= RecordPools.DirChildrenChangesPool.Get()).Add(Index);
    }

    private int AddEntry(Transaction transaction, ReadOnlySpan<char> name, int inodeGlobalIndex, InodeUsage usage)
    {
        var entryCount = Entries.Count;
        var index = Entries.Reserve(name);
        transaction.DirectoryBeforeChange(this, entryCount, index, ImageOf(index));
        Entries.Use(index, name.ToString().AsMemory(), inodeGlobalIndex, usage);
        return index;
    }

    /// <summary>Frees an entry, but not the inode that it names.</summary>
    private void RemoveEntry(Transaction transaction, int index)
    {
        transaction.DirectoryBeforeChange(this, Entries.Count, index, ImageOf(index));
        Entries.Free(index);
    }

    private DirectoryEntryChangeData ImageOf(int index) => new(Entries[index], Entries.NameAt(index));
}
