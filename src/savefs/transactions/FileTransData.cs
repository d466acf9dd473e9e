namespace SaveFS;

/// <summary>What one transaction has done to one file. The writes reach the container only at the commit.</summary>
internal sealed class FileTransData
{
    public int originLength;

    /// <summary>The length that the file had last in the transaction, unsaved writes included.</summary>
    public int length;

    /// <summary>Whether the transaction created the file, so that a rollback leaves nothing of it.</summary>
    public bool isNew;

    /// <summary>The unsaved writes, by location. The record owns their buffers.</summary>
    public SortedList<WriteOperation>? writes;

    private int _writesMade;

    public bool HasWrites => writes is { Count: > 0 };

    public void AddWrite(int location, ReadOnlySpan<byte> bytes, TransactionPooling tp)
    {
        writes ??= tp.WriteOpsPool.Get();
        writes.Add(new WriteOperation(location, BufferHolder<byte>.CopyOf(bytes), _writesMade++));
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
                write.Data.Dispose();
            }
            else if (write.End > newLength)
            {
                writes.DangerouslySetIndex(i, write with { Data = write.Data.Slice(0, newLength - write.Location) });
            }
        }
    }

    public void Dispose(TransactionPooling tp)
    {
        Truncate(0);
        if (writes is not null)
            tp.WriteOpsPool.Return(writes);

        (writes, isNew, _writesMade) = (null, false, 0);
        tp.FileTransDataPool.Return(this);
    }
}
