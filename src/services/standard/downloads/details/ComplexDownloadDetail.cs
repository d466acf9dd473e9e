using System.Globalization;
using static JQV.DL;

namespace JQV.Impl.Downloads;

/// <summary>A file download on the HTTP client. It joins no other, and is neither judged by speed nor recorded.</summary>
public sealed class ComplexDownloadDetail(string url, string destPath, ComplexDownloadOptions options)
    : FileDownloadDetail(url, destPath, options)
{
    private readonly HttpClient _http = HttpDownloader.HttpFactory.GetHttpClient(url);
    private DownloadTokens? _tokens;
    private bool _ownsTokens;
    private IComplexDownloader? _downloader;
    private int _httpCode;

    /// <summary>The status of an answer that failed the download.</summary>
    public override int HttpCode => _downloader?.HttpCode ?? _httpCode;

    private protected override float TransferProgress => _downloader?.Progress ?? 0;

    /// <inheritdoc cref="Start(DownloadTokens, bool)"/>
    public Task? Start() => _tokens is null && !IsDone ? Start(new DownloadTokens(), outerTokens: false) : null;

    /// <summary>Gives the task of the download, or null if it has been started or stopped before.</summary>
    /// <param name="tokens">Cancelled when the transfer ends.</param>
    /// <param name="outerTokens">Whether the caller disposes the tokens.</param>
    public Task? Start(DownloadTokens tokens, bool outerTokens = true)
    {
        if (_tokens is not null || IsDone)
            return null;

        (_tokens, _ownsTokens) = (tokens, !outerTokens);
        return RunAsync(tokens);
    }

    private protected override void Stop(bool manually)
    {
        Stopped = manually;
        Exception = new DownloadErrorException(ErrorType.Cancelled, DownloadMessages.StoppedByCaller);
        Finish(Exception);
        _tokens?.Cancel();
    }

    private async Task RunAsync(DownloadTokens tokens)
    {
        using var owned = _ownsTokens ? tokens : null;
        try
        {
            var file = await ProbeAsync(tokens);
            Finish(await TransferAsync(file, tokens));
        }
        catch (Exception failure)
        {
            Finish(failure switch
            {
                DownloadErrorException => failure,
                OperationCanceledException => new DownloadErrorException(
                    ErrorType.Cancelled, $"下载任务被主动或被动取消: {failure.Message}\n{failure.StackTrace}"),
                _ => new DownloadErrorException(ErrorType.InternalError, failure.Message, failure),
            });
        }
    }

    private async Task<RemoteFile> ProbeAsync(DownloadTokens tokens)
    {
        using var response = await SendProbeAsync(tokens);
        AnnounceProgress();
        if (!response.IsSuccessStatusCode)
        {
            _httpCode = (int)response.StatusCode;
            throw new DownloadErrorException(ErrorType.HttpError, "无法从服务器获取到正确的资源");
        }

        return new RemoteFile(
            response.Headers.AcceptRanges.ToString(),
            response.Content.Headers.ContentLength,
            response.Headers.ETag?.ToString(),
            response.Content.Headers.LastModified?.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
    }

    private async Task<HttpResponseMessage> SendProbeAsync(DownloadTokens tokens)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, Url);
            return await _http.SendAsync(request, tokens.Token);
        }
        catch (Exception failure)
        {
            var errorType = failure is HttpRequestException ? ErrorType.NetworkError : ErrorType.InternalError;
            throw new DownloadErrorException(errorType, failure.Message, failure);
        }
    }

    private async Task<Exception?> TransferAsync(RemoteFile file, DownloadTokens tokens)
    {
        if (WantsRanges && !file.AcceptsRanges)
            throw new DownloadErrorException(ErrorType.OptionNotSupported, DownloadMessages.RangesUnsupported);

        var length = LengthToFetch(file);
        tokens.ThrowIfCancellationRequested();
        var downloader = _downloader = Options.ThreadCount > 1
            ? new ComplexDownloaderMultiThread(Url, DestinationPath, Options, _http)
            : new ComplexDownloaderSingleThread(Url, DestinationPath, Options, file.AcceptsRanges, _http);
        Publish(file);

        await WatchAsync(downloader.Start(file.Validator, length, tokens));
        if (downloader.Exception is null)
            await downloader.TryFinishDownload();

        return downloader.Exception is DownloadErrorException { ErrorType: ErrorType.Timeout }
            ? new DownloadErrorException(ErrorType.Timeout, DownloadMessages.DownloadTimedOut)
            : downloader.Exception;
    }

    private void Finish(Exception? failure)
    {
        if (IsDone)
            return;

        (Exception, IsDone, _httpCode) = (failure, true, HttpCode);
        _downloader?.Dispose();
        _downloader = null;

        RaiseComplete();
        CallDoneCallback();
        AnnounceDone();
    }
}
