using static System.Buffers.Binary.BinaryPrimitives;

namespace SaveFS;

/// <summary>The stored head of a block group. Its counts let a search pass over a full group without loading it.</summary>
internal readonly record struct BlockGroupHead(ushort freeBlocks, ushort freeInodes)
{
    public const int RESERVED_SIZE = 32;

    private const int FreeBlocksOffset = 4;
    private const int FreeInodesOffset = 8;

    private static ReadOnlySpan<byte> SIGNATURE => "BKGP"u8;

    public static BlockGroupHead Read(ReadOnlySpan<byte> bytes) =>
        new(ReadUInt16LittleEndian(bytes[FreeBlocksOffset..]), ReadUInt16LittleEndian(bytes[FreeInodesOffset..]));

    public void Write(Span<byte> bytes)
    {
        bytes[..RESERVED_SIZE].Clear();
        SIGNATURE.CopyTo(bytes);
        WriteUInt16LittleEndian(bytes[FreeBlocksOffset..], freeBlocks);
        WriteUInt16LittleEndian(bytes[FreeInodesOffset..], freeInodes);
    }

    /// <summary>Whether the counts allow a request. The last inode of a group counts as free but is never handed out.</summary>
    public bool HasRoomFor(int inodeCount, int blockCount) =>
        (inodeCount == 0 || freeInodes > inodeCount) && freeBlocks >= blockCount;
}
