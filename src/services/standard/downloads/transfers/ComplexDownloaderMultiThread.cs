using System.Net;
using static JQV.DL;

namespace JQV.Impl.Downloads;

/// <summary>Fetches a file with one request of the HTTP client for each missing part, all at once.</summary>
internal sealed class ComplexDownloaderMultiThread(string url, string destPath, ComplexDownloadOptions options, HttpClient http)
    : ComplexDownloader(url, destPath, options, http)
{
    private MultiFileStream? _parts;

    protected override async Task TransferAsync(string eTag, long contentLength)
    {
        var parts = _parts = OpenParts(eTag, contentLength);
        await Task.WhenAll(parts.MissingRanges().Select(range => GuardAsync(FetchAsync(parts, range, eTag))));
    }

    protected override void ThrowIfIncomplete()
    {
        if (_parts is { IsComplete: false })
            throw new DownloadErrorException(ErrorType.InternalError, DownloadMessages.Incomplete);
    }

    private async Task FetchAsync(MultiFileStream parts, ByteRange range, string eTag)
    {
        using var response = await SendAsync(range, eTag, HttpStatusCode.PartialContent);
        var position = range.First;
        await ReadBodyAsync(response, (buffer, count) =>
        {
            parts.Write(range, position, buffer.AsSpan(0, count));
            position += count;
        });
    }
}
