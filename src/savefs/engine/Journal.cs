using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;

namespace SaveFS;

/// <summary>
/// The record of the writes of a commit that the container must take all together or not at all. The record goes behind
/// everything that the container holds; then the head announces it and the writes are made in place, each step reaching the
/// host before the next begins. The head lets it go when the next commit announces its own, or the container closes. An
/// opening finishes the record that the head announces, and no other: bytes at the end of a container are the content of
/// whatever file lies last, which the app chooses, while no file can reach the head. Finishing a record whose writes were
/// all made already changes nothing. A finished record stays behind the container until the next overwrites it or the
/// container closes.
/// </summary>
/// <remarks>
/// Each write: its place (8 bytes) and length (4), then its bytes. The announcement, in the head from byte 16 on: "SMFR",
/// the number of writes, the place of the record, its length, the checksum of its bytes and the checksum of the
/// announcement's own 32 bytes before it; a length of 0 announces none. Little-endian. An announcement that does not match
/// its own checksum was torn while it was written, and announces nothing: before the writes in place begin, or, as the
/// let-go of a closing store or the announcement of the next commit, after they all reached the host. Nor does one whose
/// record no longer matches: the room of the record was taken again, which happens only after its writes reached the host.
/// A head with "SMFJ" there holds an announcement of the form without a checksum of its own, written by an earlier store. A
/// head with neither is of a container written before the head announced records: such a container may end in a record
/// with a trailer of its own, which its first opening finishes before the head takes over, unless it lies in the content of
/// a file.
/// </remarks>
internal static class Journal
{
    public const int AnnouncementOffset = 16;
    public const int AnnouncementSize = 40;

    /// <summary>Where the head notes that the host file's entry in its folder lasts, right behind the announcement.</summary>
    public const int EntryMarkOffset = AnnouncementOffset + AnnouncementSize;

    public const byte EntryLastsMark = 1;

    /// <summary>
    /// Where the host file lay when the head noted that it lasts, right behind the note: the note holds for that file in that
    /// folder alone, not for a copy of it nor for the file moved elsewhere.
    /// </summary>
    public const int PlaceOffset = EntryMarkOffset + 1;

    public const int EntryNoteSize = 1 + HostFolder.PlaceSize;

    private const int EntryHeadSize = 12;
    private const int CountOffset = 4;
    private const int StartOffset = 8;
    private const int LengthOffset = 16;
    private const int ChecksumOffset = 24;
    private const int OwnChecksumOffset = 32;

    // A record is read back in pieces of this size, whatever length it claims.
    private const int PieceSize = 64 * 1024;

    private const int OldTrailerSize = 32;

    private const ulong Seed = 0x9E3779B97F4A7C15;
    private const ulong Prime1 = 0xC2B2AE3D27D4EB4F;
    private const ulong Prime2 = 0x165667B19E3779F9;

    /// <summary>What a head says of the records of commits.</summary>
    public enum Mark
    {
        /// <summary>Nothing: the head of a container written before heads announced records.</summary>
        Missing,

        /// <summary>An announcement, or the let-go of one, that does not match its own checksum.</summary>
        Torn,

        /// <summary>An announcement, or the let-go of one, that matches its own checksum.</summary>
        Whole,

        /// <summary>An announcement, or the let-go of one, of the form without a checksum of its own.</summary>
        Unchecked,
    }

    private static ReadOnlySpan<byte> Tag => "SMFR"u8;

    // The tag of announcements without a checksum of their own, and of the trailers of records before the head announced.
    private static ReadOnlySpan<byte> OlderTag => "SMFJ"u8;

    /// <summary>What the announcement in a head, from <see cref="AnnouncementOffset"/> on, says.</summary>
    public static Mark ReadMark(ReadOnlySpan<byte> bytes, out Announcement announcement)
    {
        announcement = new Announcement(
            BinaryPrimitives.ReadInt32LittleEndian(bytes[CountOffset..]),
            BinaryPrimitives.ReadInt64LittleEndian(bytes[StartOffset..]),
            BinaryPrimitives.ReadInt64LittleEndian(bytes[LengthOffset..]),
            BinaryPrimitives.ReadUInt64LittleEndian(bytes[ChecksumOffset..]));
        if (bytes.StartsWith(OlderTag))
            return Mark.Unchecked;

        if (!bytes.StartsWith(Tag))
            return Mark.Missing;

        if (BinaryPrimitives.ReadUInt64LittleEndian(bytes[OwnChecksumOffset..]) == OwnChecksum(bytes))
            return Mark.Whole;

        announcement = default;
        return Mark.Torn;
    }

    private static ulong OwnChecksum(ReadOnlySpan<byte> announcement)
    {
        var checksum = new Checksum(OwnChecksumOffset);
        checksum.Add(announcement[..OwnChecksumOffset]);
        return checksum.Value;
    }

    /// <summary>The record of the writes, to be written at start, and its announcement.</summary>
    public static BufferHolder<byte> Build(HeldWrites writes, long start, out Announcement announcement)
    {
        var length = writes.ByteCount + (writes.Count * EntryHeadSize);
        var record = new BufferHolder<byte>(length);
        var span = record.Span;
        var checksum = new Checksum(length);

        // The words of each write are summed while they are at hand, and while the processor waits on the sum's chain, the
        // copy of the next one goes on beside it. All but the last piece summed are whole words.
        var (cursor, summed) = (0, 0);
        for (var i = 0; i < writes.Count; i++)
        {
            var (location, bytes) = writes[i];
            BinaryPrimitives.WriteInt64LittleEndian(span[cursor..], location);
            BinaryPrimitives.WriteInt32LittleEndian(span[(cursor + 8)..], bytes.Length);
            bytes.Span.CopyTo(span[(cursor + EntryHeadSize)..]);
            cursor += EntryHeadSize + bytes.Length;
            var whole = cursor & ~(sizeof(ulong) - 1);
            checksum.Add(span[summed..whole]);
            summed = whole;
        }

        checksum.Add(span[summed..]);
        announcement = new Announcement(writes.Count, start, length, checksum.Value);
        return record;
    }

    /// <summary>
    /// Makes the writes of the record that the head announces, after checking it whole, and answers whether it did. One
    /// that is not whole, or no longer there, was let go: the head announces a record only once it reached the host, and
    /// its room is taken again only once its writes did. Nothing can lie behind it but what a hand other than the store's
    /// put there, which goes when the stream is cut back to the record's start.
    /// </summary>
    /// <remarks>
    /// An earlier store wrote its announcements without waiting for the record to reach the host. A host that ends where
    /// such a record starts shows neither that its writes were made nor that they were not, and the container is damaged.
    /// </remarks>
    public static bool TryFinish(Stream stream, in Announcement announcement, Mark mark, out bool changed)
    {
        changed = false;
        var (count, start, length, checksum) = announcement;
        if (mark == Mark.Unchecked && start == stream.Length)
            throw Damaged(start, "is missing");

        if (start < FSHeadData.RESERVED_SIZE || length > stream.Length - start
            || !Walk(stream, start, length, count, older: false, make: false, out _)
            || !HasChecksum(stream, start, length, checksum))
        {
            return false;
        }

        if (!IsMade(stream, start, length))
            Walk(stream, start, length, count, older: false, make: true, out changed);

        return true;
    }

    /// <summary>
    /// Makes the writes of a whole record that an older container ends in, and answers where it starts, or -1 where the
    /// container ends in none: a torn record shows that its commit never happened.
    /// </summary>
    /// <remarks>
    /// Such a record went where the host ended, behind everything written that the container held, and no file's content
    /// reaches into it, before its commit or after, however far the commit got; though blocks taken and not yet written may
    /// lie behind it. One that a file's content reaches into is that content, which the app chose.
    /// </remarks>
    public static long FinishOld(Stream stream, in FSHeadData head)
    {
        var streamLength = stream.Length;
        if (streamLength < FSHeadData.RESERVED_SIZE + OldTrailerSize)
            return -1;

        Span<byte> trailer = stackalloc byte[OldTrailerSize];
        stream.Position = streamLength - OldTrailerSize;
        stream.ReadExactly(trailer);
        var count = BinaryPrimitives.ReadInt32LittleEndian(trailer[CountOffset..]);
        var start = BinaryPrimitives.ReadInt64LittleEndian(trailer[StartOffset..]);
        var length = BinaryPrimitives.ReadInt64LittleEndian(trailer[LengthOffset..]);
        var checksum = BinaryPrimitives.ReadUInt64LittleEndian(trailer[ChecksumOffset..]);

        // The trailer's own fields but its checksum count with the writes. The writes are looked at first, in their
        // heads alone, so that a claim of any size costs nothing unless its writes lie where a commit writes.
        if (!trailer.StartsWith(OlderTag) || start < FSHeadData.RESERVED_SIZE || length < 0
            || start + length + OldTrailerSize != streamLength
            || !Walk(stream, start, length, count, older: true, make: false, out _)
            || !HasChecksum(stream, start, length + ChecksumOffset, checksum) || HoldsFileContent(stream, head, start))
        {
            return -1;
        }

        Walk(stream, start, length, count, older: true, make: true, out _);
        return start;
    }

    /// <summary>
    /// Whether the content of a file, as the inode tables hold it, reaches behind a place: looked at only for a container
    /// of the older form that ends in what a record ends in.
    /// </summary>
    private static bool HoldsFileContent(Stream stream, in FSHeadData head, long from)
    {
        var blockSize = head.blockSize;
        var inodeSize = InodeData.GetInodeSize(head.inodeBlockPointersCount, head.attributeSize);
        var items = BlockGroup.GetInodeTableItemsCount(blockSize);
        using var piece = new BufferHolder<byte>(PieceSize / inodeSize * inodeSize);
        for (var group = 0; group < head.blockGroupCount; group++)
        {
            for (var first = 0; first < items; first += piece.Span.Length / inodeSize)
            {
                // A head that counts more groups than the host holds stops at its end.
                var location = BlockGroup.GetInodeLocation(group, blockSize, inodeSize, first);
                if (location >= stream.Length)
                    return false;

                var records = piece.Span[..(Math.Min(items - first, piece.Span.Length / inodeSize) * inodeSize)];
                stream.Position = location;
                records = records[..stream.ReadAtLeast(records, records.Length, throwOnEndOfStream: false)];
                for (; records.Length >= inodeSize; records = records[inodeSize..])
                {
                    if (ReachesBehind(records[..inodeSize], head, from))
                        return true;
                }
            }
        }

        return false;
    }

    /// <summary>Whether the content of the file of an inode record, in use, reaches behind a place in the host.</summary>
    private static bool ReachesBehind(ReadOnlySpan<byte> record, in FSHeadData head, long from)
    {
        if ((InodeUsage)record[4] == InodeUsage.Unused)
            return false;

        var (blockSize, items) = (head.blockSize, BlockGroup.GetInodeTableItemsCount(head.blockSize));
        var inodeSize = InodeData.GetInodeSize(head.inodeBlockPointersCount, head.attributeSize);
        long left = BinaryPrimitives.ReadInt32LittleEndian(record);
        for (var i = 0; i < head.inodeBlockPointersCount && left > 0; i++)
        {
            var run = BlockPointerData.Read(record[InodeData.GetInodeSize(i, head.attributeSize)..]);
            if (run.globalIndex < 0 || run.globalIndex % items + run.blockCount > items)
                continue;

            var content = Math.Min(left, (long)run.blockCount * blockSize);
            var location = BlockGroup.GetBlockLocation(run.globalIndex / items, run.globalIndex % items, blockSize, inodeSize);
            if (content > 0 && location + content > from)
                return true;

            left -= content;
        }

        return false;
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
    /// Whether the record's writes, as many as it says, each lie in front of it and none in the announcement; reads only
    /// their heads, unless it is to make them, in pieces, and tells whether making them changed anything. Those of a record
    /// of the older form may lie anywhere in front.
    /// </summary>
    private static bool Walk(Stream stream, long start, long length, int count, bool older, bool make, out bool changed)
    {
        changed = false;
        using var piece = new BufferHolder<byte>(make ? 2 * PieceSize : 1);
        Span<byte> head = stackalloc byte[EntryHeadSize];
        var end = start + length;
        var found = 0;
        for (var cursor = start; cursor < end; found++)
        {
            if (end - cursor < EntryHeadSize)
                return false;

            stream.Position = cursor;
            stream.ReadExactly(head);
            var location = BinaryPrimitives.ReadInt64LittleEndian(head);
            var bytes = BinaryPrimitives.ReadInt32LittleEndian(head[8..]);
            cursor += EntryHeadSize;
            if (bytes < 1 || bytes > end - cursor || location < 0 || location > start - bytes
                || (!older && location < FSHeadData.RESERVED_SIZE && location + bytes > AnnouncementOffset))
            {
                return false;
            }

            if (make)
                changed |= Copy(stream, cursor, location, bytes, piece.Span, skipsMade: !older);

            cursor += bytes;
        }

        return found == count;
    }

    /// <summary>
    /// Whether the host holds each byte as the writes of a whole record leave it, that is as the last write over it has it:
    /// a commit may write a place again far behind its first write of it, and its record then holds both.
    /// </summary>
    private static bool IsMade(Stream stream, long start, long length)
    {
        var writes = new List<(long Location, int Length, long Source)>();
        Span<byte> head = stackalloc byte[EntryHeadSize];
        for (var cursor = start; cursor < start + length;)
        {
            stream.Position = cursor;
            stream.ReadExactly(head);
            var bytes = BinaryPrimitives.ReadInt32LittleEndian(head[8..]);
            writes.Add((BinaryPrimitives.ReadInt64LittleEndian(head), bytes, cursor + EntryHeadSize));
            cursor += EntryHeadSize + bytes;
        }

        // The latest writes first: each is looked at only where no later one lies over it. The stretches that those cover
        // are kept in order, apart from each other.
        using var piece = new BufferHolder<byte>(2 * PieceSize);
        var covered = new List<(long Start, long End)>();
        for (var i = writes.Count - 1; i >= 0; i--)
        {
            var (location, bytes, source) = writes[i];
            var end = location + bytes;
            var first = FirstEndingBehind(covered, location);
            var cursor = location;
            for (var j = first; cursor < end; j++)
            {
                var uncovered = j < covered.Count ? Math.Min(end, covered[j].Start) : end;
                if (uncovered > cursor
                    && !Holds(stream, source + (cursor - location), cursor, (int)(uncovered - cursor), piece.Span))
                {
                    return false;
                }

                cursor = j < covered.Count ? Math.Max(uncovered, covered[j].End) : end;
            }

            Cover(covered, first, location, end);
        }

        return true;
    }

    /// <summary>The first of the covered stretches that ends behind the place.</summary>
    private static int FirstEndingBehind(List<(long Start, long End)> covered, long place)
    {
        var (low, high) = (0, covered.Count);
        while (low < high)
        {
            var middle = (low + high) / 2;
            if (covered[middle].End > place)
                high = middle;
            else
                low = middle + 1;
        }

        return low;
    }

    /// <summary>Adds a stretch to the covered ones, joined to those it reaches, the first of which is given.</summary>
    private static void Cover(List<(long Start, long End)> covered, int first, long start, long end)
    {
        var last = first;
        for (; last < covered.Count && covered[last].Start <= end; last++)
            (start, end) = (Math.Min(start, covered[last].Start), Math.Max(end, covered[last].End));

        covered.RemoveRange(first, last - first);
        covered.Insert(first, (start, end));
    }

    /// <summary>Whether the place holds the bytes of the record from the given place on.</summary>
    private static bool Holds(Stream stream, long from, long to, int count, Span<byte> piece)
    {
        var wanted = piece[..PieceSize];
        var found = piece[PieceSize..];
        for (var done = 0; done < count;)
        {
            var bytes = wanted[..Math.Min(PieceSize, count - done)];
            var there = found[..bytes.Length];
            stream.Position = from + done;
            stream.ReadExactly(bytes);
            stream.Position = to + done;
            if (stream.ReadAtLeast(there, there.Length, throwOnEndOfStream: false) < there.Length
                || !there.SequenceEqual(bytes))
            {
                return false;
            }

            done += bytes.Length;
        }

        return true;
    }

    /// <summary>
    /// Copies a write of the record to its place, and tells whether it wrote any of it. Unless told otherwise, it leaves the
    /// pieces that lie there already alone: the finishing of a record whose writes were all made then writes nothing, and
    /// needs no room on the device. The first opening of a container of the older form writes its head anyway.
    /// </summary>
    private static bool Copy(Stream stream, long from, long to, int count, Span<byte> piece, bool skipsMade)
    {
        var wanted = piece[..PieceSize];
        var found = piece[PieceSize..];
        var wrote = false;
        for (var done = 0; done < count;)
        {
            var bytes = wanted[..Math.Min(PieceSize, count - done)];
            var there = found[..bytes.Length];
            stream.Position = from + done;
            stream.ReadExactly(bytes);
            stream.Position = to + done;
            if (!skipsMade || stream.ReadAtLeast(there, there.Length, throwOnEndOfStream: false) < there.Length
                || !there.SequenceEqual(bytes))
            {
                stream.Position = to + done;
                stream.Write(bytes);
                wrote = true;
            }

            done += bytes.Length;
        }

        return wrote;
    }

    /// <summary>What the head says of a record: none, or where it lies, how long it is and what it sums to.</summary>
    public readonly record struct Announcement(int Count, long Start, long Length, ulong Checksum)
    {
        public bool IsPending => Length > 0;

        /// <summary>The announcement's bytes, as they lie in the head from <see cref="AnnouncementOffset"/> on.</summary>
        public void Write(Span<byte> bytes)
        {
            bytes[..AnnouncementSize].Clear();
            Tag.CopyTo(bytes);
            BinaryPrimitives.WriteInt32LittleEndian(bytes[CountOffset..], Count);
            BinaryPrimitives.WriteInt64LittleEndian(bytes[StartOffset..], Start);
            BinaryPrimitives.WriteInt64LittleEndian(bytes[LengthOffset..], Length);
            BinaryPrimitives.WriteUInt64LittleEndian(bytes[ChecksumOffset..], Checksum);
            BinaryPrimitives.WriteUInt64LittleEndian(bytes[OwnChecksumOffset..], OwnChecksum(bytes));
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
            // Each word's mix waits for the one before, so the loop only keeps to that chain: the words are read in place,
            // their products taken ahead of it, and the hash held in a local.
            var hash = _hash;
            var words = MemoryMarshal.Cast<byte, ulong>(bytes);
            if (BitConverter.IsLittleEndian)
            {
                foreach (var word in words)
                    hash = Mix(hash, word);
            }
            else
            {
                foreach (var word in words)
                    hash = Mix(hash, BinaryPrimitives.ReverseEndianness(word));
            }

            foreach (var b in bytes[(words.Length * sizeof(ulong))..])
                hash = Mix(hash, b);

            _hash = hash;
        }

        private static ulong Mix(ulong hash, ulong value) => BitOperations.RotateLeft(hash ^ (value * Prime1), 31) * Prime2;
    }
}
