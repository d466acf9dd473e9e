using System.Buffers;

namespace SaveFS;

/// <summary>What a write of a commit changes that the container shows.</summary>
internal enum WriteHolding
{
    /// <summary>Nothing that a reader sees: blocks that nothing points at yet, or bytes beyond a file's end.</summary>
    None,

    /// <summary>Stored content of a file, whose writes may join across the bytes behind its end that nobody reads.</summary>
    Content,

    /// <summary>What names, places or frees files: directory entries, inodes, bitmaps.</summary>
    Structure,
}

/// <summary>
/// The writes of a commit that change what the container shows, in the order they were made, held back until the commit
/// has made them all. Writes that carry on from the one before join it.
/// </summary>
internal sealed class HeldWrites : IDisposable
{
    private const int MinBufferSize = 4096;

    // A buffer grown for a large commit is let go after it, rather than kept for the life of the container.
    private const int MaxKeptBufferSize = 1 << 20;

    // How many of the latest writes a write that goes over an earlier one is looked for in.
    private const int RewriteLookBack = 64;

    private readonly List<(long Location, int Offset, int Length)> _writes = [];
    private byte[] _bytes = [];
    private int _used;
    private long _bridge;
    private int _bridgeLength;

    public bool IsEmpty => _writes.Count == 0;

    public int Count => _writes.Count;

    /// <summary>The end of the write that reaches furthest.</summary>
    public long End { get; private set; }

    /// <summary>The bytes that the writes hold, together.</summary>
    public int ByteCount => _used;

    public (long Location, ReadOnlyMemory<byte> Bytes) this[int index]
    {
        get
        {
            var (location, offset, length) = _writes[index];
            return (location, _bytes.AsMemory(offset, length));
        }
    }

    /// <summary>The bytes of one write, and where they go.</summary>
    public ReadOnlySpan<byte> BytesOf(int index, out long location)
    {
        (location, var offset, var length) = _writes[index];
        return _bytes.AsSpan(offset, length);
    }

    public void Add(long location, ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty)
            return;

        // A gap of no content is bridged only where the next write carries on behind it.
        var (bridge, bridgeLength) = (_bridge, _bridgeLength);
        _bridgeLength = 0;
        if (TryRewrite(location, bytes))
            return;

        if (bridgeLength > 0 && location == bridge + bridgeLength && Ends(bridge))
            Append(bridge, bridgeLength).Clear();

        bytes.CopyTo(Append(location, bytes.Length));
    }

    /// <summary>
    /// Notes bytes behind the end of a file's content that nobody reads, to be written as zeros only if the next write
    /// carries on behind them: then the two join, and otherwise each stays as short as its content.
    /// </summary>
    public void AddBridge(long location, int length) => (_bridge, _bridgeLength) = (location, length);

    public void Clear()
    {
        _bridgeLength = 0;
        _writes.Clear();
        _used = 0;
        End = 0;
        if (_bytes.Length > MaxKeptBufferSize)
            Release();
    }

    public void Dispose()
    {
        Clear();
        Release();
    }

    /// <summary>
    /// Writes the bytes over those of an earlier write that holds all their place, where no write after it touches that
    /// place: the record then holds each byte once, as the commit leaves it, so that an opening that finds its writes all
    /// made writes nothing. Only the latest writes are looked at.
    /// </summary>
    private bool TryRewrite(long location, ReadOnlySpan<byte> bytes)
    {
        var end = location + bytes.Length;
        for (var i = _writes.Count - 1; i >= Math.Max(0, _writes.Count - RewriteLookBack); i--)
        {
            var (earlier, offset, length) = _writes[i];
            if (earlier >= end || earlier + length <= location)
                continue;

            if (earlier > location || earlier + length < end)
                return false;

            bytes.CopyTo(_bytes.AsSpan(offset + (int)(location - earlier)));
            return true;
        }

        return false;
    }

    private bool Ends(long location) => _writes.Count > 0 && _writes[^1] is var (last, _, length) && last + length == location;

    /// <summary>Room for the bytes of a write, joined to the one before where it carries on from it.</summary>
    private Span<byte> Append(long location, int length)
    {
        if (_bytes.Length - _used < length)
            Grow(length);

        if (_writes.Count > 0 && _writes[^1] is var (lastLocation, lastOffset, lastLength)
            && lastLocation + lastLength == location && lastOffset + lastLength == _used)
        {
            _writes[^1] = (lastLocation, lastOffset, lastLength + length);
        }
        else
        {
            _writes.Add((location, _used, length));
        }

        var room = _bytes.AsSpan(_used, length);
        _used += length;
        End = Math.Max(End, location + length);
        return room;
    }

    private void Release()
    {
        if (_bytes.Length > 0)
            ArrayPool<byte>.Shared.Return(_bytes);

        _bytes = [];
    }

    private void Grow(int needed)
    {
        var grown = ArrayPool<byte>.Shared.Rent(Math.Max(MinBufferSize, Math.Max(2 * _bytes.Length, _used + needed)));
        _bytes.AsSpan(0, _used).CopyTo(grown);
        Release();
        _bytes = grown;
    }
}
