namespace Lumwick.Orvu.Kits;

/// <summary>
/// The socket manager's queue of messages to send, first in first out, with a bound. The thread that queues first gets a lane
/// of its own that takes no lock; messages of any other thread wait in a locked queue, each marked with how many of the
/// lane's messages it found published, so that the two come out in the order in which they were queued. One sending loop
/// takes at a time.
/// </summary>
internal sealed class SendQueue
{
    private readonly FrameLane _lane = new();
    private readonly FrameQueue _others = new();
    private readonly Lock _othersLock = new();
    private readonly Lock _takeLock = new();
    private int _laneThread;

    // Kept apart from the locked queue, so that the lane's thread reads them without its lock.
    private int _othersCount;
    private long _othersBytes;
    private long _othersAdded;

    /// <summary>The messages that wait, as far as this thread can see.</summary>
    public int Count => _lane.Count + Volatile.Read(ref _othersCount);

    /// <summary>The bytes of the frames that wait, as far as this thread can see.</summary>
    public long Bytes => _lane.Bytes + Volatile.Read(ref _othersBytes);

    /// <summary>The bytes of all frames ever queued, which grow while a run of messages is being queued.</summary>
    public long Added => _lane.PublishedBytes + Volatile.Read(ref _othersAdded);

    /// <summary>Queues the message's frame unless the queue is full; a message may pass the bytes' bound when nothing
    /// waits.</summary>
    public bool TryAdd(ISocketServerRequest message, int size, int maxMessages, int maxBytes)
    {
        var thread = Environment.CurrentManagedThreadId;
        if (_laneThread != thread && Interlocked.CompareExchange(ref _laneThread, thread, 0) != 0)
            return TryAddOther(message, size, maxMessages, maxBytes);

        if (IsFull(size, maxMessages, maxBytes))
            return false;

        _lane.Add(message, size);
        return true;
    }

    /// <summary>
    /// Takes the waiting messages into the batch, up to what one write takes. Nothing once <paramref name="token"/> is
    /// cancelled: a stop cancels before it empties the queue, so a take after the emptying sees the cancel.
    /// </summary>
    public bool TakeInto(FrameBatch batch, CancellationToken token)
    {
        lock (_takeLock)
        {
            if (token.IsCancellationRequested)
                return false;

            var took = false;
            for (var more = true; more && batch.Size < FrameBatch.Limit;)
            {
                // Read first: a message of another thread queued before any of these is seen below, so none passes it.
                var published = _lane.Published;
                more = false;
                if (Volatile.Read(ref _othersCount) > 0)
                {
                    lock (_othersLock)
                    {
                        var size = batch.Size;
                        more = _others.TakeInto(batch, _lane.Taken);
                        Mirror(_others.Count, size - batch.Size);
                    }
                }

                more |= _lane.TakeInto(batch, Math.Min(published, NextOther()));
                took |= more;
            }

            return took;
        }
    }

    /// <summary>Drops every message that waits.</summary>
    public void Clear()
    {
        lock (_takeLock)
        {
            _lane.DropPublished();
            lock (_othersLock)
            {
                Mirror(0, -_others.Bytes);
                _others.Clear();
            }
        }
    }

    private bool IsFull(int size, int maxMessages, int maxBytes)
    {
        var count = Count;
        return count >= maxMessages || (Bytes + size > maxBytes && count > 0);
    }

    private bool TryAddOther(ISocketServerRequest message, int size, int maxMessages, int maxBytes)
    {
        lock (_othersLock)
        {
            if (IsFull(size, maxMessages, maxBytes))
                return false;

            // The lane's messages published by now were queued before this one; those published later may come either side.
            _others.Add(message, size, _lane.Published);
            Volatile.Write(ref _othersAdded, _othersAdded + size);
            Mirror(_others.Count, size);
            return true;
        }
    }

    /// <summary>Where the next message of other threads must go in the lane's order; past the end when none waits.</summary>
    private long NextOther()
    {
        if (Volatile.Read(ref _othersCount) == 0)
            return long.MaxValue;

        lock (_othersLock)
            return _others.NextAfter;
    }

    /// <summary>Mirrors the locked queue's count, and changes the mirror of its bytes by so many.</summary>
    private void Mirror(int count, long bytes)
    {
        Volatile.Write(ref _othersCount, count);
        Volatile.Write(ref _othersBytes, _othersBytes + bytes);
    }
}
