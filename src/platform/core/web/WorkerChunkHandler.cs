namespace Lumwick.Platform;

/// <summary>
/// Hands the body to a subclass piece by piece, on the worker that receives it and as fast as it arrives. It never sees the
/// body of an error status.
/// </summary>
/// <remarks>
/// For bodies that are too large to pass through the frame thread. Pieces come one at a time and in order; when
/// <see cref="WebRequest.Abort"/> returns, none is being handed over and none follows. Whatever arrived before a connection
/// broke is still handed over, so that a download can resume from there.
/// </remarks>
public abstract class WorkerChunkHandler : BodyHandler
{
    /// <summary>Called once, before any data. False ends the request with a data-processing error.</summary>
    protected virtual bool AcceptStatus(int status) => true;

    /// <summary>
    /// Takes the next piece, which is only valid during the call. False, or an exception, ends the request with a
    /// data-processing error.
    /// </summary>
    protected abstract bool ReceiveData(ReadOnlySpan<byte> data);

    private protected sealed override void OnBegin(int status)
    {
        if (!AcceptStatus(status))
            throw new InvalidDataException($"The handler refused status {status}.");
    }

    private protected sealed override void OnWrite(ReadOnlySpan<byte> bytes)
    {
        if (!ReceiveData(bytes))
            throw new InvalidDataException("The handler refused a chunk.");
    }
}
