using System.Net.Sockets;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Writes runs of bytes to a connected socket and says how many of them the system took, also when a close or the write's
/// time-out cut the write short: a blocking write tells nothing of the part it sent before it failed.
/// </summary>
internal sealed class SocketWriter : IDisposable
{
    private readonly SocketAsyncEventArgs _write = new();
    private readonly ManualResetEventSlim _done = new(false);

    public SocketWriter() => _write.Completed += (_, _) => _done.Set();

    /// <summary>
    /// Writes all the runs and returns how many bytes the system took. A write that takes longer than
    /// <paramref name="timeout"/> milliseconds (0 or less: no limit, as for the socket's own time-out) closes the
    /// connection, which ends it, and reports <see cref="SocketError.TimedOut"/>.
    /// </summary>
    public int Write(Connection client, Socket socket, IList<ArraySegment<byte>> runs, int timeout, out SocketError error)
    {
        _done.Reset();
        _write.BufferList = runs;
        try
        {
            if (socket.SendAsync(_write) && !_done.Wait(timeout > 0 ? timeout : Timeout.Infinite))
            {
                // Closed as a stop closes it, the connection ends the write at once, and the write then says how much of it
                // was sent; the server still receives what the system took.
                client.End();
                _done.Wait();
                error = SocketError.TimedOut;
            }
            else
            {
                error = _write.SocketError;
            }

            return _write.BytesTransferred;
        }
        catch (ObjectDisposedException)
        {
            // Closed by a stop or a lost connection before the write began.
            error = SocketError.OperationAborted;
            return 0;
        }
        finally
        {
            _write.BufferList = null;
        }
    }

    public void Dispose()
    {
        _write.Dispose();
        _done.Dispose();
    }
}
