namespace Lumwick.Orvu.Kits;

/// <summary>
/// The socket manager's queue of frames to send, first in first out, with a bound. Any thread may queue; one sending loop takes
/// at a time. A message reserves the next place in the last segment with one atomic step, writes its frame there and then
/// publishes it; the loop takes published frames in the order of their places and stops at the first one still being
/// written, so the frames go out in the order in which their places were reserved. The loop writes the frames from where
/// they lie. A full segment is closed and the next one linked; the arrays of a drained one are used again once its last batch
/// is written, so a steady stream allocates only a small object a segment.
/// </summary>
internal sealed class SendQueue
{
    /// <summary>The bytes of frames that a segment holds; a larger frame gets a segment of its own.</summary>
    public const int SegmentBytes = 64 * 1024;

    // Drained arrays kept for the next segments; a stream that the loop keeps up with needs one or two.
    private const int SpareSlots = 4;

    private readonly Lock _takeLock = new();
    private readonly Cursor _taker;
    private readonly Arrays?[] _spares = new Arrays?[SpareSlots];
    private Segment _tail;

    public SendQueue()
    {
        _tail = new Segment(new Arrays(SegmentBytes), firstMessage: 0, firstByte: 0);
        _taker = new Cursor(_tail);
    }

    /// <summary>The messages that wait, as far as this thread can see; never fewer than none.</summary>
    public int Count
    {
        get
        {
            var (messages, _) = Reserved();
            return (int)Math.Max(0, messages - Volatile.Read(ref _taker.Taken));
        }
    }

    /// <summary>The bytes of the frames that wait, as far as this thread can see; never fewer than none.</summary>
    public long Bytes
    {
        get
        {
            var (_, bytes) = Reserved();
            return Math.Max(0, bytes - Volatile.Read(ref _taker.TakenBytes));
        }
    }

    /// <summary>The bytes of all frames ever queued, which grow while a run of messages is being queued.</summary>
    public long Added => Reserved().Bytes;

    /// <summary>
    /// Queues the message's frame unless the queue is full; a message may pass the bytes' bound when nothing waits.
    /// </summary>
    public bool TryAdd(in Frame frame, int maxMessages, int maxBytes)
    {
        var size = frame.Size;
        while (true)
        {
            var segment = Volatile.Read(ref _tail);
            var reserved = Volatile.Read(ref segment.Reserved);
            var (count, at) = (Place.Count(reserved), Place.Byte(reserved));
            if (Place.IsClosed(reserved) || count == segment.Ends.Length || at + size > segment.Bytes.Length)
            {
                Close(segment, reserved, size);
                continue;
            }

            // What was taken can pass the place read only when more places were reserved since, and then the step below fails
            // and reads again; so the bound holds for every place reserved.
            var waiting = segment.FirstMessage + count - Volatile.Read(ref _taker.Taken);
            var waitingBytes = segment.FirstByte + at - Volatile.Read(ref _taker.TakenBytes);
            if (waiting >= maxMessages || (waiting > 0 && waitingBytes + size > maxBytes))
            {
                // A place taken meanwhile may have been another thread's, which only makes the bound's reading stale.
                if (Volatile.Read(ref segment.Reserved) == reserved)
                    return false;

                continue;
            }

            if (Interlocked.CompareExchange(ref segment.Reserved, Place.Next(reserved, size), reserved) != reserved)
                continue;

            frame.WriteTo(segment.Bytes.AsSpan(at, size));

            // The frame's end comes last and is never 0: a taker that sees it sees the whole frame.
            Volatile.Write(ref segment.Ends[count], frame.HasContent ? at + size : -(at + size));
            return true;
        }
    }

    /// <summary>
    /// Takes the waiting frames into the batch, up to what one write takes. Nothing once <paramref name="token"/> is
    /// cancelled: a stop cancels before it awaits the take in progress, so a take after that sees the cancel.
    /// </summary>
    public bool TakeInto(FrameBatch batch, CancellationToken token)
    {
        lock (_takeLock)
            return !token.IsCancellationRequested && Take(batch);
    }

    /// <summary>Empties a written batch and keeps the drained arrays that it held for later segments.</summary>
    public void Release(FrameBatch batch)
    {
        foreach (var arrays in batch.Held)
            Recycle(arrays);

        batch.Clear();
    }

    /// <summary>
    /// Waits for a take in progress to end. After a cancel of the taker's token and this, no take of that token moves
    /// another message, so what is queued from then on is left to the next taker.
    /// </summary>
    public void AwaitTake()
    {
        lock (_takeLock)
        {
        }
    }

    /// <summary>The totals of all places ever reserved: messages and bytes.</summary>
    private (long Messages, long Bytes) Reserved()
    {
        var segment = Volatile.Read(ref _tail);
        var reserved = Volatile.Read(ref segment.Reserved);
        return (segment.FirstMessage + Place.Count(reserved), segment.FirstByte + Place.Byte(reserved));
    }

    /// <summary>
    /// Moves published frames, in order, into the batch while they fit its limit (into an empty batch at least one).
    /// </summary>
    private bool Take(FrameBatch batch)
    {
        var (taker, took) = (_taker, false);
        while (batch.Size < FrameBatch.Limit)
        {
            var (head, first) = (taker.Head, taker.Index);
            var published = head.Ends.AsSpan(first).IndexOf(0);
            var count = published < 0 ? head.Ends.Length - first : published;
            if (count > 0)
            {
                // The frames are read after their ends, which were written after them.
                Interlocked.MemoryBarrier();
                count = Fitting(head.Ends, first, count, taker.Byte, FrameBatch.Limit - batch.Size, batch.Size == 0);
            }

            if (count > 0)
            {
                var end = Math.Abs(head.Ends[first + count - 1]);
                batch.Add(head.Bytes, head.Ends, first, count, taker.Byte);
                (taker.Index, took) = (first + count, true);
                Volatile.Write(ref taker.TakenBytes, taker.TakenBytes + end - taker.Byte);
                Volatile.Write(ref taker.Taken, taker.Taken + count);
                taker.Byte = end;
                continue;
            }

            if (!NextSegment(head, batch))
                break;
        }

        return took;
    }

    /// <summary>How many of the <paramref name="count"/> frames from <paramref name="first"/> on fit in so many bytes; at least
    /// one when <paramref name="atLeastOne"/>.</summary>
    public static int Fitting(int[] ends, int first, int count, int start, int room, bool atLeastOne)
    {
        if (Math.Abs(ends[first + count - 1]) - start <= room)
            return count;

        // The ends grow, so the frames that fit are a run from the first.
        var (low, high) = (0, count - 1);
        while (low < high)
        {
            var middle = (low + high + 1) / 2;
            if (Math.Abs(ends[first + middle - 1]) - start <= room)
                low = middle;
            else
                high = middle - 1;
        }

        return Math.Max(low, atLeastOne ? 1 : 0);
    }

    /// <summary>
    /// Moves on from the head segment once it is closed, all of it taken and the next one linked; false while frames may
    /// still come there. The batch holds its arrays, which its runs may point into, until it is released.
    /// </summary>
    private bool NextSegment(Segment head, FrameBatch batch)
    {
        var reserved = Volatile.Read(ref head.Reserved);
        var next = Volatile.Read(ref head.Next);
        if (!Place.IsClosed(reserved) || _taker.Index < Place.Count(reserved) || next is null)
            return false;

        (_taker.Head, _taker.Index, _taker.Byte) = (next, 0, 0);
        if (head.Bytes.Length == SegmentBytes)
            batch.Hold(head.Arrays);

        return true;
    }

    /// <summary>
    /// Closes a segment that has no room for a frame of <paramref name="size"/>, links the next one and makes it the last.
    /// </summary>
    private void Close(Segment segment, long reserved, int size)
    {
        if (!Place.IsClosed(reserved))
        {
            var closed = Place.Closed(reserved);
            if (Interlocked.CompareExchange(ref segment.Reserved, closed, reserved) != reserved)
                return;

            reserved = closed;
        }

        var next = Volatile.Read(ref segment.Next);
        if (next is null)
        {
            // A frame larger than a segment gets one of its own.
            var arrays = size <= SegmentBytes ? TakeSpare() ?? new Arrays(SegmentBytes) : new Arrays(size, messages: 1);
            var made = new Segment(
                arrays, segment.FirstMessage + Place.Count(reserved), segment.FirstByte + Place.Byte(reserved));
            next = Interlocked.CompareExchange(ref segment.Next, made, null) ?? made;
            if (next != made && arrays.Bytes.Length == SegmentBytes)
                Recycle(arrays);
        }

        Interlocked.CompareExchange(ref _tail, next, segment);
    }

    /// <summary>
    /// Drained arrays for a new segment, cleared by the sender that takes them, which is the thread that writes into them first.
    /// Their lines lie last in the loop's core, whose writes read the frames from them; a sender that wrote into them frame
    /// by frame would wait for each line in turn, at times three times as long as it takes to write the frames themselves,
    /// while the clear moves them all in one sweep.
    /// </summary>
    private Arrays? TakeSpare()
    {
        for (var i = 0; i < _spares.Length; i++)
        {
            if (Volatile.Read(ref _spares[i]) is not null && Interlocked.Exchange(ref _spares[i], null) is { } spare)
            {
                Array.Clear(spare.Bytes);
                Array.Clear(spare.Ends);
                return spare;
            }
        }

        return null;
    }

    /// <summary>
    /// Keeps drained arrays for a later segment, whose sender clears them as it takes them; once every slot holds some they are
    /// left to the collector.
    /// </summary>
    private void Recycle(Arrays arrays)
    {
        for (var i = 0; i < _spares.Length; i++)
        {
            if (Interlocked.CompareExchange(ref _spares[i], arrays, null) is null)
                return;
        }
    }

    /// <summary>A segment's reserved places as one word, so that one atomic step reserves a place: a closed mark, the count
    /// of messages and the bytes they take.</summary>
    private static class Place
    {
        private const int CountShift = 32;
        private const long ClosedMark = 1L << 62;
        private const long ByteMask = uint.MaxValue;

        public static int Count(long reserved) => (int)((reserved & ~ClosedMark) >> CountShift);

        public static int Byte(long reserved) => (int)(reserved & ByteMask);

        public static bool IsClosed(long reserved) => (reserved & ClosedMark) != 0;

        public static long Closed(long reserved) => reserved | ClosedMark;

        public static long Next(long reserved, int size) => reserved + (1L << CountShift) + size;
    }

    /// <summary>The frames of a segment one after another, and where each one ends once it is published: negative for a
    /// message without content, 0 while unpublished.</summary>
    internal sealed class Arrays(int bytes, int messages)
    {
        public Arrays(int bytes)
            : this(bytes, bytes / Frame.HeaderSize)
        {
        }

        public readonly byte[] Bytes = new byte[bytes];
        public readonly int[] Ends = new int[messages];
    }

    /// <summary>A run of places in the queue. Once closed it takes no more frames, and it is never used again, so that a
    /// thread that read it long ago can neither reserve in it nor link after it.</summary>
    private sealed class Segment(Arrays arrays, long firstMessage, long firstByte)
    {
        public readonly Arrays Arrays = arrays;
        public readonly byte[] Bytes = arrays.Bytes;
        public readonly int[] Ends = arrays.Ends;

        /// <summary>The messages and bytes of all segments before this one.</summary>
        public readonly long FirstMessage = firstMessage;
        public readonly long FirstByte = firstByte;

        public long Reserved;
        public Segment? Next;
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
}
