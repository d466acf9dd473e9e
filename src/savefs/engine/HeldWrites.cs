using System.Buffers;
using System.Runtime.Intrinsics;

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

    // Up to this many writes, a commit gathers them without renting.
    private const int StackWrites = 32;

    // A buffer grown for a large commit is let go after it, rather than kept for the life of the container.
    private const int MaxKeptBufferSize = 1 << 20;

    // How many of the latest writes a write that goes over an earlier one is looked for in.
    private const int RewriteLookBack = 64;

    // Writes in place that lie this close reach the host as one: a kernel write costs about as much as copying a few pages,
    // and on a host that writes through, each is a wait for the device.
    private const int JoinDistance = 16 * 1024;

    // Nor is a stretch joined beyond this length, so that its buffer stays the size of what the commit writes.
    private const int MaxJoinedLength = 1 << 20;

    private readonly List<(long Location, int Offset, int Length)> _writes = [];
    private readonly List<Stretch> _stretches = [];
    private byte[] _bytes = [];

    // Where each write starts and ends, beside the writes, so that a write that overlaps none of the latest is told quickly.
    private long[] _starts = [];
    private long[] _ends = [];
    private byte[] _joined = [];
    private int _used;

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

    public void Add(long location, ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty || TryRewrite(location, bytes))
            return;

        bytes.CopyTo(Append(location, bytes.Length));
    }

    /// <summary>
    /// Gathers the writes into stretches in the order of their places, each of writes that lie within
    /// <see cref="JoinDistance"/> of each other, so that a stretch reaches the host in one write: the bytes between its
    /// writes are read from the host, as it holds them now, and the writes laid over them in the order they were made.
    /// No stretch reaches across the stretch of the host given to keep out.
    /// </summary>
    /// <param name="held">How far the host holds the container: a read between the writes that ends before there fails.</param>
    /// <remarks>
    /// A stretch written again in place changes nothing between its writes, so that one torn or lost leaves those bytes as they
    /// were, and the record, which holds the writes alone, makes the rest.
    /// </remarks>
    /// <exception cref="IOException">The host gave fewer bytes between the writes than it holds.</exception>
    public void Join(Stream host, long held, long keptOutStart, long keptOutEnd)
    {
        _stretches.Clear();
        if (_writes.Count == 0)
            return;

        // A commit of a few writes sorts them on the stack: renting costs more than the sort.
        var count = _writes.Count;
        var (rentedPlaces, rentedOrder, rentedStretchOf) = count <= StackWrites
            ? (null, null, null)
            : (ArrayPool<long>.Shared.Rent(count), ArrayPool<int>.Shared.Rent(count), ArrayPool<int>.Shared.Rent(count));
        var places = (rentedPlaces is null ? stackalloc long[StackWrites] : rentedPlaces.AsSpan())[..count];
        var order = (rentedOrder is null ? stackalloc int[StackWrites] : rentedOrder.AsSpan())[..count];
        var stretchOf = (rentedStretchOf is null ? stackalloc int[StackWrites] : rentedStretchOf.AsSpan())[..count];
        try
        {
            var sorted = true;
            for (var i = 0; i < count; i++)
            {
                (places[i], order[i]) = (_writes[i].Location, i);
                sorted &= i == 0 || places[i] >= places[i - 1];
            }

            if (!sorted)
                places.Sort(order);

            var joinedBytes = 0;
            foreach (var index in order)
            {
                var (location, _, length) = _writes[index];
                if (_stretches.Count == 0 || !TryExtendLast(location, location + length, keptOutStart, keptOutEnd))
                {
                    joinedBytes += _stretches.Count == 0 ? 0 : _stretches[^1].Length;
                    _stretches.Add(new Stretch(location, joinedBytes, length, HasGaps: false));
                }

                stretchOf[index] = _stretches.Count - 1;
            }

            joinedBytes += _stretches[^1].Length;
            if (_joined.Length < joinedBytes)
            {
                ReleaseJoined();
                _joined = ArrayPool<byte>.Shared.Rent(Math.Max(MinBufferSize, joinedBytes));
            }

            foreach (var stretch in _stretches)
            {
                if (stretch.HasGaps)
                    ReadBack(host, held, stretch.Start, _joined.AsSpan(stretch.Offset, stretch.Length));
            }

            for (var i = 0; i < count; i++)
            {
                var (location, offset, length) = _writes[i];
                var stretch = _stretches[stretchOf[i]];
                _bytes.AsSpan(offset, length).CopyTo(_joined.AsSpan(stretch.Offset + (int)(location - stretch.Start)));
            }
        }
        finally
        {
            if (rentedPlaces is not null)
            {
                ArrayPool<long>.Shared.Return(rentedPlaces);
                ArrayPool<int>.Shared.Return(rentedOrder!);
                ArrayPool<int>.Shared.Return(rentedStretchOf!);
            }
        }
    }

    /// <summary>The stretches that <see cref="Join"/> gathered, as many as there are.</summary>
    public int StretchCount => _stretches.Count;

    /// <summary>The bytes of a stretch that <see cref="Join"/> gathered, and where they go.</summary>
    public ReadOnlySpan<byte> StretchOf(int index, out long location)
    {
        var stretch = _stretches[index];
        location = stretch.Start;
        return _joined.AsSpan(stretch.Offset, stretch.Length);
    }

    public void Clear()
    {
        _writes.Clear();
        _stretches.Clear();
        _used = 0;
        End = 0;
        if (_bytes.Length > MaxKeptBufferSize)
            Release();

        if (_joined.Length > MaxKeptBufferSize)
            ReleaseJoined();

        if (_starts.Length > MaxKeptBufferSize / sizeof(long))
            (_starts, _ends) = ([], []);
    }

    public void Dispose()
    {
        Clear();
        Release();
        ReleaseJoined();
    }

    /// <summary>
    /// Reads what the host holds at a place. Behind the container it may hold nothing, and a write there leaves zeros in front
    /// of what it writes: so the stretch takes zeros there. In front of it, a host that gives fewer bytes than it holds fails
    /// the commit, which would otherwise write zeros over what the stretch does not change.
    /// </summary>
    private static void ReadBack(Stream host, long held, long location, Span<byte> bytes)
    {
        host.Position = location;
        var read = host.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        if (read < Math.Min(bytes.Length, held - location))
        {
            throw new IOException(
                $"the container's host gave no bytes from 0x{location + read:X} on, although it holds them up to 0x{held:X}");
        }

        bytes[read..].Clear();
    }

    /// <summary>
    /// Takes a write into the last stretch, where it lies over it or near enough behind it. Writes that overlap always go
    /// together, so that the stretches never do, and are written in any order.
    /// </summary>
    private bool TryExtendLast(long location, long end, long keptOutStart, long keptOutEnd)
    {
        var last = _stretches[^1];
        var lastEnd = last.Start + last.Length;
        if (location > lastEnd)
        {
            var tooFar = location - lastEnd > JoinDistance || Math.Max(end, lastEnd) - last.Start > MaxJoinedLength;
            if (tooFar || (lastEnd < keptOutEnd && location > keptOutStart))
                return false;
        }

        var length = (int)(Math.Max(end, lastEnd) - last.Start);
        _stretches[^1] = last with { Length = length, HasGaps = last.HasGaps || location > lastEnd };
        return true;
    }

    /// <summary>
    /// Writes the bytes over those of an earlier write that holds all their place, where no write after it touches that
    /// place: the record then holds each byte once, as the commit leaves it, so that an opening that finds its writes all
    /// made writes nothing. Only the latest writes are looked at.
    /// </summary>
    private bool TryRewrite(long location, ReadOnlySpan<byte> bytes)
    {
        // Most commits write in the order of places, so that most writes lie behind all the others.
        if (location >= End)
            return false;

        var end = location + bytes.Length;
        var from = Math.Max(0, _writes.Count - RewriteLookBack);
        if (!AnyOverlaps(from, location, end))
            return false;

        for (var i = _writes.Count - 1; i >= from; i--)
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

    /// <summary>Whether any write from the given one on overlaps the place, looked for four at a time.</summary>
    private bool AnyOverlaps(int from, long location, long end)
    {
        var starts = _starts.AsSpan(from, _writes.Count - from);
        var ends = _ends.AsSpan(from, _writes.Count - from);
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var (l, e) = (Vector256.Create(location), Vector256.Create(end));
            for (; i + 4 <= starts.Length; i += 4)
            {
                var hit = Vector256.LessThan(Vector256.Create<long>(starts[i..]), e)
                    & Vector256.GreaterThan(Vector256.Create<long>(ends[i..]), l);
                if (hit != Vector256<long>.Zero)
                    return true;
            }
        }

        for (; i < starts.Length; i++)
        {
            if (starts[i] < end && ends[i] > location)
                return true;
        }

        return false;
    }

    /// <summary>Room for the bytes of a write, joined to the one before where it carries on from it.</summary>
    private Span<byte> Append(long location, int length)
    {
        if (_bytes.Length - _used < length)
            Grow(length);

        if (_writes.Count > 0 && _writes[^1] is var (lastLocation, lastOffset, lastLength)
            && lastLocation + lastLength == location && lastOffset + lastLength == _used)
        {
            _writes[^1] = (lastLocation, lastOffset, lastLength + length);
            _ends[_writes.Count - 1] = lastLocation + lastLength + length;
        }
        else
        {
            if (_starts.Length == _writes.Count)
            {
                Array.Resize(ref _starts, Math.Max(64, 2 * _starts.Length));
                Array.Resize(ref _ends, _starts.Length);
            }

            _starts[_writes.Count] = location;
            _ends[_writes.Count] = location + length;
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

    private void ReleaseJoined()
    {
        if (_joined.Length > 0)
            ArrayPool<byte>.Shared.Return(_joined);

        _joined = [];
    }

    private void Grow(int needed)
    {
        var grown = ArrayPool<byte>.Shared.Rent(Math.Max(MinBufferSize, Math.Max(2 * _bytes.Length, _used + needed)));
        _bytes.AsSpan(0, _used).CopyTo(grown);
        Release();
        _bytes = grown;
    }

    /// <summary>Where a stretch goes, where its bytes lie in the joined buffer, and whether it has gaps.</summary>
    private readonly record struct Stretch(long Start, int Offset, int Length, bool HasGaps);
}
