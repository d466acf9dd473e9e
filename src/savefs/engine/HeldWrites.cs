using System.Buffers;

namespace SaveFS;

/// <summary>What a write of a commit changes that the container shows.</summary>
internal enum WriteHolding
{
    /// <summary>Nothing that a reader sees: blocks that nothing points at yet, or bytes beyond a file's end.</summary>
    None,

    /// <summary>Stored content of one file, which the commit writes in one piece.</summary>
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

    private readonly List<(long Location, int Offset, int Length)> _writes = [];
    private byte[] _bytes = [];
    private int _used;
    private long _bridge;
    private int _bridgeLength;

    public bool IsEmpty => _writes.Count == 0;

    public int Count => _writes.Count;

    /// <summary>Whether any of the writes is of the structure, which must change together with everything else.</summary>
    public bool HasStructure { get; private set; }

    /// <summary>
    /// Whether the content of each file that the writes change lies within one sector of the host: a power cut splits a
    /// write only between sectors, so that each file is then whole or absent, however the writes join.
    /// </summary>
    public bool IsContentWithinSectors { get; private set; } = true;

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

    public void Add(long location, ReadOnlySpan<byte> bytes, WriteHolding holding)
    {
        if (bytes.IsEmpty)
            return;

        // A gap of no content is bridged only where the next write carries on behind it.
        var (bridge, bridgeLength) = (_bridge, _bridgeLength);
        _bridgeLength = 0;
        if (bridgeLength > 0 && location == bridge + bridgeLength && Ends(bridge))
            Append(bridge, bridgeLength, holding).Clear();

        bytes.CopyTo(Append(location, bytes.Length, holding));
        IsContentWithinSectors &= holding != WriteHolding.Content
            || location / HostStream.SectorSize == (location + bytes.Length - 1) / HostStream.SectorSize;
    }

    /// <summary>
    /// Notes bytes behind the end of a file's content that nobody reads, to be written as zeros only if the next write
    /// carries on behind them: then the two join, and otherwise each stays as short as its content.
    /// </summary>
    public void AddBridge(long location, int length) => (_bridge, _bridgeLength) = (location, length);

    /// <summary>Whether each write lies within one sector of the host, which takes it whole or not at all.</summary>
    public bool AreWithinSectors(int sectorSize)
    {
        foreach (var (location, _, length) in _writes)
        {
            if (location / sectorSize != (location + length - 1) / sectorSize)
                return false;
        }

        return true;
    }

    /// <summary>
    /// Whether the writes, later ones over earlier ones, make one stretch without a gap within one sector of the host, and
    /// which.
    /// </summary>
    public bool IsOneStretch(int sectorSize, out long start, out int length)
    {
        (start, length) = (End, 0);
        foreach (var (location, _, _) in _writes)
            start = Math.Min(start, location);

        if (start / sectorSize != (End - 1) / sectorSize)
            return false;

        // Few writes are held when they can make one stretch, so the gaps are looked for write by write.
        length = (int)(End - start);
        for (var covered = start; covered < End;)
        {
            var reached = covered;
            foreach (var (location, _, count) in _writes)
            {
                if (location <= covered && location + count > reached)
                    reached = location + count;
            }

            if (reached == covered)
                return false;

            covered = reached;
        }

        return true;
    }

    /// <summary>Lays the writes over each other in their order, into the bytes of the stretch from start on.</summary>
    public void CopyTo(long start, Span<byte> stretch)
    {
        foreach (var (location, offset, length) in _writes)
            _bytes.AsSpan(offset, length).CopyTo(stretch[(int)(location - start)..]);
    }

    public void Clear()
    {
        (_bridgeLength, IsContentWithinSectors) = (0, true);
        _writes.Clear();
        _used = 0;
        HasStructure = false;
        End = 0;
        if (_bytes.Length > MaxKeptBufferSize)
            Release();
    }

    public void Dispose()
    {
        Clear();
        Release();
    }

    private bool Ends(long location) => _writes.Count > 0 && _writes[^1] is var (last, _, length) && last + length == location;

    /// <summary>Room for the bytes of a write, joined to the one before where it carries on from it.</summary>
    private Span<byte> Append(long location, int length, WriteHolding holding)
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
        HasStructure |= holding == WriteHolding.Structure;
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
