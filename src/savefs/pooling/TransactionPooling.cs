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

    public TransactionPooling(int maxCapacity, int maxCollectionCapacity)
    {
        var bound = Math.Max(maxCollectionCapacity, 0);
        var records = Math.Max(bound, RecordsKept);
        InodeDataForBlockGroupPool = MapPool<Dictionary<int, InodeData>>(maxCapacity, Math.Max(maxCapacity, 0));
        InodeDataPool = MapPool<InodeData>(maxCapacity, records);
        BlockGroupMetaPool = new CrudeObjectPool<HashSet<int>>(() => [], maxCapacity, onReturn: set => set.Clear());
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
        (CollectionBound, RecordsBound) = (bound, records);
    }

    /// <summary>The capacity that a collection kept for the next use is trimmed to.</summary>
    public int CollectionBound { get; }

    /// <summary>The capacity that a map of records kept for the next use is trimmed to.</summary>
    public int RecordsBound { get; }

    public CrudeObjectPool<Dictionary<int, Dictionary<int, InodeData>>> InodeDataForBlockGroupPool { get; }

    public CrudeObjectPool<Dictionary<int, InodeData>> InodeDataPool { get; }

    /// <summary>The groups whose bitmaps a transaction has changed.</summary>
    public CrudeObjectPool<HashSet<int>> BlockGroupMetaPool { get; }

    public CrudeObjectPool<DirectoryTransactionData> DirTransDataPool { get; }

    public CrudeObjectPool<HashSet<int>> DirChildrenChangesPool { get; }

    public CrudeObjectPool<Dictionary<int, DirectoryEntryChangeData>> DirEntryChangesPool { get; }

    public CrudeObjectPool<RangeList> RangeListPool { get; }

    public CrudeObjectPool<List<(SaveDirectory Directory, bool Visited)>> DirSaveStackPool { get; }

    public CrudeObjectPool<FileTransData> FileTransDataPool { get; }

    public CrudeObjectPool<List<WriteOperation>> CompactWriteOpsPool { get; }

    /// <summary>Empties a map and trims it to the bound, for its next use.</summary>
    public static void EmptyAndTrim<T>(Dictionary<int, T> map, int bound)
    {
        Empty(map);
        if (map.Capacity > bound)
            map.TrimExcess(bound);
    }

    private static CrudeObjectPool<Dictionary<int, T>> MapPool<T>(int capacity, int bound) =>
        new(() => [], capacity, onReturn: map => EmptyAndTrim(map, bound));

    /// <summary>
    /// Empties a map at a cost that follows its entries: clearing wipes every bucket, and a map kept for the large commits
    /// has thousands, while most commits touch a few records.
    /// </summary>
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
