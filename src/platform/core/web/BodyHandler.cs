using System.Buffers;

namespace Lumwick.Platform;

/// <summary>Takes the body of one answer: into memory, into a file, or piece by piece.</summary>
public abstract class BodyHandler
{
    private protected const int BlockSize = 128 * 1024;

    private readonly Lock _gate = new();
    private long _expectedBytes;
    private long _receivedBytes;
    private bool _closed;

    private protected BodyHandler()
    {
    }

    public long ReceivedBytes => Interlocked.Read(ref _receivedBytes);

    /// <summary>How much has arrived, from 0 to 1; 0 while the length is unknown.</summary>
    public virtual float GetProgress() =>
        Interlocked.Read(ref _expectedBytes) is > 0 and var expected ? (float)((double)ReceivedBytes / expected) : 0f;

    internal Task ReceiveAsync(WebAnswer answer, CancellationToken token)
    {
        Interlocked.Exchange(ref _expectedBytes, answer.Length ?? 0);
        return PumpAsync(answer, token);
    }

    /// <summary>Waits for a write that is under way and refuses all later ones.</summary>
    internal void Close(bool succeeded)
    {
        lock (_gate)
        {
            _closed = true;
            OnClose(succeeded);
        }
    }

    private protected virtual async Task PumpAsync(WebAnswer answer, CancellationToken token)
    {
        Begin(answer.Status);
        var block = ArrayPool<byte>.Shared.Rent(BlockSize);
        try
        {
            while (await answer.Body.ReadAsync(block, token) is > 0 and var count)
                Write(block.AsSpan(0, count));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(block);
        }
    }

    private protected void Begin(int status) => Guard(status, static (handler, status) => handler.OnBegin(status));

    private protected void Write(ReadOnlySpan<byte> bytes)
    {
        Guard(bytes, static (handler, bytes) => handler.OnWrite(bytes));
        Interlocked.Add(ref _receivedBytes, bytes.Length);
    }

    private protected virtual void OnBegin(int status)
    {
    }

    private protected abstract void OnWrite(ReadOnlySpan<byte> bytes);

    private protected virtual void OnClose(bool succeeded)
    {
    }

    private void Guard<T>(T argument, Action<BodyHandler, T> step)
        where T : allows ref struct
    {
        lock (_gate)
        {
            if (_closed)
                throw new OperationCanceledException();

            try
            {
                step(this, argument);
            }
            catch (Exception failure)
            {
                throw new BodyHandlerException(failure);
            }
        }
    }
}

/// <summary>Tells a failure of the handler from a failure of the connection.</summary>
internal sealed class BodyHandlerException(Exception cause) : Exception(cause.Message, cause);
