using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace SaveFS;

/// <summary>
/// A loaded block group: its bitmaps and its inode table. Every change first hands a transaction the state before it.
/// </summary>
internal sealed partial class BlockGroup : IDisposable
{
    private FSEngine? _fsEngine;
    private InodeData[] _inodeTable = [];
    private InodeSlots? _slots;
    private StoredInodes? _stored;

    public int GroupIndex { get; private set; } = -1;

    public Bitmap BlockBitmap { get; private set; } = null!;

    public Bitmap InodeBitmap { get; private set; } = null!;

    public BlockGroupHead Head => new((ushort)BlockBitmap.FreeBits, (ushort)InodeBitmap.FreeBits);

    // The throw lies in a helper of its own, so that the getter stays small enough to be inlined.
    private FSEngine Engine => _fsEngine ?? ThrowUnbound();

    private int BlockSize
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Engine.Head.BlockSize;
    }

    /// <summary>Binds this object to a new group, in which everything is free.</summary>
    public void Initialize(FSEngine fsEngine, int groupIndex)
    {
        var blank = new byte[fsEngine.Head.BlockSize];
        var (table, slots) = fsEngine.RentInodeTable();
        Bind(fsEngine, groupIndex, blank, blank, table, slots);
    }

    /// <summary>Binds this object to a stored group, whose head must agree with its bitmaps.</summary>
    public void Load(
        FSEngine fsEngine, int groupIndex, BlockGroupHead head,
        ReadOnlySpan<byte> blockBitmap, ReadOnlySpan<byte> inodeBitmap, InodeData[] inodeTable, InodeSlots slots)
    {
        Bind(fsEngine, groupIndex, blockBitmap, inodeBitmap, inodeTable, slots);
        if (head != Head)
        {
            throw new SaveFSException(
                ExceptionType.InconsistantDataValue,
                $"head.freeBlocks: {head.freeBlocks}, calculatedFreeBlocks: {Head.freeBlocks}, "
                + $"head.freeInodes: {head.freeInodes}, calculatedFreeInodes: {Head.freeInodes}");
        }
    }

    /// <summary>The records that this engine has written, made when the group first saves an inode.</summary>
    public StoredInodes StoredInodes => _stored ??= new StoredInodes(GetInodeTableItemsCount(BlockSize), Engine.InodeSize);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public InodeInfo GetInode(int inodeLocalIndex) => new(ToGlobal(inodeLocalIndex), GetInodeData(inodeLocalIndex));

    /// <summary>The record of an inode in use, without its number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public InodeData GetInodeData(int inodeLocalIndex) => InodeBitmap.Check(inodeLocalIndex)
        ? _inodeTable[inodeLocalIndex]
        : throw NotAllocated(inodeLocalIndex);

    /// <summary>The inode at the index, if it is in use.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryGetInode(int inodeLocalIndex, out InodeInfo inode)
    {
        var inUse = InodeBitmap.Check(inodeLocalIndex);
        inode = inUse ? new InodeInfo(ToGlobal(inodeLocalIndex), _inodeTable[inodeLocalIndex]) : default;
        return inUse;
    }

    public InodeInfo AllocateInode(Transaction transaction, InodeUsage usage)
    {
        SelfBeforeChange(transaction);
        var index = InodeBitmap.Allocate(1);
        if (index >= 0)
            transaction.Took(new TakenRun(GroupIndex, IsInode: true, index, 1));

        if (index < 0)
            throw new SaveFSException(ExceptionType.NotEnoughBits, "not enough space to allocate inode");

        _inodeTable[index].ThrowsIfNotEmpty(ToGlobal(index));
        InodeBeforeChange(transaction, index);
        _inodeTable[index] = InodeData.InSlot(usage, _slots!.Of(index));
        return GetInode(index);
    }

    public void UpdateInode(Transaction transaction, InodeInfo inode) =>
        _inodeTable[PrepareInodeChange(transaction, inode.globalIndex)] = inode.data;

    /// <summary>
    /// Changes the length of an inode in use, whose length before the change the transaction holds in the file's record.
    /// </summary>
    public void SetInodeLength(int localIndex, int length)
    {
        if (!InodeBitmap.Check(localIndex))
            throw NotInUse(localIndex);

        _inodeTable[localIndex] = _inodeTable[localIndex] with { length = length };
    }

    /// <summary>Changes an inode in use whose state before the change the transaction holds already.</summary>
    public void SetRecordedInode(int localIndex, InodeData data) => _inodeTable[localIndex] = data;

    /// <summary>Records an inode as it is and returns its local index. Must precede any change to the inode's arrays.</summary>
    public int PrepareInodeChange(Transaction transaction, int globalIndex)
    {
        var (group, index) = FSEngine.GetLocalIndex(globalIndex, BlockSize);
        if (group != GroupIndex)
        {
            throw new SaveFSException(
                ExceptionType.BlockGroupNotTheSame, $"you're updating a inode from {group}, to {GroupIndex}");
        }

        if (!InodeBitmap.Check(index))
            throw NotInUse(index);

        InodeBeforeChange(transaction, index);
        return index;
    }

    public void FreeInode(Transaction transaction, int localIndex)
    {
        var inode = _inodeTable[localIndex];
        inode.ThrowsIfNotValid(ToGlobal(localIndex));
        foreach (var pointer in inode.blockPointers.AsSpan())
        {
            if (!pointer.IsEmpty)
                throw new InvalidOperationException("you must free the blocks first");
        }


        // The inode stays taken until the commit, as the container still names it until then: another transaction must not
        // make a file in it, nor write its bit as free.
        SelfBeforeChange(transaction);
        InodeBeforeChange(transaction, localIndex);
        transaction.FreeInodeAfterInodes(ToGlobal(localIndex));
        _inodeTable[localIndex] = InodeData.Empty;
    }

    /// <summary>Frees the inode of a deleted file, once the commit has written that nothing names it.</summary>
    public void FreeInodeBit(Transaction transaction, int localIndex)
    {
        SelfBeforeChange(transaction);
        InodeBitmap.Free(localIndex, 1);
    }

    /// <summary>Gives back what a transaction took, which nobody but it can have changed since.</summary>
    public void GiveBack(in TakenRun run) => (run.IsInode ? InodeBitmap : BlockBitmap).Free(run.Start, run.Count);

    /// <summary>Takes a run of blocks; the result is empty when the group has none that long.</summary>
    public BlockPointerData AllocateBlock(Transaction transaction, int blockCount)
    {
        blockCount = Math.Max(blockCount, 1);
        if (blockCount > BlockPointerData.MaxBlockCount)
            throw new ArgumentOutOfRangeException($"requesting blockCount is too large than {BlockPointerData.MaxBlockCount}");

        if (blockCount >= BlockBitmap.FreeBits)
            return default;

        SelfBeforeChange(transaction);
        var start = BlockBitmap.Allocate(blockCount);
        if (start < 0)
            return default;

        transaction.Took(new TakenRun(GroupIndex, IsInode: false, start, blockCount));
        return new BlockPointerData(ToGlobal(start), (byte)blockCount);
    }

    /// <summary>Lengthens a run in place by as many of the wanted blocks as it can, and returns their number.</summary>
    public int ExpandBlockUsageAtBest(Transaction transaction, ref BlockPointerData bpd, int maxBlocksCount)
    {
        if (maxBlocksCount + bpd.blockCount > BlockPointerData.MaxBlockCount)
        {
            throw new ArgumentOutOfRangeException(
                $"requesting maxBlocksCount + bpd.blockCount: {bpd.blockCount} is larger than {BlockPointerData.MaxBlockCount}");
        }

        var start = GetUsedRunStart(bpd);
        SelfBeforeChange(transaction);
        var gained = BlockBitmap.ExpandAllocationAtBest(start + bpd.blockCount, maxBlocksCount);
        if (gained > 0)
            transaction.Took(new TakenRun(GroupIndex, IsInode: false, start + bpd.blockCount, gained));

        bpd = bpd.Extended(gained);
        return gained;
    }

    public void FreeBlocks(Transaction transaction, BlockPointerData bpd)
    {
        var start = GetUsedRunStart(bpd);
        SelfBeforeChange(transaction);
        BlockBitmap.Free(start, bpd.blockCount);
    }

    /// <summary>
    /// Writes from a place in a block on, running into the following blocks if need be, and returns where in the host the
    /// data ends.
    /// </summary>
    public long WriteRawData(int blockIndex, int offset, ReadOnlySpan<byte> data)
    {
        var location = Locate(blockIndex, offset, data.Length);
        Engine.Host.Write(location, data);
        return location + data.Length;
    }

    /// <summary>Reads from a place in a block on, and returns the count: less than asked where the container ends.</summary>
    public int ReadContent(int blockIndex, int offset, Span<byte> buffer) =>
        Engine.Host.Read(Locate(blockIndex, offset, buffer.Length), buffer);

    public void SaveMetaChanges() => Engine.UpdateBlockGroupMeta(this);

    public void SaveInodeChanges(Dictionary<int, InodeData> changes)
    {
        foreach (var index in changes.Keys)
            Engine.WriteInode(this, index, _inodeTable[index]);
    }

    public void RevertInodeChanges(Dictionary<int, InodeData> changes)
    {
        foreach (var (index, image) in changes)
        {
            var current = _inodeTable[index];
            _inodeTable[index] = image.IsEmpty
                ? InodeData.Empty
                : image.CopyOver(current.IsEmpty ? InodeData.InSlot(image.usage, _slots!.Of(index)) : current);
        }
    }

    public void Dispose() => Engine.Pooling.BlockGroupPool.Return(this);

    /// <summary>Like <see cref="Dispose"/>, but leaves the inode table and its slots to those that still read them.</summary>
    public void DisposeKeepingRecords()
    {
        _slots = null;
        Dispose();
    }

    public void InPool()
    {
        if (_slots is not null)
            InodeTables.Return(_inodeTable, _slots);

        _stored?.Dispose();
        (_fsEngine, GroupIndex, _inodeTable, _slots, _stored) = (null, -1, [], null, null);
    }

    private void Bind(
        FSEngine fsEngine, int groupIndex, ReadOnlySpan<byte> blockBitmap, ReadOnlySpan<byte> inodeBitmap,
        InodeData[] inodeTable, InodeSlots slots)
    {
        (_fsEngine, GroupIndex, _inodeTable, _slots) = (fsEngine, groupIndex, inodeTable, slots);
        BlockBitmap = new Bitmap(blockBitmap, fsEngine.Pooling.IntListPool);
        InodeBitmap = new Bitmap(inodeBitmap, fsEngine.Pooling.IntListPool);
    }

    private int ToGlobal(int localIndex) => FSEngine.GetGlobalIndex(GroupIndex, localIndex, BlockSize);

    private void SelfBeforeChange(Transaction transaction) =>
        transaction.BlockGroupBeforeChange(GroupIndex);

    private void InodeBeforeChange(Transaction transaction, int index) =>
        transaction.InodeBeforeChange(GroupIndex, index, _inodeTable[index]);

    private int GetUsedRunStart(BlockPointerData bpd)
    {
        var (group, start) = FSEngine.GetLocalIndex(bpd.globalIndex, BlockSize);
        if (group != GroupIndex)
        {
            throw new SaveFSException(
                ExceptionType.BlockGroupNotTheSame, $"current blockGroup: {GroupIndex}, argument block group: {group}");
        }

        return BlockBitmap.RangeCheck(start, bpd.blockCount, true)
            ? start
            : throw new SaveFSException(ExceptionType.WrongBit, $"in bg:{GroupIndex}, the blocks at: {start} are not in use");
    }

    private long Locate(int blockIndex, int offset, int length)
    {
        if (offset >= BlockSize)
            throw BeyondBlock(offset);

        var blockCount = SaveFSUtil.Number.IntDivideCeil(offset + length, BlockSize);
        if (blockIndex < 0 || blockIndex + blockCount >= BlockBitmap.Size)
            throw BeyondGroup(blockIndex, blockCount);

        return GetBlockLocation(GroupIndex, blockIndex, BlockSize, Engine.InodeSize) + offset;
    }

    // The errors of the paths that every file operation takes are made apart, so that those paths stay small.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private SaveFSException NotAllocated(int localIndex) =>
        new(ExceptionType.NotAllocated, $"in bg:{GroupIndex}, the inode at: {localIndex}");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private SaveFSException NotInUse(int localIndex) =>
        new(ExceptionType.InconsistantDataValue, $"in bg:{GroupIndex}, the inode at: {localIndex} is not used, cannot update");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private SaveFSException BeyondBlock(int offset) =>
        new(ExceptionType.InvalidBlockOffset, $"Offset: {offset}, BlockSize: {BlockSize}");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static SaveFSException BeyondGroup(int blockIndex, int blockCount) =>
        new(
            ExceptionType.BlockIndexOutOfRange,
            $"blockIndex:{blockIndex} and its content blockCount: {blockCount} will out of the block group's boundary");

    [DoesNotReturn]
    private static FSEngine ThrowUnbound() => throw new SaveFSException(ExceptionType.InvalidBlockGroup);
}
