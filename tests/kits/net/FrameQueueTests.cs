namespace Lumwick.Orvu.Kits.Tests;

public sealed class FrameQueueTests
{
    /// <summary>
    /// Messages queued while earlier ones are taken make the queue move what waits to the front of its buffers and grow them;
    /// the frames still come out whole and in order, a batch at a time.
    /// </summary>
    [Fact]
    public void Frames_taken_while_more_are_queued_come_out_whole_and_in_order()
    {
        var (queue, batch, random) = (new FrameQueue(), new FrameBatch(), new Random(3));
        var (sent, received, expected) = (new List<int>(), new List<byte>(), new List<byte>());
        for (var id = 1; id <= 5_000; id++)
        {
            var message = new Message(id, -id, id % 7 == 0 ? null : new byte[random.Next(id % 1_500 == 0 ? 100_000 : 200)]);
            random.NextBytes(message.Content ?? []);
            var frame = new byte[SocketServerManager.FrameSize(message)];
            SocketServerManager.WriteFrame(message, frame);
            expected.AddRange(frame);
            queue.Add(message, frame.Length);

            if (id % 700 == 0 && queue.TakeInto(batch))
                Drain();
        }

        while (queue.TakeInto(batch))
            Drain();

        Assert.Equal(Enumerable.Range(1, 5_000), sent);
        Assert.Equal(expected, received);
        Assert.Equal((0, 0), (queue.Count, queue.Bytes));

        void Drain()
        {
            Assert.True(batch.Size <= FrameBatch.Limit || batch.Count == 1);
            received.AddRange(batch.Frames.AsSpan(0, batch.Size));
            foreach (var (message, _) in batch.Messages)
                sent.Add(message.ID);

            batch.Clear();
        }
    }

    private sealed record Message(int ID, int SubID, byte[]? Content) : ISocketServerRequest;
}
