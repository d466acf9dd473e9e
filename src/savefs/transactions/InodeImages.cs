namespace SaveFS;

/// <summary>
/// The inode records that a transaction keeps as they were before it changed them. Their arrays are stretches of two that
/// the transaction fills one record after the other and reuses once it has ended.
/// </summary>
internal sealed class InodeImages
{
    private const int FirstRecords = 64;

    // Beyond a group's inodes at the block size of the saves, the arrays are let go of when the transaction ends.
    private const int MaxKeptRecords = 2048;

    private byte[] _attributes = [];
    private BlockPointerData[] _pointers = [];
    private int _attributesUsed;
    private int _pointersUsed;

    /// <summary>The same record in stretches of its own, valid until <see cref="Reset"/>.</summary>
    public InodeData Copy(InodeData data)
    {
        if (data.IsEmpty)
            return InodeData.Empty;

        var attributes = Take(ref _attributes, ref _attributesUsed, data.attributes.Count);
        var pointers = Take(ref _pointers, ref _pointersUsed, data.blockPointers.Count);
        data.attributes.AsSpan().CopyTo(attributes);
        data.blockPointers.AsSpan().CopyTo(pointers);
        return data with { attributes = attributes, blockPointers = pointers };
    }

    public void Reset()
    {
        if (_pointers.Length > MaxKeptRecords * FSHeadData.MAX_POINTERS_COUNT)
            (_attributes, _pointers) = ([], []);

        (_attributesUsed, _pointersUsed) = (0, 0);
    }

    // A full array is replaced by a larger one; the stretches handed out of it stay where they are.
    private static ArraySegment<T> Take<T>(ref T[] array, ref int used, int count)
    {
        if (array.Length - used < count)
        {
            array = new T[Math.Max(array.Length * 2, FirstRecords * Math.Max(count, 1))];
            used = 0;
        }

        var stretch = new ArraySegment<T>(array, used, count);
        used += count;
        return stretch;
    }
}
