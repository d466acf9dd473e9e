using System.Buffers;
using System.Diagnostics;
using System.IO.Pipelines;

namespace Lumwick.Platform;

/// <summary>
/// Hands the body to a subclass piece by piece, on the frame thread. It never sees the body of an error status.
/// </summary>
/// <remarks>
/// A worker reads a few megabytes ahead and then waits for the frames to catch up. Whatever arrived before a
/// connection broke is still handed over, so that a download can resume from there.
/// </remarks>
/// <param name="buffer">Carries each chunk, and so sets the largest size of one.</param>
public abstract class ChunkHandler(byte[] buffer) : BodyHandler
{
    private const int ReadAheadBytes = 4 * 1024 * 1024;

    private static readonly TimeSpan FrameBudget = TimeSpan.FromMilliseconds(12);

    private static readonly PipeOptions ReadAhead = new(
        pauseWriterThreshold: ReadAheadBytes,
        resumeWriterThreshold: ReadAheadBytes / 4 * 3,
        minimumSegmentSize: BlockSize,
        useSynchronizationContext: false);

    private readonly byte[] _buffer =
        buffer is { Length: > 0 } ? buffer : throw new ArgumentException("The receive buffer is empty.", nameof(buffer));

    /// <summary>Called once, before any data. False ends the request with a data-processing error.</summary>
    protected virtual bool AcceptStatus(int status) => true;

    /// <summary>Takes the next chunk. False, or an exception, ends the request with a data-processing error.</summary>
    protected abstract bool ReceiveData(byte[] data, int dataLength);

    private protected sealed override async Task PumpAsync(WebAnswer answer, CancellationToken token)
    {
        var pipe = new Pipe(ReadAhead);
        using var stopFilling = CancellationTokenSource.CreateLinkedTokenSource(token);
        var filling = FillAsync(answer.Body, pipe.Writer, stopFilling.Token);
        try
        {
            await OnFrameThread(() => Begin(answer.Status));
            for (var more = true; more;)
            {
                var arrived = await pipe.Reader.ReadAsync(token);
                await OnFrameThread(() => more = Deliver(pipe.Reader, arrived));
            }

            await filling;
        }
        finally
        {
            await stopFilling.CancelAsync();
            await filling.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            await pipe.Reader.CompleteAsync();
        }
    }

    private protected sealed override void OnBegin(int status)
    {
        if (!AcceptStatus(status))
            throw new InvalidDataException($"The handler refused status {status}.");
    }

    private protected sealed override void OnWrite(ReadOnlySpan<byte> bytes)
    {
        if (!ReceiveData(_buffer, bytes.Length))
            throw new InvalidDataException("The handler refused a chunk.");
    }

    private static async Task FillAsync(Stream body, PipeWriter writer, CancellationToken token)
    {
        try
        {
            while (await body.ReadAsync(writer.GetMemory(), token) is > 0 and var count)
            {
                writer.Advance(count);
                await writer.FlushAsync(token);
            }
        }
        finally
        {
            await writer.CompleteAsync();
        }
    }

    private static Task OnFrameThread(Action action)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Engine.Post(() =>
        {
            try
            {
                action();
                done.SetResult();
            }
            catch (Exception failure)
            {
                done.SetException(failure);
            }
        });
        return done.Task;
    }

    /// <summary>Hands over chunks until none is waiting or the frame's share is spent; false at the end of the body.</summary>
    private bool Deliver(PipeReader reader, ReadResult arrived)
    {
        var started = Stopwatch.GetTimestamp();
        do
        {
            var chunk = arrived.Buffer.Slice(0, Math.Min(arrived.Buffer.Length, _buffer.Length));
            var length = (int)chunk.Length;
            var isLast = arrived.IsCompleted && length == arrived.Buffer.Length;
            chunk.CopyTo(_buffer);
            reader.AdvanceTo(chunk.End);

            if (length > 0)
                Write(_buffer.AsSpan(0, length));
            if (isLast)
                return false;
        }
        while (Stopwatch.GetElapsedTime(started) < FrameBudget && reader.TryRead(out arrived));

        return true;
    }
}
