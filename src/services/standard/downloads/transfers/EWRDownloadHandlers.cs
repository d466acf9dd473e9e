using System.Net;

namespace JQV.Impl.Downloads;

/// <summary>
/// Writes each chunk of an answer to disk on the worker that receives it, counts it as traffic and restarts the time-out.
/// </summary>
/// <remarks>Traffic is added up there and reported on the frame thread, at most once a frame.</remarks>
internal abstract class EWRDownloadHandler : WorkerChunkHandler
{
    private readonly DownloadTokens _tokens;
    private readonly Action _reportTraffic;
    private int _unreportedBytes;

    protected EWRDownloadHandler(DownloadTokens tokens)
    {
        _tokens = tokens;
        _reportTraffic = ReportTraffic;
    }

    /// <summary>Why a chunk could not be written.</summary>
    public Exception? Exception { get; private set; }

    /// <summary>The answer was not the range that was asked for, and none of it was written.</summary>
    public bool RangeWasIgnored { get; private set; }

    protected abstract bool NeedsRange { get; }

    protected abstract void Store(ReadOnlySpan<byte> data);

    protected sealed override bool AcceptStatus(int status)
    {
        RangeWasIgnored = NeedsRange && status != (int)HttpStatusCode.PartialContent;
        return !RangeWasIgnored;
    }

    protected sealed override bool ReceiveData(ReadOnlySpan<byte> data)
    {
        try
        {
            Store(data);
        }
        catch (Exception failure)
        {
            Exception = failure;
            return false;
        }

        // Only the chunk that finds nothing waiting asks for a report; the report takes all that came until then.
        if (Interlocked.Add(ref _unreportedBytes, data.Length) == data.Length)
            Engine.Post(_reportTraffic);

        _tokens.ResetTimeout();
        return true;
    }

    private void ReportTraffic()
    {
        if (Interlocked.Exchange(ref _unreportedBytes, 0) is > 0 and var count)
            DownloadStatistics.Report(count);
    }
}

internal sealed class EWRSingleThreadDownloadHandler(NormalDownloadStream stream, DownloadTokens tokens)
    : EWRDownloadHandler(tokens)
{
    protected override bool NeedsRange => stream.Length > 0;

    protected override void Store(ReadOnlySpan<byte> data) => stream.Write(data);
}

internal sealed class EWRMultiThreadDownloadHandler(MultiFileStream stream, ByteRange range, DownloadTokens tokens)
    : EWRDownloadHandler(tokens)
{
    protected override bool NeedsRange => true;

    protected override void Store(ReadOnlySpan<byte> data) => stream.Write(range, range.First + ReceivedBytes, data);
}
