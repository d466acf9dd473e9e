namespace Lumwick.Orvu.Kits;

/// <summary>
/// The frames of the messages that one thread queues, taken by another in the same order, with no lock between them: the
/// writer publishes each frame with a plain ordered store, so a message costs no more than writing its frame. Frames fill
/// segments; a drained segment goes back to the writer as its next one, so a steady stream allocates nothing.
/// Exactly one thread may write at a time, and exactly one may take; each side's owner keeps others out.
/// </summary>
internal sealed class FrameLane
{
    private const int SegmentBytes = FrameBatch.Limit;

    // Kept below the size from which arrays go to the large object heap.
    private const int SegmentMessages = 4096;

    // The writer's side.
    private Segment _tail;
    private int _tailBytes;
    private long _published;
    private long _publishedBytes;

    // The taker's side, an object of its own, made after the first segment: the writer's fields then never share a cache
    // line with those that the taker writes.
    private readonly Cursor _taker;

    // A drained segment that the taker hands back to the writer.
    private Segment? _spare;

    public FrameLane()
    {
        _tail = new Segment(SegmentBytes, SegmentMessages);
        _taker = new Cursor(_tail);
    }

    /// <summary>The messages published so far, ever; a count that other threads may read at any time.</summary>
    public long Published => Volatile.Read(ref _published);

    /// <summary>The bytes of all frames published so far, ever.</summary>
    public long PublishedBytes => Volatile.Read(ref _publishedBytes);

    /// <summary>The messages taken or dropped so far, ever.</summary>
    public long Taken => Volatile.Read(ref _taker.Taken);

    /// <summary>The messages that wait, as far as this thread can see; never fewer than none.</summary>
    public int Count
    {
        get
        {
            // What was taken is read first: all of it was published before, so any thread sees it among the published.
            var taken = Taken;
            return (int)(Published - taken);
        }
    }

    /// <summary>The bytes of the frames that wait, as far as this thread can see; never fewer than none.</summary>
    public long Bytes
    {
        get
        {
            var taken = Volatile.Read(ref _taker.TakenBytes);
            return PublishedBytes - taken;
        }
    }

    /// <summary>Writes the frame of a message and publishes it. The writer's thread only.</summary>
    public void Add(ISocketServerRequest message, int size)
    {
        var tail = _tail;
        var index = tail.Count;
        if (index == tail.Messages.Length || _tailBytes + size > tail.Bytes.Length)
            (tail, index) = (Grow(size), 0);

        tail.Messages[index] = new(message, size);
        SocketServerManager.WriteFrame(message, tail.Bytes.AsSpan(_tailBytes, size));
        _tailBytes += size;

        // The segment's count comes last: a taker that sees it sees the frame and the message before it, and the totals, so
        // that no thread finds more taken than published.
        Volatile.Write(ref _publishedBytes, _publishedBytes + size);
        Volatile.Write(ref _published, _published + 1);
        Volatile.Write(ref tail.Count, index + 1);
    }

    /// <summary>
    /// Moves published messages into the batch, in order, while the count taken stays below <paramref name="before"/> and
    /// they fit its limit; into an empty batch at least one. The taker's thread only.
    /// </summary>
    public bool TakeInto(FrameBatch batch, long before = long.MaxValue) => Take(batch, before);

    /// <summary>Drops every message published so far, as if taken. The taker's thread only.</summary>
    public void DropPublished() => Take(null, Published);

    private bool Take(FrameBatch? batch, long before)
    {
        var (taker, took) = (_taker, false);
        while (taker.Taken < before)
        {
            var head = taker.Head;
            var published = Volatile.Read(ref head.Count);
            if (taker.Index == published)
            {
                if (!NextSegment(head))
                    break;

                continue;
            }

            var (first, count, size) = (taker.Index, 0, batch?.Size ?? 0);
            var most = (int)Math.Min(published - first, before - taker.Taken);
            while (count < most && (batch is null || size == 0 || size + head.Messages[first + count].Size <= FrameBatch.Limit))
                size += head.Messages[first + count++].Size;

            if (count == 0)
                break;

            size -= batch?.Size ?? 0;
            var messages = head.Messages.AsSpan(first, count);
            batch?.Add(head.Bytes.AsSpan(taker.Byte, size), messages);
            messages.Clear();
            (taker.Index, taker.Byte, took) = (first + count, taker.Byte + size, true);
            Volatile.Write(ref taker.TakenBytes, taker.TakenBytes + size);
            Volatile.Write(ref taker.Taken, taker.Taken + count);
        }

        return took;
    }

    /// <summary>
    /// Moves on from a drained segment once the writer has moved on from it; false while the writer still writes there.
    /// </summary>
    private bool NextSegment(Segment head)
    {
        var next = Volatile.Read(ref head.Next);

        // The writer publishes all of a segment before it links the next, so the count read after the link is final.
        if (next is null || _taker.Index < Volatile.Read(ref head.Count))
            return next is not null;

        (_taker.Head, _taker.Index, _taker.Byte) = (next, 0, 0);
        if (head.Bytes.Length == SegmentBytes)
        {
            (head.Count, head.Next) = (0, null);
            Interlocked.CompareExchange(ref _spare, head, null);
        }

        return true;
    }

    private Segment Grow(int size)
    {
        // A frame larger than a segment gets one of its own.
        var next = size <= SegmentBytes
            ? Interlocked.Exchange(ref _spare, null) ?? new Segment(SegmentBytes, SegmentMessages)
            : new Segment(size, 1);
        Volatile.Write(ref _tail.Next, next);
        (_tail, _tailBytes) = (next, 0);
        return next;
    }

    /// <summary>Where the taker stands: its segment, the message and byte there, and the counts taken so far, ever.</summary>
    private sealed class Cursor(Segment head)
    {
        public Segment Head = head;
        public int Index;
        public int Byte;
        public long Taken;
        public long TakenBytes;
    }

    /// <summary>Frames one after another, their messages, and how many of them are published.</summary>
    private sealed class Segment(int bytes, int messages)
    {
        public readonly byte[] Bytes = new byte[bytes];
        public readonly QueuedFrame[] Messages = new QueuedFrame[messages];
        public int Count;
        public Segment? Next;
    }
}
