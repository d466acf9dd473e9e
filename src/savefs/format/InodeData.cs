using static System.Buffers.Binary.BinaryPrimitives;

namespace SaveFS;

/// <summary>An inode record. Copies of the value share its two arrays; an unused inode has none.</summary>
#pragma warning disable IDE1006 // Authored data, stored records and sub-app code bind these names as they stand.
internal readonly record struct InodeData(int length, InodeUsage usage, byte[] attributes, BlockPointerData[] blockPointers)
#pragma warning restore IDE1006
{
    private const int UsageOffset = 4;
    private const int AttributesOffset = 5;

    public static InodeData Empty => default;

    public bool IsEmpty => usage == InodeUsage.Unused;

    public static int GetInodeSize(int maxBlocksCount, int attributeSize) =>
        AttributesOffset + attributeSize + (BlockPointerData.MemSize * maxBlocksCount);

    public static InodeData Create(InodeUsage usage, Pooling pool) =>
        new(0, usage, pool.AttributeSize > 0 ? pool.AttributesPool.Get() : [], pool.BlockPointersPool.Get());

    public static InodeData Read(ReadOnlySpan<byte> record, FSHead head)
    {
        var length = ReadInt32LittleEndian(record);
        var usage = (InodeUsage)record[UsageOffset];
        if (usage == InodeUsage.Unused)
            return Empty with { length = length };

        var pointers = new BlockPointerData[head.InodeBlockPointersCount];
        for (var i = 0; i < pointers.Length; i++)
            pointers[i] = BlockPointerData.Read(record[GetInodeSize(i, head.AttributeSize)..]);

        return new InodeData(length, usage, record.Slice(AttributesOffset, head.AttributeSize).ToArray(), pointers);
    }

    public void Write(Span<byte> record)
    {
        record.Clear();
        WriteInt32LittleEndian(record, length);
        record[UsageOffset] = (byte)usage;
        if (IsEmpty)
            return;

        attributes.CopyTo(record[AttributesOffset..]);
        for (var i = 0; i < blockPointers.Length; i++)
            blockPointers[i].Write(record[GetInodeSize(i, attributes.Length)..]);
    }

    /// <summary>The same record in arrays of its own.</summary>
    public InodeData Copy(Pooling pool) => CopyOver(Empty, pool);

    /// <summary>The same record in the arrays of <paramref name="target"/>, so that whoever shares those sees it.</summary>
    public InodeData CopyOver(InodeData target, Pooling pool)
    {
        if (IsEmpty)
            return target.Free(pool);

        if (target.IsEmpty)
            target = Create(usage, pool);

        attributes.AsSpan().CopyTo(target.attributes);
        blockPointers.AsSpan().CopyTo(target.blockPointers);
        return target with { length = length, usage = usage };
    }

    /// <summary>Gives the arrays back and returns the empty record to store in place of this one.</summary>
    public InodeData Free(Pooling pool)
    {
        if (blockPointers is not null)
            pool.BlockPointersPool.Return(blockPointers);

        if (attributes is { Length: > 0 })
            pool.AttributesPool.Return(attributes);

        return Empty;
    }

    public void ThrowsIfNotValid(int index)
    {
        if (IsEmpty)
            throw new SaveFSException(ExceptionType.InvalidInode, $"current inode is empty, index:{index}");
    }

    public void ThrowsIfNotEmpty(int index)
    {
        if (length != 0 && !IsEmpty)
            throw new SaveFSException(ExceptionType.InvalidInode, $"required inode is not empty, index:{index}");
    }
}
