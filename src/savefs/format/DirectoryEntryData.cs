/*
 * Converts directory entries between their stored bytes and a checked head with its name. The
 * bytes are a seven-byte head (entry length, name length, usage, inode index), then the UTF-8 name
 * and zero padding. GetEntryLength gives the size to reserve for a name, the constructor enforces
 * the limits, and WriteToBuffer stores the result. ReadFromBuffer reverses this, and the length it
 * returns leads to the next entry. ReUse and Free build a new head of unchanged entry length, so
 * the entries behind it stay in place.
 */
using System.Numerics;
using System.Text;
using System.Text.Unicode;
using static System.Buffers.Binary.BinaryPrimitives;

namespace SaveFS;

/// <summary>The head of a stored directory entry. An entry keeps its length for good, also while it is unused.</summary>
internal readonly record struct DirectoryEntryData
{
    public const int DATA_SIZE_OF_THE_REST = 7;
    public const int SIZE_MAX = 255;
    public const int MAX_NAME_LENGTH = SIZE_MAX - DATA_SIZE_OF_THE_REST;

    private const int NameLengthOffset = 1;
    private const int UsageOffset = 2;
    private const int InodeOffset = 3;
    private const int LongNameLength = 64;
    private const int LongNameStep = 32;

    public readonly byte entryLength;
    public readonly byte nameLength;
    public readonly InodeUsage usage;
    public readonly int inodeGlobalIndex;

    public DirectoryEntryData(int entryLength, int nameLength, int inodeGlobalIndex, InodeUsage usage)
    {
        if (entryLength > SIZE_MAX)
            throw new ArgumentOutOfRangeException(nameof(entryLength), $"the entryLength is longer than {SIZE_MAX}");

        ThrowIfNameTooLong(nameLength);
        // Equality passes: a 248-byte name exactly fills a 255-byte entry.
        if (nameLength + DATA_SIZE_OF_THE_REST > entryLength)
            throw new ArgumentException($"nameLength should always smaller than entryLength - {DATA_SIZE_OF_THE_REST}");

        this.entryLength = (byte)entryLength;
        this.nameLength = (byte)nameLength;
        this.inodeGlobalIndex = inodeGlobalIndex;
        this.usage = usage;
    }

    public bool IsEmpty => usage == InodeUsage.Unused;

    public bool IsDirectory => usage == InodeUsage.Directory;

    /// <summary>The room reserved for a name of so many bytes, rounded up so that freed entries fit other names.</summary>
    public static int GetRegulatedNameLength(int nameLength)
    {
        if (nameLength > SIZE_MAX)
            throw new ArgumentOutOfRangeException(nameof(nameLength), $"nameLength should shorter than {MAX_NAME_LENGTH}");

        ThrowIfNameTooLong(nameLength);
        // Below 64 the room is a power of two, so 5 gives 8; from there on a multiple of 32, so 70
        // gives 96. The cap keeps the entry length within one byte: 230 gives 248, not 256.
        return nameLength < LongNameLength
            ? (int)BitOperations.RoundUpToPowerOf2((uint)nameLength)
            : Math.Min(SaveFSUtil.Number.NextMultipleOf(nameLength, LongNameStep), MAX_NAME_LENGTH);
    }

    public static int GetEntryLength(int nameLength) => GetRegulatedNameLength(nameLength) + DATA_SIZE_OF_THE_REST;

    public static void WriteToBuffer(Span<byte> buffer, DirectoryEntryData entry, ReadOnlySpan<char> name)
    {
        if (buffer.Length < entry.entryLength)
            throw new ArgumentException($"buffer.Length: {buffer.Length} is shorter than the data: {entry.entryLength}");

        buffer = buffer[..entry.entryLength];
        // Clearing first keeps bytes of an earlier, longer name out of the padding when an entry
        // is reused.
        buffer.Clear();
        buffer[0] = entry.entryLength;
        // The stored length is the encoded byte count, not entry.nameLength; encoding throws if
        // the name outgrows the entry.
        buffer[NameLengthOffset] = (byte)Encoding.UTF8.GetBytes(name, buffer[DATA_SIZE_OF_THE_REST..]);
        buffer[UsageOffset] = (byte)entry.usage;
        WriteInt32LittleEndian(buffer[InodeOffset..], entry.inodeGlobalIndex);
    }

    /// <summary>Decodes the entry at the start of the buffer and returns its length, or 0 when the buffer ends first.</summary>
    public static int ReadFromBuffer(ReadOnlySpan<byte> buffer, out DirectoryEntryData entry, out ReadOnlyMemory<char> name)
    {
        (entry, name) = (default, default);
        // The first test also covers an empty buffer, so buffer[0] is read only when it exists.
        if (buffer.Length < DATA_SIZE_OF_THE_REST || buffer.Length < buffer[0])
            return 0;

        var (entryLength, nameLength) = (buffer[0], buffer[NameLengthOffset]);
        // At least one name byte must fit, even in an unused entry, so a length byte below 8, zero
        // included, counts as damage.
        if (Math.Max((int)nameLength, 1) + DATA_SIZE_OF_THE_REST > entryLength)
            throw Damaged();

        var usage = (InodeUsage)buffer[UsageOffset];
        entry = new DirectoryEntryData(entryLength, nameLength, ReadInt32LittleEndian(buffer[InodeOffset..]), usage);
        // Returns before the index check, which would reject the -1 that Free stores; the name
        // stays empty.
        if (entry.IsEmpty)
            return entryLength;

        var nameBytes = buffer.Slice(DATA_SIZE_OF_THE_REST, nameLength);
        if (entry.inodeGlobalIndex < 0 || !Utf8.IsValid(nameBytes))
            throw Damaged();

        name = NameCache.Decode(nameBytes).AsMemory();
        return SaveDirectory.IsValidName(name.Span) ? entryLength : throw Damaged();
    }

    /// <summary>
    /// The constructor throws if the new name does not fit the old entry length.
    /// </summary>
    public DirectoryEntryData ReUse(int nameLength, int inodeGlobalIndex, InodeUsage usage) =>
        new(entryLength, nameLength, inodeGlobalIndex, usage);

    public DirectoryEntryData Free() => new(entryLength, nameLength, -1, InodeUsage.Unused);

    private static void ThrowIfNameTooLong(int nameLength)
    {
        if (nameLength > MAX_NAME_LENGTH)
            throw new ArgumentOutOfRangeException(nameof(nameLength), $"the nameLength is longer than {MAX_NAME_LENGTH}");
    }

    private static SaveFSException Damaged() => new(ExceptionType.InvalidDirectory, "a directory entry is damaged");
}
