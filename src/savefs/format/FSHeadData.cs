using static System.Buffers.Binary.BinaryPrimitives;

namespace SaveFS;

/// <summary>
/// The stored head of a container: the parameters chosen when it was formatted, and its number of block groups.
/// </summary>
internal readonly record struct FSHeadData(
    byte version, ushort blockSize, byte inodeBlockPointersCount, byte attributeSize, int blockGroupCount)
{
    public const int RESERVED_SIZE = 256;
    public const byte VERSION = 0;
    public const int MIN_BLOCK_SIZE = 128;
    public const int MAX_BLOCK_SIZE = 4096;
    public const int MAX_ATTR_SIZE = 32;
    public const byte MIN_POINTERS_COUNT = 3;
    public const byte MAX_POINTERS_COUNT = 7;

    private const int LargeBlockSize = 1024;
    private const int VersionOffset = 4;
    private const int BlockSizeOffset = 5;
    private const int PointersCountOffset = 7;
    private const int AttributeSizeOffset = 8;
    private const int GroupCountOffset = 9;

    public FSHeadData(ushort blockSize, byte attributeSize, int blockGroupCount = 0)
        : this(VERSION, blockSize, GetPointersSize(blockSize), attributeSize, blockGroupCount)
    {
    }

    private static ReadOnlySpan<byte> SIGNATURE => "SMFS"u8;

    public static byte GetPointersSize(int blockSize) => blockSize < LargeBlockSize ? MIN_POINTERS_COUNT : MAX_POINTERS_COUNT;

    /// <summary>Decodes a head; one that no container can have fails as an unknown format.</summary>
    public static FSHeadData Read(ReadOnlySpan<byte> bytes)
    {
        var head = new FSHeadData(
            bytes[VersionOffset],
            ReadUInt16LittleEndian(bytes[BlockSizeOffset..]),
            bytes[PointersCountOffset],
            bytes[AttributeSizeOffset],
            ReadInt32LittleEndian(bytes[GroupCountOffset..]));
        if (!bytes.StartsWith(SIGNATURE) || head.version != VERSION || !int.IsPow2(head.blockSize)
            || head.inodeBlockPointersCount != GetPointersSize(head.blockSize))
        {
            throw new SaveFSException(ExceptionType.UnknownFileFormat);
        }

        return head.FindFault() is { } fault
            ? throw new SaveFSException(ExceptionType.UnknownFileFormat, fault.Message, fault)
            : head;
    }

    public void Write(Span<byte> bytes)
    {
        bytes[..RESERVED_SIZE].Clear();
        SIGNATURE.CopyTo(bytes);
        bytes[VersionOffset] = version;
        WriteUInt16LittleEndian(bytes[BlockSizeOffset..], blockSize);
        bytes[PointersCountOffset] = inodeBlockPointersCount;
        bytes[AttributeSizeOffset] = attributeSize;
        WriteInt32LittleEndian(bytes[GroupCountOffset..], blockGroupCount);
        default(Journal.Announcement).Write(bytes[Journal.AnnouncementOffset..]);
    }

    public void ThrowIfNotValid()
    {
        if (FindFault() is { } fault)
            throw fault;
    }

    private Exception? FindFault() => this switch
    {
        { version: not VERSION } => new NotSupportedException($"version: {version} is not supported."),
        { blockSize: < MIN_BLOCK_SIZE or > MAX_BLOCK_SIZE } =>
            new IndexOutOfRangeException($"blockSize: {blockSize} has to be in range of [{MIN_BLOCK_SIZE}, {MAX_BLOCK_SIZE}]."),
        _ when !int.IsPow2(blockSize) => new NotSupportedException($"blockSize: {blockSize} has to be power of 2"),
        { attributeSize: > MAX_ATTR_SIZE } =>
            new IndexOutOfRangeException($"attributeSize: {attributeSize} cannot be larger than {MAX_ATTR_SIZE}."),
        { inodeBlockPointersCount: < MIN_POINTERS_COUNT or > MAX_POINTERS_COUNT } => new IndexOutOfRangeException(
            $"inodeBlockPointersCount: {inodeBlockPointersCount} has to be in range of "
            + $"[{MIN_POINTERS_COUNT}, {MAX_POINTERS_COUNT}]."),
        _ => null,
    };
}
