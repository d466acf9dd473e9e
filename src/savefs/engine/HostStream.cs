using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace SaveFS;

/// <summary>
/// Positioned access to the stream that holds a container. Writes that follow on from each other reach it as one,
/// still in their order, at the latest with <see cref="Drain"/>. Small reads are served from a window of the stream that
/// is read ahead, since a container is mostly read in many small records that lie close together.
/// </summary>
/// <remarks>
/// What the store withstands: the host may stop at any write, and a write it stops in may reach the host as any prefix or
/// any suffix of its bytes, even inside one sector; writes since the last barrier may be lost while later ones stay. A
/// barrier is the stream's flush, which on a host file that the store opened itself reaches the device.
/// A commit holds back the writes that change what the container shows (<see cref="Holding"/>), and hands them on when it
/// has made them all (<see cref="WriteHeld"/>), always through the journal, each step behind a barrier: so that the commit
/// is whole or absent across all the files it touches, however the host stops. Once a write has failed, nobody knows what
/// the stream holds: every further read and write fails with <see cref="ExceptionType.InvalidOperation"/> until the
/// container is opened again.
/// </remarks>
internal sealed class HostStream(Stream stream, bool reachesDevice) : IDisposable
{
    private const string WriteFailed = "a write to the container's host failed";
    private const string ReadFailed = "a read from the container's host that a commit needed failed";
    private const string CommitStopped = "a commit stopped halfway";

    private const int MaxPendingBytes = 64 * 1024;
    private const int WindowSize = 32 * 1024;
    private const int MaxWindowedRead = 4 * 1024;

    private readonly HeldWrites _held = new();

    private BufferHolder<byte> _pending;
    private long _pendingLocation;
    private int _pendingCount;

    // The end of what the container holds. Behind it the stream may still hold the record of the last journaled commit,
    // finished, which the next one overwrites: cutting the stream back each time would give the host file's room back to
    // the file system only to take it again.
    private long _end;
    private bool _closed;

    // What the opening still has to write once the container proved sound: a head that announces no record, and the
    // length that cuts off the record it finished.
    private bool _markDue;
    private long _cutTo = -1;

    // Whether the head announces the record of the last commit, which is finished.
    private bool _announced;

    // Whether the head is to note, with the next commit, that the host file's entry lasts.
    private bool _entryMarkDue;

    // What the store says once it takes nothing more: which of its steps failed.
    private string _failure = WriteFailed;

    // What the stream held from _windowLocation on when it was last read, up to _windowCount bytes.
    private BufferHolder<byte> _window;
    private long _windowLocation;
    private int _windowCount;

    public long Length => Drained().Length;

    /// <summary>
    /// Whether a write has failed, or has not come back, or a commit stopped halfway: what this engine remembers of the
    /// stream may then be ahead of it.
    /// </summary>
    public bool HasFailed { get; private set; }

    /// <summary>
    /// Whether the host file's entry in its folder, and those of the folders above it, are known to outlast a power cut: the
    /// head notes so once they were flushed.
    /// </summary>
    public bool EntryLasts { get; private set; }

    /// <summary>Whether the writes that follow are held back for the end of the commit, and as what.</summary>
    public WriteHolding Holding { get; set; }

    /// <summary>Fails with the store's own error once a write has failed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void ThrowIfFailed()
    {
        if (HasFailed)
            ThrowFailed();
    }

    // Apart from the check, so that the check is inlined where every operation makes it.
    [DoesNotReturn]
    private void ThrowFailed() =>
        throw new SaveFSException(ExceptionType.InvalidOperation, $"{_failure}: open the container again to go on");

    /// <summary>
    /// Notes that the host file's entry lasts now, its folders flushed: the head says so from the next commit on, which a
    /// later opening reads, and a head that misses it only has the folders flushed again.
    /// </summary>
    public void NoteEntryLasts()
    {
        _entryMarkDue = !EntryLasts;
        EntryLasts = true;
    }

    /// <summary>Changes the length of the stream.</summary>
    public void SetLength(long length)
    {
        _windowCount = 0;
        Drained();
        Writing().SetLength(length);
        Written();
        _end = length;
    }

    /// <summary>Fills the buffer, unless the container ends first, and returns the number of bytes read.</summary>
    public int Read(long location, Span<byte> buffer)
    {
        ThrowIfFailed();
        buffer = buffer[..(int)Math.Clamp(Math.Max(_end, _pendingLocation + _pendingCount) - location, 0, buffer.Length)];
        var offset = location - _windowLocation;
        if (offset >= 0 && offset + buffer.Length <= _windowCount)
        {
            _window.Span.Slice((int)offset, buffer.Length).CopyTo(buffer);
            return buffer.Length;
        }

        Drained().Position = location;
        if (buffer.Length > MaxWindowedRead)
            return stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);

        if (!_window.IsValid)
            _window = new BufferHolder<byte>(WindowSize);

        _windowCount = 0;
        var count = stream.ReadAtLeast(_window.Span, buffer.Length, throwOnEndOfStream: false);
        (_windowLocation, _windowCount) = (location, count);
        count = Math.Min(count, buffer.Length);
        _window.Span[..count].CopyTo(buffer);
        return count;
    }

    public void ReadExactly(long location, Span<byte> buffer, ExceptionType errorWhenCutShort)
    {
        if (Read(location, buffer) < buffer.Length)
            throw new SaveFSException(errorWhenCutShort, $"the container ends before 0x{location + buffer.Length:X}");
    }

    public void Write(long location, ReadOnlySpan<byte> bytes)
    {
        ThrowIfFailed();
        if (location < _windowLocation + _windowCount && location + bytes.Length > _windowLocation)
            _windowCount = 0;

        if (Holding != WriteHolding.None)
        {
            _held.Add(location, bytes);
            return;
        }

        if (location != _pendingLocation + _pendingCount || _pendingCount + bytes.Length > MaxPendingBytes)
            Drain();

        if (bytes.Length > MaxPendingBytes)
        {
            WriteThrough(location, bytes);
            return;
        }

        if (!_pending.IsValid)
            _pending = new BufferHolder<byte>(MaxPendingBytes);

        if (_pendingCount == 0)
            _pendingLocation = location;

        bytes.CopyTo(_pending.Span[_pendingCount..]);
        _pendingCount += bytes.Length;
    }

    /// <summary>
    /// Zeros behind the end of a file's content, which nobody reads: they let the writes to fresh blocks of files that lie
    /// side by side reach the host as one. Writes that are held back join across such gaps by themselves.
    /// </summary>
    public void WriteFiller(long location, ReadOnlySpan<byte> zeros)
    {
        if (Holding == WriteHolding.None)
            Write(location, zeros);
    }

    /// <summary>Whether a write at the location would carry on the writes that are held back.</summary>
    public bool Continues(long location) => _pendingCount > 0 && location == _pendingLocation + _pendingCount;

    /// <summary>
    /// Hands the writes of a commit on, those it held back last. Every commit that changes stored bytes in place goes
    /// through the journal, whatever its size: a write in place, however short, may be torn or lost.
    /// </summary>
    public void WriteHeld()
    {
        Holding = WriteHolding.None;
        Drain();
        if (_entryMarkDue)
        {
            // Bytes that no write of a commit touches: lost or torn, they only cost the next opening the flushes once more.
            _windowCount = 0;
            Span<byte> note = stackalloc byte[Journal.EntryNoteSize];
            note[0] = Journal.EntryLastsMark;
            ReadPlaceOfHost(note[1..]);
            WriteThrough(Journal.EntryMarkOffset, note);
            _entryMarkDue = false;
        }

        if (_held.IsEmpty)
            return;

        _windowCount = 0;
        try
        {
            WriteJournaled();
        }
        finally
        {
            _held.Clear();
        }
    }

    /// <summary>
    /// Holds back a write in place for the commit that comes next, whatever the commit holds back now: a head that counts
    /// another group.
    /// </summary>
    public void Hold(long location, ReadOnlySpan<byte> bytes)
    {
        ThrowIfFailed();
        if (location < _windowLocation + _windowCount && location + bytes.Length > _windowLocation)
            _windowCount = 0;

        _held.Add(location, bytes);
    }

    /// <summary>
    /// Forgets the writes of a commit that stopped before it handed them all on, for the reason given. What this engine
    /// remembers of the stream is then ahead of it, and the store takes nothing more until it is opened again, saying which
    /// step failed: a write, a read (every write and flush counts as failed before it starts), or another step.
    /// </summary>
    public void DropHeld(Exception cause)
    {
        Holding = WriteHolding.None;
        _held.Clear();
        if (!HasFailed)
            _failure = cause is IOException ? ReadFailed : CommitStopped;

        HasFailed = true;
    }

    /// <summary>
    /// Makes the writes of the commit whose record the head announces, left by a commit that failed after writing it; in a
    /// container written before the head announced records, those of the one that it ends in. What else an opening writes
    /// waits for <see cref="FinishOpening"/>, so that a container that does not open is left as it was found.
    /// </summary>
    public void Recover()
    {
        _end = stream.Length;
        if (_end < FSHeadData.RESERVED_SIZE)
            return;

        // Nothing is written to a stream that does not hold a container.
        Span<byte> head = stackalloc byte[FSHeadData.RESERVED_SIZE];
        var data = ReadHead(head);
        EntryLasts = NotesEntryLasts(head);
        var mark = Journal.ReadMark(head[Journal.AnnouncementOffset..], out var announcement);
        if (mark == Journal.Mark.Missing)
        {
            // Nothing is finished in a container whose groups are missing. The head announces before the record goes, so
            // that a failure in between leaves it finished once: in front of it, the container may end in anything.
            _cutTo = ReadContentEnd(data) >= 0 ? Journal.FinishOld(stream, data) : -1;
            _markDue = true;
        }
        else if (mark == Journal.Mark.Torn || announcement.IsPending)
        {
            var changed = false;
            var finished = announcement.IsPending && Journal.TryFinish(stream, in announcement, mark, out changed);
            if (finished && !changed && mark == Journal.Mark.Whole)
            {
                // The commit made all its writes, and its announcement stands as the commit left it, for the next commit
                // or the close to let go: an opening on a device that takes no writes then writes nothing. What the
                // process before wrote reaches the device before anything written from here on.
                _announced = true;
                Barrier();
            }
            else
            {
                _cutTo = finished ? announcement.Start : -1;
                _markDue = true;
            }
        }

        // The writes reach the host before the head lets their record go, and may have changed the head.
        if (_cutTo >= 0)
        {
            Barrier();
            data = ReadHead(head);
        }

        // Behind the content lies only the finished record of a commit, left by a process that ended without closing the
        // store: the next record overwrites it and a close cuts it off, so that the host grows by one record at most
        // however often that happens.
        _end = stream.Length;
        if (ReadContentEnd(data) is >= 0 and var contentEnd)
            _end = Math.Min(_end, contentEnd);
    }

    /// <summary>
    /// Lets go of what the head announced, once the container opened: the head then announces nothing that a later
    /// opening would finish again, and the finished record is cut off behind it.
    /// </summary>
    public void FinishOpening()
    {
        if (!_markDue)
            return;

        Announce(default);
        Barrier();
        _markDue = false;
        if (_cutTo >= 0 && stream.Length > _cutTo)
        {
            SetLength(_cutTo);
            _end = Math.Min(_end, _cutTo);
        }
    }

    /// <summary>
    /// Whether the head notes that the host file lasts in its folder, and notes it of this file where it lies now: a copy
    /// carries the note of the file it was copied from, and a file moved elsewhere the note of where it was.
    /// </summary>
    private bool NotesEntryLasts(ReadOnlySpan<byte> head)
    {
        Span<byte> place = stackalloc byte[HostFolder.PlaceSize];
        ReadPlaceOfHost(place);
        return head[Journal.EntryMarkOffset] == Journal.EntryLastsMark
            && head.Slice(Journal.PlaceOffset, HostFolder.PlaceSize).SequenceEqual(place);
    }

    /// <summary>Where the host file lies; zeros for a stream that is no file, or whose place cannot be told.</summary>
    private void ReadPlaceOfHost(Span<byte> place)
    {
        if (stream is FileStream { Name: var name } && Path.IsPathFullyQualified(name))
            HostFolder.ReadPlace(name, place);
        else
            place.Clear();
    }

    private FSHeadData ReadHead(Span<byte> head)
    {
        stream.Position = 0;
        stream.ReadExactly(head);
        return FSHeadData.Read(head);
    }

    /// <summary>Where the container's content ends, read before the store reads anything; -1 where groups are missing.</summary>
    private long ReadContentEnd(in FSHeadData head)
    {
        if (head.blockGroupCount <= 0)
            return head.blockGroupCount == 0 ? BlockGroup.GetContentEnd(head, []) : -1;

        var location = BlockGroup.GetLastBlockBitmapLocation(head);
        if (location > stream.Length - head.blockSize)
            return -1;

        using var bitmap = new BufferHolder<byte>(head.blockSize);
        stream.Position = location;
        stream.ReadExactly(bitmap.Span);
        return BlockGroup.GetContentEnd(head, bitmap.Span);
    }

    /// <summary>Hands the writes that were held back to the stream, without flushing it.</summary>
    public void Drain()
    {
        if (_pendingCount == 0)
            return;

        // The buffer stays for the next writes, as the window does for the next reads.
        var count = _pendingCount;
        _pendingCount = 0;
        WriteThrough(_pendingLocation, _pending.Span[..count]);
    }

    public void Flush()
    {
        Drained();
        Writing().Flush();
        Written();
    }

    /// <summary>Closes the stream, cut back to the end of what the container holds unless a write has failed.</summary>
    public void Dispose() => Close(cutBack: !HasFailed);

    /// <summary>
    /// Closes the stream as it stands, for an opening that failed: where the container is damaged, what lies behind the
    /// blocks in use that it shows may be no free room at all.
    /// </summary>
    public void Abandon() => Close(cutBack: false);

    private void Close(bool cutBack)
    {
        _windowCount = 0;
        if (_window.IsValid)
            _window.Dispose();

        if (_pending.IsValid)
            _pending.Dispose();

        _held.Dispose();
        if (_closed)
            return;

        _closed = true;
        try
        {
            // The head lets go of the last record before the record goes.
            if (cutBack && stream.Length > _end)
            {
                if (_announced)
                {
                    Announce(default);
                    Barrier();
                }

                stream.SetLength(_end);
            }
        }
        finally
        {
            stream.Dispose();
        }
    }

    private Stream Drained()
    {
        ThrowIfFailed();
        Drain();
        return stream;
    }

    /// <summary>
    /// The stream, for a write that counts as failed until <see cref="Written"/> says it has come back: a write that throws
    /// leaves the store failed wherever it is caught.
    /// </summary>
    private Stream Writing()
    {
        ThrowIfFailed();
        HasFailed = true;
        return stream;
    }

    private void Written() => HasFailed = false;

    /// <summary>
    /// The journal of the held writes behind all that the container holds, announced in the head; then the writes. Each step
    /// reaches the host before the next: the record, and what the commit wrote to fresh blocks, before the head announces
    /// it; the announcement before the writes it covers; those before anything that comes after them. The announcement then
    /// stands, finished, until the next commit announces its own or the container closes: an opening that finds it makes
    /// its writes once more, which changes nothing.
    /// </summary>
    private void WriteJournaled()
    {
        var start = Math.Max(_end, _held.End);

        // Read before anything of the commit is written, so that a failed read leaves the container as it was.
        _held.Join(Drained(), _end, Journal.AnnouncementOffset, Journal.AnnouncementOffset + Journal.AnnouncementSize);

        using (var record = Journal.Build(_held, start, out var announcement))
        {
            WriteThrough(start, record.Span);
            Barrier();
            Announce(announcement);
            _announced = true;
            Barrier();
        }

        _end = start;
        for (var i = 0; i < _held.StretchCount; i++)
        {
            var bytes = _held.StretchOf(i, out var location);
            WriteThrough(location, bytes);
        }

        Barrier();
    }

    /// <summary>
    /// Makes what was written reach the host before anything written after it: the stream's flush, which reaches the device
    /// where the store opened the host file itself.
    /// </summary>
    private void Barrier()
    {
        var target = Writing();
        if (reachesDevice && target is FileStream file)
            file.Flush(flushToDisk: true);
        else
            target.Flush();

        Written();
    }

    /// <summary>Writes what the head announces, in one write.</summary>
    private void Announce(in Journal.Announcement announcement)
    {
        Span<byte> bytes = stackalloc byte[Journal.AnnouncementSize];
        announcement.Write(bytes);
        WriteThrough(Journal.AnnouncementOffset, bytes);
    }

    private void WriteThrough(long location, ReadOnlySpan<byte> bytes)
    {
        var target = Writing();
        target.Position = location;
        target.Write(bytes);
        Written();
        _end = Math.Max(_end, location + bytes.Length);
    }
}
