namespace SaveFS;

/// <summary>
/// Positioned access to the stream that holds a container. Writes that follow on from each other reach it as one,
/// still in their order, at the latest with <see cref="Drain"/>. Small reads are served from a window of the stream that
/// is read ahead, since a container is mostly read in many small records that lie close together.
/// </summary>
internal sealed class HostStream(Stream stream) : IDisposable
{
    private const int MaxPendingBytes = 64 * 1024;
    private const int WindowSize = 32 * 1024;
    private const int MaxWindowedRead = 4 * 1024;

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
