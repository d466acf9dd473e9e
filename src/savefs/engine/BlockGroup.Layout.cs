using System.Numerics;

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

    /// <summary>Where a container's last group keeps its block bitmap.</summary>
    public static long GetLastBlockBitmapLocation(in FSHeadData head) =>
        GetBlockGroupLocation(head.blockGroupCount - 1, head.blockSize, GetInodeSize(head)) + BlockGroupHead.RESERVED_SIZE;

    /// <summary>
    /// Where a container ends as far as its last group is taken, given that group's block bitmap: at the room that adding the
    /// group gave the stream, or behind its last block in use, whichever lies further. Nothing of any file lies beyond.
    /// </summary>
    public static long GetContentEnd(in FSHeadData head, ReadOnlySpan<byte> lastBlockBitmap)
    {
        var last = head.blockGroupCount - 1;
        if (last < 0)
            return FSHeadData.RESERVED_SIZE;

        var (blockSize, inodeSize) = (head.blockSize, GetInodeSize(head));
        var end = GetBlockGroupLocation(last, blockSize, inodeSize) + ((long)GetInodeTableItemsCount(blockSize) * blockSize);
        var lastByte = lastBlockBitmap.LastIndexOfAnyExcept((byte)0);
        if (lastByte < 0)
            return end;

        var lastBlock = (lastByte * Bitmap.BitsPerByte) + BitOperations.Log2(lastBlockBitmap[lastByte]);
        return Math.Max(end, GetBlockLocation(last, lastBlock, blockSize, inodeSize) + blockSize);
    }

    /// <summary>The size of a group's head and its two bitmaps.</summary>
    public static int GetMetaSize(int blockSize) => BlockGroupHead.RESERVED_SIZE + (2 * blockSize);

    private static int GetInodeSize(in FSHeadData head) =>
        InodeData.GetInodeSize(head.inodeBlockPointersCount, head.attributeSize);
}
