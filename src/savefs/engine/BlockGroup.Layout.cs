namespace SaveFS;

// Groups follow the container head back to back, each: head, block bitmap, inode bitmap, inode table, data blocks.
internal sealed partial class BlockGroup
{
    /// <summary>The number of inodes of a group, and of its data blocks: one for each bit of a block.</summary>
    public static int GetInodeTableItemsCount(int blockSize) => blockSize * Bitmap.BitsPerByte;

    public static long GetBlockGroupLocation(int bgIndex, int blockSize, int inodeSize)
    {
        if (bgIndex < 0)
            throw new IndexOutOfRangeException(nameof(bgIndex));

        var groupSize = GetMetaSize(blockSize) + ((long)GetInodeTableItemsCount(blockSize) * (blockSize + inodeSize));
        return FSHeadData.RESERVED_SIZE + (bgIndex * groupSize);
    }

    public static long GetInodeLocation(int bgIndex, int blockSize, int inodeSize, int inodeIndex) =>
        GetBlockGroupLocation(bgIndex, blockSize, inodeSize) + GetMetaSize(blockSize) + ((long)inodeIndex * inodeSize);

    public static long GetBlockLocation(int bgIndex, int blockIndex, int blockSize, int inodeSize)
    {
        var itemCount = GetInodeTableItemsCount(blockSize);
        if (blockIndex < 0 || blockIndex >= itemCount)
            throw new IndexOutOfRangeException(nameof(blockIndex));

        return GetInodeLocation(bgIndex, blockSize, inodeSize, itemCount) + ((long)blockIndex * blockSize);
    }

    /// <summary>The size of a group's head and its two bitmaps.</summary>
    public static int GetMetaSize(int blockSize) => BlockGroupHead.RESERVED_SIZE + (2 * blockSize);
}
