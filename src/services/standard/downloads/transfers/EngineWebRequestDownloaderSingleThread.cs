using static JQV.DL;

namespace JQV.Impl.Downloads;

/// <summary>Fetches a file, or its missing tail, with one request.</summary>
internal sealed class EngineWebRequestDownloaderSingleThread(string url, string destPath, ComplexDownloadOptions options)
    : EngineWebRequestDownloader(url, destPath, options)
{
    protected override async Task TransferAsync(string eTag, long contentLength, bool resumable, DownloadTokens tokens)
    {
        var stream = OpenWhole(eTag, contentLength, resumable);
        if (stream.Length < contentLength)
        {
            // Hashing what was already on disk is no silence of the server.
            tokens.ResetTimeout();
            ByteRange? tail = resumable ? new ByteRange(stream.Length, contentLength - 1) : null;
            Prepare(new EWRSingleThreadDownloadHandler(stream, tokens), tail, eTag);
            await FetchAsync(tokens);
            await SettleAsync(stream);
            ThrowIfDone(tokens);
        }

        if (!stream.IsComplete)
            throw Discard(ErrorType.ContentIncomplete);

        await FinishAsync(tokens);
    }

    protected override void ThrowIfFailed(WebRequest request)
    {
        if (request.Result == WebResult.ProtocolError)
            HttpCode = request.StatusCode;

        base.ThrowIfFailed(request);
    }
}
