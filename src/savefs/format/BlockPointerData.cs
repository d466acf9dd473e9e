using static System.Buffers.Binary.BinaryPrimitives;

namespace SaveFS;

/// <summary>A run of consecutive data blocks in one group.</summary>
#pragma warning disable IDE1006 // Authored data, stored records and sub-app code bind these names as they stand.
internal readonly record struct BlockPointerData(int globalIndex, byte blockCount)
#pragma warning restore IDE1006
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

    public BlockPointerData Extended(int blocks) => new(globalIndex, (byte)(blockCount + blocks));
}
