using System.Runtime.CompilerServices;

namespace SaveFS;

// Reading, adding and writing block groups. A group is loaded on demand and stays loaded until the engine closes.
internal sealed partial class FSEngine
{
    private const int BG_HEAD_CACHE_STEP = 50;

    private readonly Dictionary<int, BlockGroup> _loadedBlockGroups = [];

    // The group asked for last, since one operation asks for the same group many times over.
    private BlockGroup? _lastGroup;
    private readonly List<BlockGroupHead> _cachedBlockGroupHeads = [];
    private int _cachedBlockGroupFirstIndex;

    private int HeadCacheWidth => Math.Max(Customizer.MaxCachedBlockGroupHead, BG_HEAD_CACHE_STEP);

    public static int GetGlobalIndex(int groupIndex, int localIndex, int blockSize) =>
        (groupIndex * BlockGroup.GetInodeTableItemsCount(blockSize)) + localIndex;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static (int Group, int Local) GetLocalIndex(int blockGlobalIndex, int blockSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(blockGlobalIndex);
        return SaveFSUtil.Number.DivRem(blockGlobalIndex, BlockGroup.GetInodeTableItemsCount(blockSize));
    }

    /// <summary>The group that holds an inode or a block, and its index in there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public BlockGroup GetGroupOf(int globalIndex, out int localIndex)
    {
        (var groupIndex, localIndex) = GetLocalIndex(globalIndex, Head.BlockSize);
        return GetBlockGroup(groupIndex);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public BlockGroup GetBlockGroup(int groupIndex) =>
        _lastGroup is { } last && last.GroupIndex == groupIndex ? last : FindBlockGroup(groupIndex);

    private BlockGroup FindBlockGroup(int groupIndex)
    {
        if (_loadedBlockGroups.TryGetValue(groupIndex, out var group))
            return _lastGroup = group;

        if (groupIndex < 0 || groupIndex >= Head.BlockGroupCount)
            throw new SaveFSException(ExceptionType.InvalidBlockGroup, $"reading non existing blockgroup at index: {groupIndex}");

        return Keep(ReadBlockGroup(groupIndex));
    }

    /// <summary>
    /// Writes a group's head and bitmaps as the commits have left them: without what other open transactions have taken,
    /// which a crash before they commit would otherwise leave taken for good.
    /// </summary>
    public void UpdateBlockGroupMeta(BlockGroup group)
    {
        var location = GetGroupLocation(group.GroupIndex);
        var blockSize = Head.BlockSize;
        var (counts, uncommitted) = (group.Head, default(BufferHolder<byte>));
        foreach (var transaction in _allocatedTransactions)
        {
            if (!transaction.IsCommiting)
                LeaveOut(transaction, group, ref uncommitted, ref counts);
        }

        Span<byte> head = stackalloc byte[BlockGroupHead.RESERVED_SIZE];
        counts.Write(head);
        Host.Write(location, head);
        if (uncommitted.IsValid)
        {
            Host.Write(location + head.Length, uncommitted.Span);
            uncommitted.Dispose();
            return;
        }

        Host.Write(location + head.Length, group.BlockBitmap.GetBytes());
        Host.Write(location + head.Length + blockSize, group.InodeBitmap.GetBytes());
    }

    /// <summary>Clears what a transaction took in the group from a copy of both bitmaps, made when first needed.</summary>
    private void LeaveOut(Transaction transaction, BlockGroup group, ref BufferHolder<byte> bitmaps, ref BlockGroupHead counts)
    {
        var blockSize = Head.BlockSize;
        foreach (var run in transaction.Taken)
        {
            if (run.GroupIndex != group.GroupIndex)
                continue;

            if (!bitmaps.IsValid)
            {
                bitmaps = new BufferHolder<byte>(2 * blockSize);
                group.BlockBitmap.GetBytes().CopyTo(bitmaps.Span);
                group.InodeBitmap.GetBytes().CopyTo(bitmaps.Span[blockSize..]);
            }

            var bits = run.IsInode ? bitmaps.Span[blockSize..] : bitmaps.Span[..blockSize];
            var cleared = (ushort)Bitmap.ClearRange(bits, run.Start, run.Count);
            counts = run.IsInode
                ? counts with { freeInodes = (ushort)(counts.freeInodes + cleared) }
                : counts with { freeBlocks = (ushort)(counts.freeBlocks + cleared) };
        }
    }

    /// <summary>How many inode records have been written to the container, in any transaction.</summary>
    public long InodeWrites { get; private set; }

    /// <summary>Whether the container holds the record of an inode as this engine last wrote it.</summary>
    public bool HoldsInode(BlockGroup group, int inodeIndex, InodeData data)
    {
        Span<byte> record = stackalloc byte[InodeSize];
        data.Write(record);
        return !Host.HasFailed && group.StoredInodes.Holds(inodeIndex, record);
    }

    public void WriteInode(BlockGroup group, int inodeIndex, InodeData data)
    {
        Span<byte> record = stackalloc byte[InodeSize];
        data.Write(record);

        // Writing the bytes that the container holds already changes nothing, at any moment. They are written all the same
        // where they carry on the last write, which then still reaches the host in one piece, and after a failed write.
        var location = GetInodeLocation(group.GroupIndex, inodeIndex);
        var stored = group.StoredInodes;
        if (stored.Holds(inodeIndex, record) && !Host.Continues(location) && !Host.HasFailed)
            return;

        InodeWrites++;
        Host.Write(location, record);
        stored.Remember(inodeIndex, record);
    }

    private long GetGroupLocation(int groupIndex) => BlockGroup.GetBlockGroupLocation(groupIndex, Head.BlockSize, InodeSize);

    private long GetInodeLocation(int groupIndex, int inodeIndex) =>
        BlockGroup.GetInodeLocation(groupIndex, Head.BlockSize, InodeSize, inodeIndex);

    /// <summary>
    /// Notices a container that was cut short while it is opened, when its owner can still fall back on a backup.
    /// </summary>
    private void ThrowIfGroupsAreMissing()
    {
        var count = Head.BlockGroupCount;
        if (count > 0 && BlockGroup.GetBlockLocation(count - 1, 0, Head.BlockSize, InodeSize) > Host.Length)
        {
            throw new SaveFSException(
                ExceptionType.InconsistantDataValue, $"the container is too short for {count} block groups");
        }
    }

    /// <summary>
    /// Adds a group, written before the head counts it: the head's count goes with the next commit, and a failure before
    /// it leaves the container as it was, with bytes behind its last group that count for nothing.
    /// </summary>
    private BlockGroup AllocateBlockGroup()
    {
        Head.ThrowIfNotValid();
        var location = GetGroupLocation(Head.BlockGroupCount);
        var holding = Host.Holding;
        Host.Holding = WriteHolding.None;
        try
        {
            // Behind the last group lies only what a failed commit left there: the new group's tables must start out empty.
            if (Host.Length > location)
                Host.SetLength(location);

            // Enough for the head, the bitmaps and the inode table; the last data blocks enter the stream when written.
            Host.SetLength(location + ((long)BlockGroup.GetInodeTableItemsCount(Head.BlockSize) * Head.BlockSize));
            var group = Pooling.BlockGroupPool.Get();
            group.Initialize(this, Head.BlockGroupCount++);
            UpdateBlockGroupMeta(group);
            HoldGroupCount();
            Host.Drain();
            return Keep(group);
        }
        finally
        {
            Host.Holding = holding;
        }
    }

    private BlockGroup ReadBlockGroup(int groupIndex)
    {
        int blockSize = Head.BlockSize;
        using var meta = new BufferHolder<byte>(BlockGroup.GetMetaSize(blockSize));
        Host.ReadExactly(GetGroupLocation(groupIndex), meta.Span, ExceptionType.InconsistantDataValue);
        var bitmaps = meta.Span[BlockGroupHead.RESERVED_SIZE..];
        var (inodeTable, slots) = ReadInodeTable(groupIndex);

        var group = Pooling.BlockGroupPool.Get();
        try
        {
            group.Load(
                this, groupIndex, BlockGroupHead.Read(meta.Span), bitmaps[..blockSize], bitmaps[blockSize..], inodeTable, slots);
            return group;
        }
        catch
        {
            group.Dispose();
            throw;
        }
    }

    /// <summary>An empty inode table for one group, and the storage for the records of its inodes.</summary>
    public (InodeData[] Table, InodeSlots Slots) RentInodeTable() =>
        InodeTables.Rent(BlockGroup.GetInodeTableItemsCount(Head.BlockSize), Head.InodeBlockPointersCount, Head.AttributeSize);

    private (InodeData[] Table, InodeSlots Slots) ReadInodeTable(int groupIndex)
    {
        var (table, slots) = RentInodeTable();
        using var scratch = Pooling.RentBuffer(out var buffer);
        for (var index = 0; index < table.Length;)
        {
            var chunk = buffer[..(Math.Min(table.Length - index, buffer.Length / InodeSize) * InodeSize)];
            Host.ReadExactly(GetInodeLocation(groupIndex, index), chunk, ExceptionType.InconsistantDataValue);
            for (; !chunk.IsEmpty; chunk = chunk[InodeSize..], index++)
                table[index] = InodeData.Read(chunk, Head, slots, index);
        }

        return (table, slots);
    }

    private BlockGroup Keep(BlockGroup group)
    {
        AddBlockGroupHead(group);
        _loadedBlockGroups.Add(group.GroupIndex, group);
        return group;
    }

    /// <summary>Caches a group's head. Unread groups before it count as full until they are loaded.</summary>
    private void AddBlockGroupHead(BlockGroup group)
    {
        var position = group.GroupIndex - _cachedBlockGroupFirstIndex;
        if (position < 0 || position >= HeadCacheWidth)
            return;

        while (_cachedBlockGroupHeads.Count <= position)
            _cachedBlockGroupHeads.Add(default);

        _cachedBlockGroupHeads[position] = group.Head;
    }

    /// <summary>The head of a group that is not loaded, and therefore has not changed.</summary>
    private BlockGroupHead GetBlockGroupHead(int groupIndex)
    {
        if (groupIndex < _cachedBlockGroupFirstIndex || groupIndex - _cachedBlockGroupFirstIndex >= HeadCacheWidth)
        {
            _cachedBlockGroupFirstIndex = groupIndex - (groupIndex % BG_HEAD_CACHE_STEP);
            _cachedBlockGroupHeads.Clear();
        }

        var position = groupIndex - _cachedBlockGroupFirstIndex;
        while (_cachedBlockGroupHeads.Count <= position)
            _cachedBlockGroupHeads.Add(ReadBlockGroupHead(_cachedBlockGroupFirstIndex + _cachedBlockGroupHeads.Count));

        return _cachedBlockGroupHeads[position];
    }

    private BlockGroupHead ReadBlockGroupHead(int groupIndex)
    {
        Span<byte> head = stackalloc byte[BlockGroupHead.RESERVED_SIZE];
        Host.ReadExactly(GetGroupLocation(groupIndex), head, ExceptionType.InconsistantDataValue);
        return BlockGroupHead.Read(head);
    }
}
