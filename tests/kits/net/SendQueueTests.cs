namespace Lumwick.Orvu.Kits.Tests;

public sealed class SendQueueTests
{
    /// <summary>
    /// While the first thread queues without a lock and the sending loop takes, a third thread that asks how much waits, as
    /// the bound does, never sees less than nothing: a count read out of turn would let the queue pass its bound.
    /// </summary>
    [Fact]
    public void What_waits_is_never_less_than_nothing_to_a_thread_that_neither_queues_nor_takes()
    {
        var queue = new SendQueue();
        var message = new Message(1, 0, new byte[4]);
        var size = SocketServerManager.FrameSize(message);
        using var done = new CancellationTokenSource();
        var (lowestCount, lowestBytes) = (0L, 0L);

        var writer = new Thread(() =>
        {
            while (!done.IsCancellationRequested)
                queue.TryAdd(message, size, 100_000, int.MaxValue);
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

    private sealed record Message(int ID, int SubID, byte[]? Content) : ISocketServerRequest;
}
