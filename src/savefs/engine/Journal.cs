using System.Buffers.Binary;
using System.Numerics;

namespace SaveFS;

/// <summary>
/// The record of the writes of a commit that the container must take all together or not at all. It goes behind everything
/// that the container holds, in one piece that ends in a trailer with its place, its size and a checksum; then the writes
/// are made in place and the record is cut off again. A container that ends in a whole record takes its writes when it is
/// opened, and one that ends in a torn record shows that the commit never happened.
/// </summary>
/// <remarks>Each write: its place (8 bytes) and length (4), then its bytes. The trailer: "SMFJ", the number of writes, the
/// place of the record, the length of the writes together, and the checksum of all that comes before it. Little-endian.
/// </remarks>
internal static class Journal
{
    public const int TrailerSize = 32;

    private const int EntryHeadSize = 12;
    private const int CountOffset = 4;
    private const int StartOffset = 8;
    private const int BodyLengthOffset = 16;
    private const int ChecksumOffset = 24;

    private const ulong Seed = 0x9E3779B97F4A7C15;
    private const ulong Prime1 = 0xC2B2AE3D27D4EB4F;
    private const ulong Prime2 = 0x165667B19E3779F9;

    private static ReadOnlySpan<byte> Signature => "SMFJ"u8;

    /// <summary>The record of the writes, to be written at start.</summary>
    public static BufferHolder<byte> Build(HeldWrites writes, long start)
    {
        var bodyLength = writes.ByteCount + (writes.Count * EntryHeadSize);
        var record = new BufferHolder<byte>(bodyLength + TrailerSize);
        var span = record.Span;
        var cursor = 0;
        for (var i = 0; i < writes.Count; i++)
        {
            var (location, bytes) = writes[i];
            BinaryPrimitives.WriteInt64LittleEndian(span[cursor..], location);
            BinaryPrimitives.WriteInt32LittleEndian(span[(cursor + 8)..], bytes.Length);
            bytes.Span.CopyTo(span[(cursor + EntryHeadSize)..]);
            cursor += EntryHeadSize + bytes.Length;
        }

        var trailer = span[cursor..];
        Signature.CopyTo(trailer);
        BinaryPrimitives.WriteInt32LittleEndian(trailer[CountOffset..], writes.Count);
        BinaryPrimitives.WriteInt64LittleEndian(trailer[StartOffset..], start);
        BinaryPrimitives.WriteInt64LittleEndian(trailer[BodyLengthOffset..], bodyLength);
        BinaryPrimitives.WriteUInt64LittleEndian(trailer[ChecksumOffset..], Checksum(span[..(cursor + ChecksumOffset)]));
        return record;
    }

    /// <summary>
    /// Whether the last bytes of a stream are the trailer of a record that ends it, and how long that record is from where.
    /// </summary>
    public static bool TryReadTrailer(ReadOnlySpan<byte> trailer, long streamLength, out long start, out int recordLength)
    {
        start = BinaryPrimitives.ReadInt64LittleEndian(trailer[StartOffset..]);
        var bodyLength = BinaryPrimitives.ReadInt64LittleEndian(trailer[BodyLengthOffset..]);
        recordLength = 0;
        if (!trailer.StartsWith(Signature) || start < FSHeadData.RESERVED_SIZE
            || bodyLength < 0 || bodyLength > Array.MaxLength - TrailerSize || start + bodyLength + TrailerSize != streamLength)
        {
            return false;
        }

        recordLength = (int)bodyLength + TrailerSize;
        return true;
    }

    /// <summary>Whether a record read from the stream is whole: a torn one was never finished, and none of it counts.</summary>
    public static bool IsWhole(ReadOnlySpan<byte> record)
    {
        var trailer = record[^TrailerSize..];
        return BinaryPrimitives.ReadUInt64LittleEndian(trailer[ChecksumOffset..])
            == Checksum(record[..^(TrailerSize - ChecksumOffset)]);
    }

    /// <summary>
    /// The writes of a whole record at start, each checked to lie in front of it. A record that is whole but names places
    /// that no commit writes is damage, and fails with the file system's own error before any of its writes is made.
    /// </summary>
    public static Entries Read(ReadOnlySpan<byte> record, long start)
    {
        var entries = new Entries(record, start);
        var count = 0;
        while (entries.MoveNext())
            count++;

        if (count != BinaryPrimitives.ReadInt32LittleEndian(record[^TrailerSize..][CountOffset..]))
            throw Damaged(start);

        return new Entries(record, start);
    }

    private static SaveFSException Damaged(long start) =>
        new(ExceptionType.InconsistantDataValue, $"the record of a commit at: 0x{start:X} names places outside the container");

    // Eight bytes at a time, each mixed in by a multiplication and a rotation: enough to tell a torn record from a whole one.
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        var hash = Seed ^ (ulong)bytes.Length;
        for (; bytes.Length >= sizeof(ulong); bytes = bytes[sizeof(ulong)..])
            hash = Mix(hash, BinaryPrimitives.ReadUInt64LittleEndian(bytes));

        foreach (var b in bytes)
            hash = Mix(hash, b);

        hash ^= hash >> 33;
        hash *= Prime2;
        return hash ^ (hash >> 29);
    }

    private static ulong Mix(ulong hash, ulong value) => BitOperations.RotateLeft(hash ^ (value * Prime1), 31) * Prime2;

    /// <summary>The writes of a record, in the order in which they are to be made.</summary>
    public ref struct Entries(ReadOnlySpan<byte> record, long start)
    {
        private readonly ReadOnlySpan<byte> _body = record[..^TrailerSize];
        private int _cursor;

        public Entry Current { get; private set; }

        public readonly Entries GetEnumerator() => this;

        public bool MoveNext()
        {
            if (_cursor == _body.Length)
                return false;

            if (_body.Length - _cursor < EntryHeadSize)
                throw Damaged(start);

            var location = BinaryPrimitives.ReadInt64LittleEndian(_body[_cursor..]);
            var length = BinaryPrimitives.ReadInt32LittleEndian(_body[(_cursor + 8)..]);
            _cursor += EntryHeadSize;
            if (length < 0 || length > _body.Length - _cursor || location < 0 || location > start - length)
                throw Damaged(start);

            Current = new Entry(location, _body.Slice(_cursor, length));
            _cursor += length;
            return true;
        }
    }

    /// <summary>One write of a record: its place in the container, and its bytes.</summary>
    public readonly ref struct Entry(long location, ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;

        public void Deconstruct(out long place, out ReadOnlySpan<byte> content)
        {
            place = location;
            content = _bytes;
        }
    }
}
