using System.Buffers.Binary;
using System.Numerics;

namespace SaveFS;

/// <summary>
/// The record of the writes of a commit that the container must take all together or not at all. The record goes behind
/// everything that the container holds; then the head announces it, the writes are made in place, the record is cut off and
/// the head lets it go. An opening finishes the record that the head announces, and no other: bytes at the end of a
/// container are the content of whatever file lies last, which the app chooses, while no file can reach the head.
/// </summary>
/// <remarks>
/// Each write: its place (8 bytes) and length (4), then its bytes. The announcement, in the head from byte 16 on: "SMFJ",
/// the number of writes, the place of the record, its length and the checksum of its bytes; a length of 0 announces none.
/// Little-endian. A head without "SMFJ" is of a container written before the head announced records: such a container may
/// end in a record with a trailer of its own, which its first opening finishes before the head takes over.
/// </remarks>
internal static class Journal
{
    public const int AnnouncementOffset = 16;
    public const int AnnouncementSize = 32;

    private const int EntryHeadSize = 12;
    private const int CountOffset = 4;
    private const int StartOffset = 8;
    private const int LengthOffset = 16;
    private const int ChecksumOffset = 24;

    // A record is read back in pieces of this size, whatever length it claims.
    private const int PieceSize = 64 * 1024;

    private const int OldTrailerSize = 32;

    private const ulong Seed = 0x9E3779B97F4A7C15;
    private const ulong Prime1 = 0xC2B2AE3D27D4EB4F;
    private const ulong Prime2 = 0x165667B19E3779F9;

    public static ReadOnlySpan<byte> Tag => "SMFJ"u8;

    /// <summary>The record of the writes, to be written at start, and its announcement.</summary>
    public static BufferHolder<byte> Build(HeldWrites writes, long start, out Announcement announcement)
    {
        var length = writes.ByteCount + (writes.Count * EntryHeadSize);
        var record = new BufferHolder<byte>(length);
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

        var checksum = new Checksum(length);
        checksum.Add(span);
        announcement = new Announcement(writes.Count, start, length, checksum.Value);
        return record;
    }

    /// <summary>
    /// Makes the writes of the record that the head announces, which ends the stream, after checking it whole; a record that
    /// is not whole is damage, since the head announces it only after it is written.
    /// </summary>
    public static void Finish(Stream stream, in Announcement announcement)
    {
        var (count, start, length, checksum) = announcement;
        if (start < FSHeadData.RESERVED_SIZE || stream.Length != start + length
            || !HasChecksum(stream, start, length, checksum))
        {
            throw Damaged(start, "is not whole");
        }

        Make(stream, start, length, count, firstPlace: FSHeadData.RESERVED_SIZE);
    }

    /// <summary>
    /// Makes the writes of a whole record that an older container ends in, and answers where it starts, or -1 where the
    /// container ends in none: a torn record shows that its commit never happened.
    /// </summary>
    public static long FinishOld(Stream stream)
    {
        var streamLength = stream.Length;
        if (streamLength < FSHeadData.RESERVED_SIZE + OldTrailerSize)
            return -1;

        Span<byte> trailer = stackalloc byte[OldTrailerSize];
        stream.Position = streamLength - OldTrailerSize;
        stream.ReadExactly(trailer);
        var start = BinaryPrimitives.ReadInt64LittleEndian(trailer[StartOffset..]);
        var length = BinaryPrimitives.ReadInt64LittleEndian(trailer[LengthOffset..]);
        var checksum = BinaryPrimitives.ReadUInt64LittleEndian(trailer[ChecksumOffset..]);

        // The trailer's own fields but its checksum count with the writes.
        if (!trailer.StartsWith(Tag) || start < FSHeadData.RESERVED_SIZE || length < 0
            || start + length + OldTrailerSize != streamLength || !HasChecksum(stream, start, length + ChecksumOffset, checksum))
        {
            return -1;
        }

        Make(stream, start, length, BinaryPrimitives.ReadInt32LittleEndian(trailer[CountOffset..]), firstPlace: 0);
        return start;
    }

    private static SaveFSException Damaged(long start, string fault) =>
        new(ExceptionType.InconsistantDataValue, $"the record of a commit at: 0x{start:X} {fault}");

    private static bool HasChecksum(Stream stream, long start, long length, ulong expected)
    {
        using var piece = new BufferHolder<byte>(PieceSize);
        var checksum = new Checksum(length);
        for (var read = 0L; read < length;)
        {
            var bytes = piece.Span[..(int)Math.Min(PieceSize, length - read)];
            stream.Position = start + read;
            if (stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false) < bytes.Length)
                return false;

            checksum.Add(bytes);
            read += bytes.Length;
        }

        return checksum.Value == expected;
    }

    /// <summary>
    /// Checks that every write of the record lies in front of it and that there are as many as it says, then makes them, in
    /// pieces. A record that is whole but names other places is damage, and none of its writes is made.
    /// </summary>
    private static void Make(Stream stream, long start, long length, int count, long firstPlace)
    {
        using var piece = new BufferHolder<byte>(PieceSize);
        Span<byte> head = stackalloc byte[EntryHeadSize];
        for (var pass = 0; pass < 2; pass++)
        {
            var found = 0;
            for (var cursor = start; cursor < start + length; found++)
            {
                if (start + length - cursor < EntryHeadSize)
                    throw Damaged(start, "names places outside the container");

                stream.Position = cursor;
                stream.ReadExactly(head);
                var location = BinaryPrimitives.ReadInt64LittleEndian(head);
                var bytes = BinaryPrimitives.ReadInt32LittleEndian(head[8..]);
                cursor += EntryHeadSize;
                if (bytes < 0 || bytes > start + length - cursor || location < firstPlace || location > start - bytes)
                    throw Damaged(start, "names places outside the container");

                if (pass == 1)
                    Copy(stream, cursor, location, bytes, piece.Span);

                cursor += bytes;
            }

            if (found != count)
                throw Damaged(start, "names places outside the container");
        }
    }

    private static void Copy(Stream stream, long from, long to, int count, Span<byte> piece)
    {
        for (var done = 0; done < count;)
        {
            var bytes = piece[..Math.Min(piece.Length, count - done)];
            stream.Position = from + done;
            stream.ReadExactly(bytes);
            stream.Position = to + done;
            stream.Write(bytes);
            done += bytes.Length;
        }
    }

    /// <summary>What the head says of a record: none, or where it lies, how long it is and what it sums to.</summary>
    public readonly record struct Announcement(int Count, long Start, long Length, ulong Checksum)
    {
        public bool IsPending => Length > 0;

        /// <summary>Whether the head is of a container whose head announces its records, and what it announces.</summary>
        public static bool TryRead(ReadOnlySpan<byte> bytes, out Announcement announcement)
        {
            announcement = new Announcement(
                BinaryPrimitives.ReadInt32LittleEndian(bytes[CountOffset..]),
                BinaryPrimitives.ReadInt64LittleEndian(bytes[StartOffset..]),
                BinaryPrimitives.ReadInt64LittleEndian(bytes[LengthOffset..]),
                BinaryPrimitives.ReadUInt64LittleEndian(bytes[ChecksumOffset..]));
            return bytes.StartsWith(Tag);
        }

        /// <summary>The announcement's bytes, as they lie in the head from <see cref="AnnouncementOffset"/> on.</summary>
        public void Write(Span<byte> bytes)
        {
            bytes[..AnnouncementSize].Clear();
            Tag.CopyTo(bytes);
            BinaryPrimitives.WriteInt32LittleEndian(bytes[CountOffset..], Count);
            BinaryPrimitives.WriteInt64LittleEndian(bytes[StartOffset..], Start);
            BinaryPrimitives.WriteInt64LittleEndian(bytes[LengthOffset..], Length);
            BinaryPrimitives.WriteUInt64LittleEndian(bytes[ChecksumOffset..], Checksum);
        }
    }

    /// <summary>
    /// Eight bytes at a time, each mixed in by a multiplication and a rotation: enough to tell a torn record from a whole one.
    /// Taken in pieces, all but the last a whole number of words.
    /// </summary>
    private struct Checksum(long length)
    {
        private ulong _hash = Seed ^ (ulong)length;

        public readonly ulong Value
        {
            get
            {
                var hash = _hash ^ (_hash >> 33);
                hash *= Prime2;
                return hash ^ (hash >> 29);
            }
        }

        public void Add(ReadOnlySpan<byte> bytes)
        {
            for (; bytes.Length >= sizeof(ulong); bytes = bytes[sizeof(ulong)..])
                _hash = Mix(_hash, BinaryPrimitives.ReadUInt64LittleEndian(bytes));

            foreach (var b in bytes)
                _hash = Mix(_hash, b);
        }

        private static ulong Mix(ulong hash, ulong value) => BitOperations.RotateLeft(hash ^ (value * Prime1), 31) * Prime2;
    }
}
