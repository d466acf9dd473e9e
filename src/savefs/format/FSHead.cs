namespace SaveFS;

/// <summary>The engine's copy of the container head.</summary>
internal sealed class FSHead(FSHeadData data)
{
    public ushort BlockSize { get; } = data.blockSize;

    public byte AttributeSize { get; } = data.attributeSize;

    public int InodeBlockPointersCount { get; } = data.inodeBlockPointersCount;

    public int BlockGroupCount { get; set; } = data.blockGroupCount;

    public FSHeadData ToHeadData() => new(BlockSize, AttributeSize, BlockGroupCount);

    public void ThrowIfNotValid()
    {
        if (BlockSize == 0 || InodeBlockPointersCount < 1)
            throw new SaveFSException(ExceptionType.InvalidHead);
    }
}
