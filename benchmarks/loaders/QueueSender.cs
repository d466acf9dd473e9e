using System.Collections.Concurrent;
using System.Net.Sockets;
using Lumwick.Orvu.Kits;

/// <summary>
/// The simplest sender of the socket client's shape, written as a careful user would write it: any thread queues a message
/// into a concurrent queue, and a thread of the sender's own gathers the frames into one 64 KB array, which it hands to the
/// socket whenever it is full or nothing more waits, and sleeps while nothing waits. Each frame fits the array.
/// </summary>
internal sealed class QueueSender : IDisposable
{
    private readonly ConcurrentQueue<ISocketServerRequest> _queue = new();
    private readonly ManualResetEventSlim _queued = new(false);
    private readonly byte[] _gathered = new byte[64 * 1024];
    private readonly Socket _socket;
    private readonly Thread _sender;
    private volatile bool _stopped;

    public QueueSender(Socket socket)
    {
        _socket = socket;
        _sender = new Thread(Run) { IsBackground = true, Name = nameof(QueueSender) };
        _sender.Start();
    }

    public void Send(ISocketServerRequest message)
    {
        _queue.Enqueue(message);

        // Setting an event that is set already would still cost an atomic write a message.
        if (!_queued.IsSet)
            _queued.Set();
    }

    public void Dispose()
    {
        _stopped = true;
        _queued.Set();
        _sender.Join();
        _queued.Dispose();
    }

    /// <summary>Writes all the bytes to the socket, going on after a write that the system took only part of.</summary>
    public static int SendAll(Socket socket, ReadOnlySpan<byte> bytes)
    {
        while (!bytes.IsEmpty)
            bytes = bytes[socket.Send(bytes)..];

        return 0;
    }

    private void Run()
    {
        var used = 0;
        while (!_stopped)
        {
            if (_queue.TryDequeue(out var message))
            {
                if (used + SocketServerManager.FrameSize(message) > _gathered.Length)
                    used = SendAll(_socket, _gathered.AsSpan(0, used));

                used += SocketServerManager.WriteFrame(message, _gathered.AsSpan(used));
                continue;
            }

            if (used > 0)
            {
                used = SendAll(_socket, _gathered.AsSpan(0, used));
                continue;
            }

            // Reset before the look: a message queued, or a stop, after it sets the event again, and the wait returns at once.
            // The stop is looked at again after the reset, since one that came between the loop's test and the reset is gone.
            _queued.Reset();
            if (_queue.IsEmpty && !_stopped)
                _queued.Wait();
        }
    }
}
