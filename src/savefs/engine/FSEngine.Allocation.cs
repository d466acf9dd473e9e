using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace SaveFS;

// Handing out, finding and freeing inodes and runs of blocks.
internal sealed partial class FSEngine
{
    private const int NoGroup = -1;

    /// <summary>An inode in use. Its pointers and length are checked here, so that nobody acts on damaged ones.</summary>
    // Inlined where files are opened, so that the record is not copied out and back on every opening.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public InodeInfo GetInode(int inodeGlobalIndex)
    {
        var inode = GetGroupOf(inodeGlobalIndex, out var index).GetInode(index);
        inode.ThrowsIfNotValid();
        if (!HasSoundPointers(inode.data.blockPointers) || !HasSoundLength(in inode))
            ThrowDamaged(inodeGlobalIndex);

        return inode;
    }

    [DoesNotReturn]
    private static void ThrowDamaged(int inodeGlobalIndex) => throw Damaged(inodeGlobalIndex);

    // Made apart, so that the paths that open files stay small.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static SaveFSException Damaged(int inodeGlobalIndex) =>
        new(ExceptionType.InconsistantDataValue, $"the inode at: {inodeGlobalIndex} is damaged");

    public bool IsInodeInUse(int inodeGlobalIndex) => GetGroupOf(inodeGlobalIndex, out var index).InodeBitmap.Check(index);

    /// <summary>Makes an inode with one run of blocks, in the group of another inode if that has room.</summary>
    public InodeInfo AllocateInodeNear(Transaction transaction, int inodeGlobalIndex, InodeUsage usage, int blockCount)
    {
        var group = GetGroupOf(inodeGlobalIndex, out _);
        return TryAllocateIn(group, transaction, 1, blockCount, out var run)
            ? CreateInode(transaction, group, usage, run)
            : AllocateInode(transaction, usage, blockCount);
    }

    public BlockPointerData AllocateBlockNearInode(Transaction transaction, int inodeGlobalIndex, int blockCount)
    {
        var group = GetGroupOf(inodeGlobalIndex, out _);
        return TryAllocateIn(group, transaction, 0, blockCount, out var run)
            ? run
            : TryAllocateSpace(transaction, 0, blockCount, group.GroupIndex).Run;
    }

    public void FreeInode(Transaction transaction, int inodeGlobalIndex)
    {
        var inode = GetInode(inodeGlobalIndex);
        var group = GetGroupOf(inodeGlobalIndex, out var index);
        group.PrepareInodeChange(transaction, inodeGlobalIndex);
        FreeInodeBlocks(transaction, inode.data.blockPointers);
        group.FreeInode(transaction, index);
        transaction.DropFileRecord(inodeGlobalIndex);
    }

    /// <summary>
    /// Empties the pointers in place and hands their runs to the transaction, which frees them once the inodes are written:
    /// until then the container still holds the file, and no other file of the commit may write over its content.
    /// </summary>
    public static void FreeInodeBlocks(Transaction transaction, Span<BlockPointerData> pointers)
    {
        foreach (ref var pointer in pointers)
        {
            if (pointer.IsEmpty)
                break;

            transaction.FreeAfterInodes(pointer);
            pointer = default;
        }
    }

    private static bool TryAllocateIn(BlockGroup group, Transaction transaction, int inodes, int blocks, out BlockPointerData run)
    {
        run = group.Head.HasRoomFor(inodes, blocks) ? group.AllocateBlock(transaction, blocks) : default;
        return !run.IsEmpty;
    }

    private InodeInfo AllocateInode(Transaction transaction, InodeUsage usage, int blockCount)
    {
        var (group, run) = TryAllocateSpace(transaction, 1, blockCount, NoGroup);
        return CreateInode(transaction, group, usage, run);
    }

    private InodeInfo CreateInode(Transaction transaction, BlockGroup group, InodeUsage usage, BlockPointerData run)
    {
        var inode = group.AllocateInode(transaction, usage);
        inode.data.blockPointers.AsSpan()[0] = run;

        // Another transaction may still hold writes to the file that had this inode before. Where it kept that file's length,
        // a rollback of this one, which brings the file back, restores that length rather than the one the other had set.
        foreach (var open in _allocatedTransactions)
        {
            if (open.DropFileRecord(inode.globalIndex) is >= 0 and var length && open != transaction)
                transaction.TakeLengthOfDroppedRecord(inode.globalIndex, length);
        }

        return inode;
    }

    /// <summary>Takes a run from a loaded group, else from a stored one, else from a new one.</summary>
    private (BlockGroup Group, BlockPointerData Run) TryAllocateSpace(
        Transaction transaction, int inodes, int blocks, int exceptIndex)
    {
        BlockPointerData run;
        foreach (var (index, loaded) in _loadedBlockGroups)
        {
            if (index != exceptIndex && TryAllocateIn(loaded, transaction, inodes, blocks, out run))
                return (loaded, run);
        }

        for (var index = 0; index < Head.BlockGroupCount; index++)
        {
            if (_loadedBlockGroups.ContainsKey(index) || !GetBlockGroupHead(index).HasRoomFor(inodes, blocks))
                continue;

            var stored = GetBlockGroup(index);
            if (TryAllocateIn(stored, transaction, inodes, blocks, out run))
                return (stored, run);
        }

        var added = AllocateBlockGroup();
        return TryAllocateIn(added, transaction, inodes, blocks, out run)
            ? (added, run)
            : throw new SaveFSException(
                ExceptionType.InternalError, "There're no demands that a brand new BlockGroup cannot fulfill!");
    }

    private bool HasSoundPointers(ArraySegment<BlockPointerData> pointers)
    {
        var (blockSize, groupCount) = (Head.BlockSize, Head.BlockGroupCount);
        var blocksPerGroup = BlockGroup.GetInodeTableItemsCount(blockSize);
        var listEnded = false;
        foreach (var pointer in pointers.AsSpan())
        {
            if (pointer.IsEmpty)
            {
                listEnded = true;
                continue;
            }

            if (listEnded || pointer.globalIndex < 0 || pointer.blockCount == 0)
                return false;

            var (group, start) = GetLocalIndex(pointer.globalIndex, blockSize);
            if (group >= groupCount || start + pointer.blockCount >= blocksPerGroup)
                return false;
        }

        return true;
    }

    private bool HasSoundLength(in InodeInfo inode)
    {
        if ((uint)inode.data.length <= SaveFileStream.GetBlocksAllocated(inode.data.blockPointers) * Head.BlockSize)
            return true;

        // A file that is being lengthened gets its blocks only at the commit.
        foreach (var transaction in _allocatedTransactions)
        {
            if (transaction.GetFileRecord(inode.globalIndex) is not null)
                return true;
        }

        return false;
    }
}
