namespace Lumwick.Orvu.Kits.Tests;

public sealed class SendQueueTests
{
    /// <summary>
    /// Messages queued while earlier ones are taken fill segments, close them and open others, some of them for a frame larger
    /// than a segment; the frames still come out whole and in order, a batch at a time, and those without content are told
    /// from empty ones.
    /// </summary>
    [Fact]
    public void Frames_taken_while_more_are_queued_come_out_whole_and_in_order()
    {
        var (queue, batch, random) = (new SendQueue(), new FrameBatch(), new Random(3));
        var (sent, received, expected, bare) = (new List<int>(), new List<byte>(), new List<byte>(), new List<int>());
        for (var id = 1; id <= 5_000; id++)
        {
            var message = new Message(id, -id, id % 7 == 0 ? null : new byte[random.Next(id % 1_500 == 0 ? 100_000 : 200)]);
            random.NextBytes(message.Content ?? []);
            var frame = new byte[SocketServerManager.FrameSize(message)];
            SocketServerManager.WriteFrame(message, frame);
            expected.AddRange(frame);
            Assert.True(queue.TryAdd(new Frame(message), int.MaxValue, int.MaxValue));

            if (id % 700 == 0 && queue.TakeInto(batch, CancellationToken.None))
                Drain();
        }

        while (queue.TakeInto(batch, CancellationToken.None))
            Drain();

        Assert.Equal(Enumerable.Range(1, 5_000), sent);
        Assert.Equal(expected, received);
        Assert.Equal(Enumerable.Range(1, 5_000).Where(id => id % 7 == 0), bare);
        Assert.Equal((0, 0L), (queue.Count, queue.Bytes));

        void Drain()
        {
            Assert.True(batch.Size <= FrameBatch.Limit || batch.Count == 1);
            foreach (var run in batch.Runs)
                received.AddRange(run);

            foreach (var (id, _, length) in batch.Messages)
            {
                sent.Add(id);
                if (length is null)
                    bare.Add(id);
            }

            queue.Release(batch);
        }
    }

    /// <summary>
    /// Threads that queue at once each find their messages on the wire in the order they queued them, none lost or doubled,
    /// while the loop takes; and the bound holds for all of them together.
    /// </summary>
    [Fact]
    public void Threads_that_queue_at_once_keep_their_own_order_and_the_bound()
    {
        const int Threads = 4;
        const int PerThread = 20_000;
        const int Bound = 1_000;
        var queue = new SendQueue();
        var (taken, done) = (new List<(int Thread, int Index)>(), 0);
        var most = 0;
        var senders = Enumerable.Range(0, Threads).Select(thread => new Thread(() =>
        {
            for (var i = 0; i < PerThread; i++)
            {
                var message = new Message(thread + 1, i, i % 500 == 0 ? new byte[70_000] : null);
                while (!queue.TryAdd(new Frame(message), Bound, int.MaxValue))
                    Thread.Yield();
            }

            Interlocked.Increment(ref done);
        })).ToArray();
        foreach (var sender in senders)
            sender.Start();

        var batch = new FrameBatch();
        while (Volatile.Read(ref done) < Threads || queue.Count > 0)
        {
            most = Math.Max(most, queue.Count);
            if (!queue.TakeInto(batch, CancellationToken.None))
                continue;

            foreach (var (id, subId, _) in batch.Messages)
                taken.Add((id - 1, subId));

            queue.Release(batch);
        }

        foreach (var sender in senders)
            sender.Join();

        Assert.InRange(most, 0, Bound);
        for (var thread = 0; thread < Threads; thread++)
            Assert.Equal(Enumerable.Range(0, PerThread), taken.Where(item => item.Thread == thread).Select(item => item.Index));
    }
    /// <summary>
    /// While the first thread queues without a lock and the sending loop takes, a third thread that asks how much waits, as
    /// the bound does, never sees less than nothing: a count read out of turn would let the queue pass its bound.
    /// </summary>
    [Fact]
    public void What_waits_is_never_less_than_nothing_to_a_thread_that_neither_queues_nor_takes()
    {
        var queue = new SendQueue();
        var frame = new Frame(new Message(1, 0, new byte[4]));
        using var done = new CancellationTokenSource();
        var (lowestCount, lowestBytes) = (0L, 0L);

        var writer = new Thread(() =>
        {
            while (!done.IsCancellationRequested)
                queue.TryAdd(frame, 100_000, int.MaxValue);
        });
        var taker = new Thread(() =>
        {
            var batch = new FrameBatch();
            while (!done.IsCancellationRequested)
            {
                queue.TakeInto(batch, CancellationToken.None);
                batch.Clear();
            }
        });
        writer.Start();
        taker.Start();
        try
        {
            for (var look = 0; look < 5_000_000 && (lowestCount, lowestBytes) == (0, 0); look++)
                (lowestCount, lowestBytes) = (Math.Min(lowestCount, queue.Count), Math.Min(lowestBytes, queue.Bytes));
        }
        finally
        {
            done.Cancel();
            writer.Join();
            taker.Join();
        }

        Assert.Equal((0, 0), (lowestCount, lowestBytes));
    }

    /// <summary>
    /// A write cut short at any byte, within a frame, on a frame's edge or on the edge of a segment, leaves in the batch the
    /// frames from the first that it did not take whole, and their bytes alone, for the next write; and so does a cut of
    /// that next write.
    /// </summary>
    [Fact]
    public void A_cut_write_leaves_the_frames_from_the_first_it_did_not_take_whole()
    {
        var messages = Enumerable.Range(1, 80).Select(id => new Message(id, 0, new byte[900 + (id * 7 % 200)])).ToArray();
        var frames = messages.Select(message => new byte[SocketServerManager.FrameSize(message)]).ToArray();
        for (var i = 0; i < messages.Length; i++)
            SocketServerManager.WriteFrame(messages[i], frames[i]);

        var total = frames.Sum(frame => frame.Length);
        var edges = frames.Select((_, i) => frames.Take(i).Sum(frame => frame.Length)).ToArray();
        Assert.True(total > SendQueue.SegmentBytes);
        foreach (var written in edges.SelectMany(edge => new[] { edge - 1, edge, edge + 1 }).Where(at => at >= 0)
            .Concat([SendQueue.SegmentBytes - 1, SendQueue.SegmentBytes, SendQueue.SegmentBytes + 1, total]))
        {
            var (queue, batch) = (new SendQueue(), new FrameBatch());
            foreach (var message in messages)
                Assert.True(queue.TryAdd(new Frame(message), int.MaxValue, int.MaxValue));

            Assert.True(queue.TakeInto(batch, CancellationToken.None));
            Assert.Equal(messages.Length, batch.Count);

            var whole = batch.WholeFrames(written);
            batch.Drop(whole);

            Assert.Equal(edges.Skip(1).Append(total).Count(end => end <= written), whole);
            Assert.Equal(messages.Skip(whole).Select(message => message.ID), batch.Messages.Select(message => message.ID));
            Assert.Equal(frames.Skip(whole).SelectMany(frame => frame), batch.Runs.SelectMany(run => run));
            Assert.Equal(frames.Skip(whole).Sum(frame => frame.Length), batch.Size);

            // A stop during the resend of what is left cuts it again, within the frame at its start or one after it.
            var again = batch.WholeFrames(written % 2_500);
            batch.Drop(again);
            var left = frames.Skip(whole).ToArray();
            Assert.Equal(left.Select((_, i) => left.Take(i + 1).Sum(frame => frame.Length)).Count(end => end <= written % 2_500), again);
            Assert.Equal(messages.Skip(whole + again).Select(message => message.ID), batch.Messages.Select(message => message.ID));
            Assert.Equal(left.Skip(again).SelectMany(frame => frame), batch.Runs.SelectMany(run => run));
            Assert.Equal(left.Skip(again).Sum(frame => frame.Length), batch.Size);
        }
    }

    private sealed record Message(int ID, int SubID, byte[]? Content) : ISocketServerRequest;
}
