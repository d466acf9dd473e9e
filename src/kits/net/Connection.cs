using System.Net.Sockets;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// A connection to the server, with the read that runs on it until the server closes its side, and a close in good order.
/// </summary>
internal sealed class Connection : TcpClient
{
    /// <summary>How long a connection that the manager closed waits for the server to close its side.</summary>
    public const int LingerMilliseconds = 10_000;

    private const int ReadChunk = 16 * 1024;

    private Task<Exception?>? _reading;
    private int _ended;

    /// <summary>
    /// Starts the read, which drops what the server sends and goes on whatever the loop does, a write that waits or a stop
    /// included: a socket closed with bytes unread resets the connection. The task gives null at the server's end, or the
    /// failure; <paramref name="ended"/> is set once it has ended, never before: a loop woken by it then finds the read ended
    /// rather than going back to sleep, with nothing left to wake it.
    /// </summary>
    public Task<Exception?> Read(Socket socket, ManualResetEventSlim ended)
    {
        var reading = ReadToEnd(socket);
        Volatile.Write(ref _reading, reading);
        reading.ContinueWith(
            _ => ended.Set(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default)
            .Forget();
        return reading;
    }

    /// <summary>
    /// Ends the connection, and a write in progress, in good order: the manager's side is shut, so that the server gets the
    /// end after all that the system took, and the socket closes once the server has closed its side, or after
    /// <see cref="LingerMilliseconds"/>. Closed at once, or sent more by the server after that, a socket resets the
    /// connection, and the server's system then throws away what it had received but not yet handed over of the frames.
    /// A second call, as when a write's time-out ends the connection and the loop then reports it lost, does nothing.
    /// </summary>
    public void End()
    {
        if (Interlocked.Exchange(ref _ended, 1) != 0)
            return;

        var reading = Volatile.Read(ref _reading);
        try
        {
            if (reading is { IsCompleted: false })
            {
                Client?.Shutdown(SocketShutdown.Send);
                reading.WaitAsync(TimeSpan.FromMilliseconds(LingerMilliseconds))
                    .ContinueWith(
                        waited =>
                        {
                            _ = waited.Exception;
                            Dispose();
                        },
                        TaskScheduler.Default);
                return;
            }
        }
        catch (Exception failure) when (failure is SocketException or ObjectDisposedException)
        {
            // Already closed or lost.
        }

        Dispose();
    }

    private static async Task<Exception?> ReadToEnd(Socket socket)
    {
        var chunk = new byte[ReadChunk];
        try
        {
            while (await socket.ReceiveAsync(chunk, SocketFlags.None) > 0)
            {
            }

            return null;
        }
        catch (Exception failure)
        {
            return failure;
        }
    }
}
