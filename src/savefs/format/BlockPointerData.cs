/*
 * Stores a run as five bytes, a little-endian index and then a one-byte count, which caps a run at
 * 255 blocks.
 */
using static System.Buffers.Binary.BinaryPrimitives;

namespace SaveFS;

/// <summary>A run of consecutive data blocks in one group.</summary>
internal readonly record struct BlockPointerData(int globalIndex, byte blockCount)
{
    public const int MemSize = sizeof(int) + sizeof(byte);
    public const int MaxBlockCount = byte.MaxValue;

    public bool IsEmpty => globalIndex == 0 && blockCount == 0;

    public static BlockPointerData Read(ReadOnlySpan<byte> bytes) => new(ReadInt32LittleEndian(bytes), bytes[sizeof(int)]);

    public void Write(Span<byte> bytes)
    {
        WriteInt32LittleEndian(bytes, globalIndex);
        bytes[sizeof(int)] = blockCount;
    }

    /// <summary>
    /// The sum must stay within MaxBlockCount, because the count is cast to a byte.
    /// </summary>
    public BlockPointerData Extended(int blocks) => new(globalIndex, (byte)(blockCount + blocks));
}
