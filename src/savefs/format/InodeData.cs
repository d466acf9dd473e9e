using static System.Buffers.Binary.BinaryPrimitives;

namespace SaveFS;

/// <summary>
/// An inode record. Copies of the value share the stretches of its two arrays; an unused inode has none. A record in a
/// group's table lies in the inode's stretches of the group's <see cref="InodeSlots"/>, a copy kept by a transaction in
/// stretches of the transaction's <see cref="InodeImages"/>.
/// </summary>
internal readonly record struct InodeData(
    int length, InodeUsage usage, ArraySegment<byte> attributes, ArraySegment<BlockPointerData> blockPointers)
{
    private const int UsageOffset = 4;
    private const int AttributesOffset = 5;

    public static InodeData Empty => default;

    public bool IsEmpty => usage == InodeUsage.Unused;

    public static int GetInodeSize(int maxBlocksCount, int attributeSize) =>
        AttributesOffset + attributeSize + (BlockPointerData.MemSize * maxBlocksCount);

    /// <summary>A new record in an inode's stretches, which it clears.</summary>
    public static InodeData InSlot(InodeUsage usage, (ArraySegment<byte> Attributes,
        ArraySegment<BlockPointerData> Pointers) slot)
    {
        slot.Attributes.AsSpan().Clear();
        slot.Pointers.AsSpan().Clear();
        return new(0, usage, slot.Attributes, slot.Pointers);
    }

    /// <summary>Decodes the stored record of an inode; one in use goes into the inode's stretches.</summary>
    public static InodeData Read(ReadOnlySpan<byte> record, FSHead head, InodeSlots slots, int localIndex)
    {
        var length = ReadInt32LittleEndian(record);
        var usage = (InodeUsage)record[UsageOffset];
        if (usage == InodeUsage.Unused)
            return Empty with { length = length };

        var slot = slots.Of(localIndex);
        var pointers = slot.Pointers.AsSpan();
        for (var i = 0; i < pointers.Length; i++)
            pointers[i] = BlockPointerData.Read(record[GetInodeSize(i, head.AttributeSize)..]);

        record.Slice(AttributesOffset, head.AttributeSize).CopyTo(slot.Attributes);
        return new InodeData(length, usage, slot.Attributes, slot.Pointers);
    }

    public void Write(Span<byte> record)
    {
        record.Clear();
        WriteInt32LittleEndian(record, length);
        record[UsageOffset] = (byte)usage;
        if (IsEmpty)
            return;

        attributes.AsSpan().CopyTo(record[AttributesOffset..]);
        for (var i = 0; i < blockPointers.Count; i++)
            blockPointers[i].Write(record[GetInodeSize(i, attributes.Count)..]);
    }

    /// <summary>
    /// The same record in the stretches of the record <paramref name="target"/>, which is in use, so that whoever shares
    /// those sees it.
    /// </summary>
    public InodeData CopyOver(InodeData target)
    {
        attributes.AsSpan().CopyTo(target.attributes);
        blockPointers.AsSpan().CopyTo(target.blockPointers);
        return target with { length = length, usage = usage };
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
