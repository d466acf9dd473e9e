namespace Lumwick.Orvu.Kits;

/// <summary>
/// Queued socket messages with their frames, which are written as each message is queued, so that the sending loop takes a
/// run of them with one copy. Each may name how many messages of another queue must go before it. Not thread-safe: its owner
/// holds a lock around each call.
/// </summary>
internal sealed class FrameQueue
{
    private const int InitialBytes = 64 * 1024;
    private const int InitialMessages = 1024;

    private byte[] _bytes = new byte[InitialBytes];
    private QueuedFrame[] _messages = new QueuedFrame[InitialMessages];
    private long[] _after = new long[InitialMessages];
    private int _firstByte, _endByte, _first, _end;

    public int Count => _end - _first;

    /// <summary>The bytes of the frames that wait.</summary>
    public int Bytes => _endByte - _firstByte;

    /// <summary>The count of the other queue's messages that go before the first message here; none when it is empty.</summary>
    public long NextAfter => Count > 0 ? _after[_first] : long.MaxValue;

    public void Add(ISocketServerRequest message, int size, long after = 0)
    {
        MakeRoom(size);
        _after[_end] = after;
        _messages[_end++] = new(message, size);
        _endByte += SocketServerManager.WriteFrame(message, _bytes.AsSpan(_endByte, size));
    }

    /// <summary>
    /// Moves the first messages into the batch, as many as fit its limit, into an empty batch at least one; only those whose
    /// messages of the other queue are all <paramref name="taken"/>.
    /// </summary>
    public bool TakeInto(FrameBatch batch, long taken = long.MaxValue)
    {
        var (count, size) = (0, batch.Size);
        while (_first + count < _end && _after[_first + count] <= taken
            && (size == 0 || size + _messages[_first + count].Size <= FrameBatch.Limit))
        {
            size += _messages[_first + count++].Size;
        }

        if (count == 0)
            return false;

        size -= batch.Size;
        batch.Add(_bytes.AsSpan(_firstByte, size), _messages.AsSpan(_first, count));
        _messages.AsSpan(_first, count).Clear();
        _first += count;
        _firstByte += size;
        if (_first == _end)
            Clear();

        return true;
    }

    public void Clear()
    {
        _messages.AsSpan(_first, Count).Clear();
        (_firstByte, _endByte, _first, _end) = (0, 0, 0, 0);
    }

    private void MakeRoom(int size)
    {
        if (_endByte + size > _bytes.Length)
        {
            // What has been taken is dropped from the front before the buffer grows.
            var bytes = Bytes + size > _bytes.Length ? new byte[Math.Max(_bytes.Length * 2, Bytes + size)] : _bytes;
            _bytes.AsSpan(_firstByte, Bytes).CopyTo(bytes);
            (_bytes, _endByte, _firstByte) = (bytes, Bytes, 0);
        }

        if (_end == _messages.Length)
        {
            var grows = Count == _messages.Length;
            var messages = grows ? new QueuedFrame[_messages.Length * 2] : _messages;
            var after = grows ? new long[_messages.Length * 2] : _after;
            _messages.AsSpan(_first, Count).CopyTo(messages);
            _after.AsSpan(_first, Count).CopyTo(after);
            if (messages == _messages)
                _messages.AsSpan(Count, _first).Clear();

            (_messages, _after, _end, _first) = (messages, after, Count, 0);
        }
    }
}

/// <summary>A queued message and the size of its frame.</summary>
internal readonly record struct QueuedFrame(ISocketServerRequest Message, int Size);

/// <summary>The frames of the messages that one write sends, gathered up to a limit that one large message may pass.</summary>
internal sealed class FrameBatch
{
    public const int Limit = 64 * 1024;

    private QueuedFrame[] _messages = new QueuedFrame[Limit / 12];

    public byte[] Frames { get; private set; } = new byte[Limit];

    public int Size { get; private set; }

    public int Count { get; private set; }

    public ReadOnlySpan<QueuedFrame> Messages => _messages.AsSpan(0, Count);

    public void Add(ReadOnlySpan<byte> frames, ReadOnlySpan<QueuedFrame> messages)
    {
        if (Frames.Length < Size + frames.Length)
        {
            var larger = new byte[Math.Max(Frames.Length * 2, Size + frames.Length)];
            Frames.AsSpan(0, Size).CopyTo(larger);
            Frames = larger;
        }

        if (_messages.Length < Count + messages.Length)
            Array.Resize(ref _messages, Math.Max(_messages.Length * 2, Count + messages.Length));

        frames.CopyTo(Frames.AsSpan(Size));
        messages.CopyTo(_messages.AsSpan(Count));
        Size += frames.Length;
        Count += messages.Length;
    }

    public void Clear()
    {
        _messages.AsSpan(0, Count).Clear();
        (Size, Count) = (0, 0);
    }
}
