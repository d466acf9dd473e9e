namespace SaveFS;

/// <summary>
/// The pools of transaction records. Collections are emptied and trimmed, so a burst of work leaves little behind.
/// </summary>
internal sealed class TransactionPooling
{
    /// <summary>
    /// How many inodes and files a transaction may have touched and still leave its records for the next one: a group's
    /// inodes at the block size of the saves. A save writes that many files in one commit, and rebuilding their maps and
    /// records each time would cost more than the commit's own work.
    /// </summary>
    private const int RecordsKept = 2048;

    // Up to so many entries, taking each out costs less than wiping the buckets of a map grown for a large commit.
    private const int EntriesRemovedOneByOne = 32;

    private readonly int _collectionBound;
    private readonly int _recordsBound;

    public TransactionPooling(int maxCapacity, int maxCollectionCapacity)
    {
        var bound = Math.Max(maxCollectionCapacity, 0);
        var records = Math.Max(bound, RecordsKept);
        InodeDataForBlockGroupPool = MapPool<Dictionary<int, InodeData>>(maxCapacity, Math.Max(maxCapacity, 0));
        InodeDataPool = MapPool<InodeData>(maxCapacity, records);
        BlockGroupMetaPool = MapPool<BlockGroupTransData>(maxCapacity, bound);
        DirEntryChangesPool = MapPool<DirectoryEntryChangeData>(maxCapacity, bound);
        DirTransDataPool = new CrudeObjectPool<DirectoryTransactionData>(() => new(), bound);
        FileTransDataPool = new CrudeObjectPool<FileTransData>(() => new(), records);
        DirChildrenChangesPool = new CrudeObjectPool<HashSet<int>>(() => [], bound, onReturn: set => set.Clear());
        DirSaveStackPool = ListPool<(SaveDirectory, bool)>(bound);
        CompactWriteOpsPool = ListPool<WriteOperation>(bound);
        RangeListPool = new CrudeObjectPool<RangeList>(() => new(), maxCapacity, onReturn: ranges =>
        {
            ranges.Clear();
            ranges.TrimExcess(bound);
        });
        _collectionBound = bound;
        _recordsBound = records;
        WriteOpsPool = new CrudeObjectPool<SortedList<WriteOperation>>(
            () => new(WriteOperationComparer.Default) { InsertPolicyOnSameOrder = SortedListPolicy.OnLast },
            records,
            onReturn: EmptyWrites);
    }

    public CrudeObjectPool<Dictionary<int, Dictionary<int, InodeData>>> InodeDataForBlockGroupPool { get; }

    public CrudeObjectPool<Dictionary<int, InodeData>> InodeDataPool { get; }

    public CrudeObjectPool<Dictionary<int, BlockGroupTransData>> BlockGroupMetaPool { get; }

    public CrudeObjectPool<DirectoryTransactionData> DirTransDataPool { get; }

    public CrudeObjectPool<HashSet<int>> DirChildrenChangesPool { get; }

    public CrudeObjectPool<Dictionary<int, DirectoryEntryChangeData>> DirEntryChangesPool { get; }

    public CrudeObjectPool<RangeList> RangeListPool { get; }

    public CrudeObjectPool<List<(SaveDirectory Directory, bool Visited)>> DirSaveStackPool { get; }

    public CrudeObjectPool<FileTransData> FileTransDataPool { get; }

    public CrudeObjectPool<SortedList<WriteOperation>> WriteOpsPool { get; }

    public CrudeObjectPool<List<WriteOperation>> CompactWriteOpsPool { get; }

    /// <summary>Empties a list of writes and trims it, as the pool does with one that comes back.</summary>
    public void EmptyWrites(SortedList<WriteOperation> writes)
    {
        writes.Clear();
        writes.Capacity = Math.Min(writes.Capacity, _collectionBound);
    }

    /// <summary>
    /// Hands back the records of a transaction's map of file records and empties the map as <see cref="Empty"/> does, in
    /// one pass over it; one that lost an entry is cleared. The map is trimmed as the pool of such maps would trim it.
    /// </summary>
    public void EndFileRecords(Dictionary<int, FileTransData> map, bool lostEntries)
    {
        if (lostEntries || map.Count > EntriesRemovedOneByOne)
        {
            foreach (var record in map.Values)
                record.Dispose(this);

            map.Clear();
        }
        else
        {
            Span<int> keys = stackalloc int[EntriesRemovedOneByOne];
            var index = 0;
            foreach (var (key, record) in map)
            {
                record.Dispose(this);
                keys[index++] = key;
            }

            while (--index >= 0)
                map.Remove(keys[index]);
        }

        if (map.Capacity > _recordsBound)
            map.TrimExcess(_recordsBound);
    }

    private static CrudeObjectPool<Dictionary<int, T>> MapPool<T>(int capacity, int bound) =>
        new(() => [], capacity, onReturn: map =>
        {
            Empty(map);
            if (map.Capacity > bound)
                map.TrimExcess(bound);
        });

    /// <summary>
    /// Empties a map at a cost that follows its entries: clearing wipes every bucket, and a map kept for the large commits
    /// has thousands, while most commits touch a few records.
    /// </summary>
    /// <remarks>
    /// A map hands its next entries the slots that removals freed, the last freed first, and lists its entries in the order
    /// of their slots: the entries go last first, so that the next owner adds and lists its entries as in a cleared map,
    /// and with them saves its files in the same order. That holds only for a map that lost no entry before: its owner
    /// clears such a map itself.
    /// </remarks>
    private static void Empty<T>(Dictionary<int, T> map)
    {
        var count = map.Count;
        if (count > EntriesRemovedOneByOne)
        {
            map.Clear();
            return;
        }

        Span<int> keys = stackalloc int[EntriesRemovedOneByOne];
        var index = 0;
        foreach (var key in map.Keys)
            keys[index++] = key;

        while (--index >= 0)
            map.Remove(keys[index]);
    }

    private static CrudeObjectPool<List<T>> ListPool<T>(int bound) =>
        new(() => [], bound, onReturn: list =>
        {
            list.Clear();
            list.Capacity = Math.Min(list.Capacity, bound);
        });
}
