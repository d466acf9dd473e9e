namespace SaveFS;

/// <summary>
/// Positioned access to the stream that holds a container. Writes that follow on from each other reach it as one,
/// still in their order, at the latest with <see cref="Drain"/>. Small reads are served from a window of the stream that
/// is read ahead, since a container is mostly read in many small records that lie close together.
/// </summary>
/// <remarks>
/// A commit holds back the writes that change what the container shows (<see cref="Holding"/>), and hands them on when it has
/// made them all (<see cref="WriteHeld"/>): in one write where they make one stretch, each on its own where each is the
/// whole change of one file, and otherwise through the journal, so that a failure at any write leaves the container as it
/// was or as the commit leaves it.
/// </remarks>
internal sealed class HostStream(Stream stream) : IDisposable
{
    private const int MaxPendingBytes = 64 * 1024;
    private const int WindowSize = 32 * 1024;
    private const int MaxWindowedRead = 4 * 1024;

    // Held writes are looked at for one stretch only while they are this few; more seldom make one.
    private const int MaxStretchWrites = 16;

    private readonly HeldWrites _held = new();

    // A journal that reached the stream while its writes did not all follow, and where it lies. It is finished before
    // anything else is read or written, as opening the container again would finish it.
    private BufferHolder<byte> _unfinished;
    private long _unfinishedStart;

    private BufferHolder<byte> _pending;
    private long _pendingLocation;
    private int _pendingCount;

    // What the stream held from _windowLocation on when it was last read, up to _windowCount bytes.
    private BufferHolder<byte> _window;
    private long _windowLocation;
    private int _windowCount;

    public long Length => Drained().Length;

    /// <summary>Whether a write has failed, after which nobody knows what the stream holds.</summary>
    public bool HasFailed { get; private set; }

    /// <summary>Whether the writes that follow are held back for the end of the commit, and as what.</summary>
    public WriteHolding Holding { get; set; }

    /// <summary>Changes the length of the stream; a change that fails is a failed write.</summary>
    public void SetLength(long length)
    {
        _windowCount = 0;
        var drained = Drained();
        try
        {
            drained.SetLength(length);
        }
        catch when (NoteFailure())
        {
            throw;
        }
    }

    /// <summary>Fills the buffer, unless the stream ends first, and returns the number of bytes read.</summary>
    public int Read(long location, Span<byte> buffer)
    {
        if (_unfinished.IsValid)
            FinishUnfinished();

        var offset = location - _windowLocation;
        if (offset >= 0 && offset + buffer.Length <= _windowCount)
        {
            _window.Span.Slice((int)offset, buffer.Length).CopyTo(buffer);
            return buffer.Length;
        }

        // Moving the position may hand on what the stream itself still holds back.
        try
        {
            Drained().Position = location;
        }
        catch when (NoteFailure())
        {
            throw;
        }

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
        if (location < _windowLocation + _windowCount && location + bytes.Length > _windowLocation)
            _windowCount = 0;

        if (Holding != WriteHolding.None)
        {
            _held.Add(location, bytes, Holding);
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

    /// <summary>Whether a write at the location would carry on the writes that are held back.</summary>
    public bool Continues(long location) => _pendingCount > 0 && location == _pendingLocation + _pendingCount;

    /// <summary>
    /// Hands the writes of a commit on, those it held back last: so that a failure at any write leaves each file as it was
    /// or as the commit leaves it, and the structure that names, places and frees them consistent.
    /// </summary>
    public void WriteHeld()
    {
        Holding = WriteHolding.None;
        Drain();
        if (_held.IsEmpty)
            return;

        _windowCount = 0;
        try
        {
            if (!_held.HasStructure || _held.Count == 1)
                WriteEachHeld();
            else if (_held.Count <= MaxStretchWrites && _held.IsOneStretch(MaxPendingBytes, out var start, out var length))
                WriteHeldStretch(start, length);
            else
                WriteJournaled();
        }
        finally
        {
            _held.Clear();
        }
    }

    /// <summary>
    /// Forgets the writes of a commit that failed before it handed them on. What this engine remembers of the stream may then
    /// be ahead of it.
    /// </summary>
    public void DropHeld()
    {
        Holding = WriteHolding.None;
        if (_held.IsEmpty)
            return;

        _held.Clear();
        HasFailed = true;
    }

    /// <summary>Makes the writes of a journal that the stream ends in, left by a commit that failed after writing it.</summary>
    public void Recover()
    {
        var length = stream.Length;
        if (length < FSHeadData.RESERVED_SIZE + Journal.TrailerSize)
            return;

        Span<byte> trailer = stackalloc byte[Journal.TrailerSize];
        stream.Position = length - Journal.TrailerSize;
        stream.ReadExactly(trailer);
        if (!Journal.TryReadTrailer(trailer, length, out var start, out var recordLength))
            return;

        var record = new BufferHolder<byte>(recordLength);
        try
        {
            stream.Position = start;
            stream.ReadExactly(record.Span);
            if (Journal.IsWhole(record.Span))
                Finish(record.Span, start);
        }
        finally
        {
            record.Dispose();
        }
    }

    /// <summary>Hands the writes that were held back to the stream, without flushing it.</summary>
    public void Drain()
    {
        if (_unfinished.IsValid)
            FinishUnfinished();

        if (_pendingCount == 0)
            return;

        // The buffer stays for the next writes, as the window does for the next reads.
        var count = _pendingCount;
        _pendingCount = 0;
        WriteThrough(_pendingLocation, _pending.Span[..count]);
    }

    public void Flush()
    {
        try
        {
            Drained().Flush();
        }
        catch when (NoteFailure())
        {
            throw;
        }
    }

    public void Dispose()
    {
        _windowCount = 0;
        if (_window.IsValid)
            _window.Dispose();

        if (_pending.IsValid)
            _pending.Dispose();

        // An unfinished journal stays in the stream, and is finished when the container is opened again.
        if (_unfinished.IsValid)
            _unfinished.Dispose();

        _held.Dispose();
        stream.Dispose();
    }

    // A filter that notes the failure and lets it pass on.
    private bool NoteFailure()
    {
        HasFailed = true;
        return false;
    }

    private Stream Drained()
    {
        Drain();
        return stream;
    }

    /// <summary>Each held write on its own: none of them changes more than the content of one file.</summary>
    private void WriteEachHeld()
    {
        for (var i = 0; i < _held.Count; i++)
        {
            var bytes = _held.BytesOf(i, out var location);
            WriteThrough(location, bytes);
        }
    }

    /// <summary>The held writes laid over each other, in the one write that changes all of them at once.</summary>
    private void WriteHeldStretch(long start, int length)
    {
        if (!_pending.IsValid)
            _pending = new BufferHolder<byte>(MaxPendingBytes);

        var stretch = _pending.Span[..length];
        _held.CopyTo(start, stretch);
        WriteThrough(start, stretch);
    }

    /// <summary>
    /// The journal of the held writes behind all that the stream holds, then the writes, then the stream cut back to its end.
    /// </summary>
    private void WriteJournaled()
    {
        var start = Math.Max(stream.Length, _held.End);
        var record = Journal.Build(_held, start);
        try
        {
            WriteThrough(start, record.Span);
        }
        catch
        {
            record.Dispose();
            throw;
        }

        (_unfinished, _unfinishedStart) = (record, start);
        FinishUnfinished();
    }

    private void FinishUnfinished()
    {
        Finish(_unfinished.Span, _unfinishedStart);
        _unfinished.Dispose();
    }

    /// <summary>Makes the writes of a whole journal, which lies at start, and cuts it off.</summary>
    private void Finish(ReadOnlySpan<byte> record, long start)
    {
        foreach (var (location, bytes) in Journal.Read(record, start))
            WriteThrough(location, bytes);

        try
        {
            stream.SetLength(start);
        }
        catch when (NoteFailure())
        {
            throw;
        }
    }

    private void WriteThrough(long location, ReadOnlySpan<byte> bytes)
    {
        try
        {
            stream.Position = location;
            stream.Write(bytes);
        }
        catch when (NoteFailure())
        {
            throw;
        }
    }
}
