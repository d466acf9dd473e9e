using System.Net;
using static JQV.DL;

namespace JQV.Impl.Downloads;

/// <summary>Fetches a file, or its missing tail, with one request of the HTTP client.</summary>
internal sealed class ComplexDownloaderSingleThread(
    string url, string destPath, ComplexDownloadOptions options, bool resumable, HttpClient http)
    : ComplexDownloader(url, destPath, options, http)
{
    private NormalDownloadStream? _file;

    protected override async Task TransferAsync(string eTag, long contentLength)
    {
        var file = _file = OpenWhole(eTag, contentLength, resumable);
        if (file.IsComplete)
            return;

        ByteRange? tail = resumable ? new ByteRange(file.Length, contentLength - 1) : null;
        using var response = await SendAsync(tail, eTag, HttpStatusCode.OK, HttpStatusCode.PartialContent);
        if (response.StatusCode == HttpStatusCode.OK && file.Length > 0)
            throw Discard(ErrorType.InternalError);

        await ReadBodyAsync(response, (buffer, count) => file.Write(buffer, 0, count));
        await SettleAsync(file);
    }

    // Without an announced length, a body that ended in good order is the whole file.
    protected override void ThrowIfIncomplete()
    {
        if (_file is { Head.Size: >= 0, IsComplete: false })
            throw Discard(ErrorType.InternalError);
    }
}
