using System.Runtime.CompilerServices;
using static SaveFS.BlockPointerData;

namespace SaveFS;

// What happens to a file when its transaction ends.
public sealed partial class SaveFileStream
{
    // A change of more stored bytes than this goes to fresh blocks, written once, rather than in place through the record.
    private const int MaxBytesInPlace = 64 * 1024;

    /// <summary>Gives the file the blocks that its length needs, writes the record's bytes and rewrites the inode.</summary>
    internal void SaveChanges(Transaction transaction, FileTransData record)
    {
        if (OpenTransaction is { } own && own != transaction)
            throw new SaveFSException(ExceptionType.TransactionMismatch);

        if (record.length > Engine.MaxFileSize)
            throw new SaveFSException(ExceptionType.FileTooLarge);

        // The inode as the transaction found it: as recorded where the transaction changed it, else as the group holds it,
        // with the length that the record keeps where the transaction changed only that.
        var group = Engine.GetGroupOf(_inodeGlobalIndex, out var local);
        var lengthOnly = record.inodeLengthBefore >= 0;
        var recorded = transaction.TryGetInodeImage(_inodeGlobalIndex, out var stored);
        if (!recorded)
        {
            stored = group.GetInodeData(local);
            if (lengthOnly)
                stored = stored with { length = record.inodeLengthBefore };
        }

        _length = record.length;
        var missingBlocks = SaveFSUtil.Number.IntDivideCeil(_length, BlockSize) - GetBlocksAllocated(_blockPointers);
        var moves = record.writes is { } writes && !HoldsEntries && MustMoveToFreshBlocks(in stored, writes);

        // Recorded before its pointers change. One that nothing changes, as in a rewrite of the same length in place, is
        // neither recorded nor written again, unless the container holds another length: a commit of another transaction
        // may have written the length that this one set for a while.
        var changes = moves || missingBlocks > 0 || stored.length != _length;
        if (recorded || changes || (lengthOnly && transaction.MayHaveWrittenSetLengths))
            RecordInode(transaction, group, local, recorded, unlessHeld: !changes);
        else if (lengthOnly)
            group.SetInodeLength(local, _length);

        if (moves)
            MoveToFreshBlocks(transaction, record, missingBlocks);
        else if (missingBlocks > 0)
            AllocateNewBlocks(transaction, missingBlocks, committedLength: Math.Min(_length, record.originLength));

        var holding = HoldingOf(in stored, record.writes, moves);

        if (record.writes is not null)
        {
            var host = Engine.Host;
            host.Holding = holding;
            try
            {
                SaveWrites(record.writes);
            }
            finally
            {
                host.Holding = WriteHolding.None;
            }
        }

        _isWritten = false;
    }

    /// <summary>
    /// Sets the inode as the stream has it, recording it first unless the transaction has. One that changes only in its
    /// length, <paramref name="unlessHeld"/>, has its length set alone where the container holds it as it is.
    /// </summary>
    /// <remarks>Apart from the commonest saves, which take none of this, so that theirs stay small.</remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RecordInode(Transaction transaction, BlockGroup group, int local, bool recorded, bool unlessHeld)
    {
        if (recorded)
            group.SetRecordedInode(local, InodeInfo.data);
        else if (unlessHeld && Engine.HoldsInode(group, local, InodeInfo.data))
            group.SetInodeLength(local, _length);
        else
            group.UpdateInode(transaction, InodeInfo);
    }

    /// <summary>Takes the old length back. The attributes return with the inode, whose array the stream shares.</summary>
    internal void RevertChanges(FileTransData record)
    {
        _length = record.originLength;
        if (!record.isNew)
            return;

        Engine.CloseFile(_inodeGlobalIndex, this);
        InPool();
        _isOrphaned = true;
    }

    /// <summary>
    /// How the writes reach the host. A directory's go with the rest of the structure, which the commit writes together. Writes
    /// moved to fresh blocks, which nothing shows until the inode is written, need no holding back, nor do writes beyond the
    /// stored end. The rest change the stored content in one piece.
    /// </summary>
    private WriteHolding HoldingOf(in InodeData stored, SortedList<WriteOperation>? writes, bool moved)
    {
        if (HoldsEntries)
            return WriteHolding.Structure;

        return !moved && writes is { Count: > 0 } && !stored.IsEmpty && writes[0].Location < stored.length
            ? WriteHolding.Content
            : WriteHolding.None;
    }

    /// <summary>
    /// Whether the file goes to fresh blocks, where the inode, written after them, turns the old content into the new: where
    /// its writes change so much of what is stored that writing that once there costs less than writing it twice, through
    /// the commit's record and in place. Any other file keeps its blocks, whatever its new length, and one that outgrows
    /// them attaches more.
    /// </summary>
    private static bool MustMoveToFreshBlocks(in InodeData stored, SortedList<WriteOperation> writes)
    {
        // The inode as it was before the transaction, which may since have gone to another file: the length at which the
        // record began does not tell it.
        if (stored.IsEmpty || writes.Count == 0 || writes[0].Location >= stored.length)
            return false;

        var inPlace = 0L;
        for (var i = 0; i < writes.Count && writes[i].Location < stored.length && inPlace <= MaxBytesInPlace; i++)
            inPlace += Math.Min(writes[i].End, stored.length) - writes[i].Location;

        return inPlace > MaxBytesInPlace;
    }

    /// <summary>
    /// Gives the file new runs, with the committed content that the writes leave as it is, and hands the old runs to the
    /// transaction, which frees them once the new inode is written: until then the container still reads the file from them.
    /// One that grows takes as many more blocks as growth in place attaches. Only what the writes leave is copied, so that
    /// each byte reaches the new runs once.
    /// </summary>
    private void MoveToFreshBlocks(Transaction transaction, FileTransData record, int missingBlocks)
    {
        var allocated = GetBlocksAllocated(_blockPointers);
        var blocks = Math.Max(allocated + (missingBlocks > 0 ? GrowthGoal(missingBlocks, allocated) : 0), 1);
        var keptLength = Math.Min(record.originLength, _length);
        var writes = record.writes!;
        using var buffer = new BufferHolder<byte>(Math.Max(keptLength, 1));
        var content = buffer.Span[..keptLength];
        for (var (next, position) = (0, 0); NextLeft(writes, keptLength, ref next, ref position) is var (start, end);)
            ReadBlocks(start, content[start..end]);

        Span<BlockPointerData> newRuns = stackalloc BlockPointerData[_blockPointers.Count];
        for (int i = 0, left = blocks; left > 0; i++, left -= MaxBlockCount)
            newRuns[i] = Engine.AllocateBlockNearInode(transaction, _inodeGlobalIndex, Math.Min(left, MaxBlockCount));

        FreeAfterInodes(transaction, _blockPointers);
        newRuns.CopyTo(_blockPointers);
        for (var (next, position) = (0, 0); NextLeft(writes, keptLength, ref next, ref position) is var (start, end);)
            WriteBlocks(start, content[start..end]);
    }

    /// <summary>
    /// The next stretch of the first <paramref name="length"/> bytes, from <paramref name="position"/> on, that none of the
    /// writes (in the order of their places, from <paramref name="next"/> on) covers; null when none is left.
    /// </summary>
    private static (int Start, int End)? NextLeft(SortedList<WriteOperation> writes, int length, ref int next, ref int position)
    {
        while (position < length)
        {
            if (next < writes.Count && writes[next].Location <= position)
            {
                position = Math.Max(position, writes[next++].End);
                continue;
            }

            var start = position;
            position = next < writes.Count ? Math.Min(writes[next].Location, length) : length;
            return (start, position);
        }

        return null;
    }

    private static void FreeAfterInodes(Transaction transaction, ReadOnlySpan<BlockPointerData> runs)
    {
        foreach (var run in runs)
        {
            if (run.IsEmpty)
                break;

            transaction.FreeAfterInodes(run);
        }
    }

    /// <summary>Writes each stretch of touching or overlapping writes once.</summary>
    private void SaveWrites(SortedList<WriteOperation> writes)
    {
        for (var next = 0; next < writes.Count;)
        {
            var first = next;
            var end = writes[next++].End;
            while (next < writes.Count && writes[next].Location <= end)
                end = Math.Max(end, writes[next++].End);

            var hostEnd = next - first == 1
                ? WriteBlocks(writes[first].Location, writes[first].Data)
                : WriteMerged(writes, first..next, end);

            // Filling up the last block lets the writes to files that lie side by side reach the host as one. The rest of
            // the block lies in the host right behind the last byte.
            if (end == _length && SaveFSUtil.Number.NextMultipleOf(end, BlockSize) - end is > 0 and var rest)
                Engine.Host.WriteFiller(hostEnd, Zeros.AsSpan(0, rest));
        }
    }

    private long WriteMerged(SortedList<WriteOperation> writes, Range stretch, int end)
    {
        var pool = Engine.Pooling.TransactionPooling.CompactWriteOpsPool;
        var inOrderMade = pool.Get();
        for (var i = stretch.Start.Value; i < stretch.End.Value; i++)
            inOrderMade.Add(writes[i]);

        var start = inOrderMade[0].Location;
        using var merged = new BufferHolder<byte>(end - start);
        inOrderMade.Sort(static (x, y) => x.Sequence - y.Sequence);
        foreach (var write in inOrderMade)
            write.Data.AsSpan().CopyTo(merged.Span[(write.Location - start)..]);

        pool.Return(inOrderMade);
        return WriteBlocks(start, merged.Span);
    }

    /// <summary>Attaches twice the blocks needed, or as many as the file has, so that steady growth seldom needs more.</summary>
    private void AllocateNewBlocks(Transaction transaction, int needed, int committedLength)
    {
        var allocated = GetBlocksAllocated(_blockPointers);
        var pointers = _blockPointers.AsSpan();
        var wanted = GrowthGoal(needed, allocated);
        for (var i = 0; i < pointers.Length && wanted > 0; i++)
        {
            ref var run = ref pointers[i];
            var count = Math.Min(wanted, MaxBlockCount - run.blockCount);
            if (run.IsEmpty)
            {
                run = Engine.AllocateBlockNearInode(transaction, _inodeGlobalIndex, count);
                wanted -= run.blockCount;
            }
            else if (count > 0 && (i == pointers.Length - 1 || pointers[i + 1].IsEmpty))
            {
                wanted -= Engine.GetGroupOf(run.globalIndex, out _).ExpandBlockUsageAtBest(transaction, ref run, count);
            }
        }

        if (wanted > 0 && SelfDefrag(transaction, wanted, committedLength) < wanted)
            throw new SaveFSException(ExceptionType.UnableToAllocateMoreSpaces, "cannot allocate more blocks");
    }

    /// <summary>The blocks that a file attaches when it lacks some: twice as many as it lacks, or as many as it holds.</summary>
    private int GrowthGoal(int needed, int allocated) =>
        Math.Min(Math.Max(2 * needed, allocated), GetMaxBlocksCanAllocate(_blockPointers.Count) - allocated);

    /// <summary>Replaces the short runs by long ones, moves their committed content over and returns the blocks gained.</summary>
    private int SelfDefrag(Transaction transaction, int wanted, int committedLength)
    {
        var fullRuns = 0;
        while (fullRuns < _blockPointers.Count && _blockPointers[fullRuns].blockCount == MaxBlockCount)
            fullRuns++;

        if (fullRuns == _blockPointers.Count)
            return 0;

        var replaced = _blockPointers.AsSpan(fullRuns);
        var oldBlocks = GetBlocksAllocated(replaced);
        var newBlocks = Math.Min(oldBlocks + Math.Max(wanted, oldBlocks), GetMaxBlocksCanAllocate(replaced.Length));

        var start = GetMaxFileSize(fullRuns, BlockSize);
        var contentLength = Math.Clamp(committedLength - start, 0, oldBlocks * BlockSize);
        using var buffer = new BufferHolder<byte>(Math.Max(contentLength, 1));
        var content = buffer.Span[..contentLength];
        ReadBlocks(start, content);

        // The old runs are freed after the commit has written the inode: until then they are what the container points at.
        Span<BlockPointerData> newRuns = stackalloc BlockPointerData[replaced.Length];
        for (int i = 0, left = newBlocks; left > 0; i++, left -= MaxBlockCount)
            newRuns[i] = Engine.AllocateBlockNearInode(transaction, _inodeGlobalIndex, Math.Min(left, MaxBlockCount));

        FreeAfterInodes(transaction, replaced);
        newRuns.CopyTo(replaced);
        WriteBlocks(start, content);
        return newBlocks - oldBlocks;
    }
}
