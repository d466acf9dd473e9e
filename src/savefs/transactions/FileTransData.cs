using System.Runtime.CompilerServices;

namespace SaveFS;

/// <summary>What one transaction has done to one file. The writes reach the container only at the commit.</summary>
internal sealed class FileTransData
{
    public int originLength;

    /// <summary>The length that the file had last in the transaction, unsaved writes included.</summary>
    public int length;

    /// <summary>Whether the transaction created the file, so that a rollback leaves nothing of it.</summary>
    public bool isNew;

    /// <summary>
    /// The length that the file's inode had before the transaction changed only that, while the transaction holds no image
    /// of the inode; -1 otherwise.
    /// </summary>
    public int inodeLengthBefore = -1;

    /// <summary>The unsaved writes, by location. Their bytes lie in the arena of the transaction.</summary>
    public SortedList<WriteOperation>? writes;

    public WriteArena? arena;

    private int _writesMade;

    // The record's own list, emptied when the record goes back to the pool and taken again at its next use: a record and its
    // list are reused as one.
    private SortedList<WriteOperation>? _ownWrites;

    public bool HasWrites => writes is { Count: > 0 };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void AddWrite(int location, ReadOnlySpan<byte> bytes)
    {
        writes ??= _ownWrites ??= new(WriteOperationComparer.Default) { InsertPolicyOnSameOrder = SortedListPolicy.OnLast };
        writes.Add(new WriteOperation(location, arena!.CopyOf(bytes), _writesMade++));
        length = Math.Max(length, location + bytes.Length);
    }

    /// <summary>Shortens the file, dropping or cutting the writes that reach beyond its new end.</summary>
    public void Truncate(int newLength)
    {
        length = newLength;
        if (writes is null)
            return;

        for (var i = writes.Count - 1; i >= 0; i--)
        {
            var write = writes[i];
            if (write.Location >= newLength)
            {
                writes.RemoveAt(i);
                arena?.Release(write.Data);
            }
            else if (write.End > newLength)
            {
                writes.DangerouslySetIndex(i, write with { Data = write.Data[..(newLength - write.Location)] });
            }
        }
    }

    /// <summary>Hands the record back with its list of writes emptied; the bytes of its writes go with the arena.</summary>
    public void Dispose(TransactionPooling tp)
    {
        if (writes is not null)
        {
            writes.Clear();
            writes.Capacity = Math.Min(writes.Capacity, tp.CollectionBound);
        }

        (writes, arena, isNew, inodeLengthBefore, _writesMade) = (null, null, false, -1, 0);
        tp.FileTransDataPool.Return(this);
    }
}
