using System.Net;

namespace JQV.Impl.Downloads;

/// <summary>Writes each chunk of an answer straight to disk, counts it as traffic and restarts the time-out.</summary>
internal abstract class EWRDownloadHandler(int bufferSize, DownloadTokens tokens) : ChunkHandler(new byte[bufferSize])
{
    /// <summary>Why a chunk could not be written.</summary>
    public Exception? Exception { get; private set; }

    /// <summary>The answer was not the range that was asked for, and none of it was written.</summary>
    public bool RangeWasIgnored { get; private set; }

    protected abstract bool NeedsRange { get; }

    protected abstract void Store(byte[] data, int count);

    protected sealed override bool AcceptStatus(int status)
    {
        RangeWasIgnored = NeedsRange && status != (int)HttpStatusCode.PartialContent;
        return !RangeWasIgnored;
    }

    protected sealed override bool ReceiveData(byte[] data, int dataLength)
    {
        try
        {
            Store(data, dataLength);
        }
        catch (Exception failure)
        {
            Exception = failure;
            return false;
        }

        DownloadStatistics.Report(dataLength);
        tokens.ResetTimeout();
        return true;
    }
}

internal sealed class EWRSingleThreadDownloadHandler(NormalDownloadStream stream, int bufferSize, DownloadTokens tokens)
    : EWRDownloadHandler(bufferSize, tokens)
{
    protected override bool NeedsRange => stream.Length > 0;

    protected override void Store(byte[] data, int count) => stream.Write(data, 0, count);
}

internal sealed class EWRMultiThreadDownloadHandler(MultiFileStream stream, long start, int bufferSize, DownloadTokens tokens)
    : EWRDownloadHandler(bufferSize, tokens)
{
    protected override bool NeedsRange => true;

    protected override void Store(byte[] data, int count) => stream.Write(start + ReceivedBytes, data, 0, count);
}
