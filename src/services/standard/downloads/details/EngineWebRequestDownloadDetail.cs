/*
 * Takes one download from a HEAD probe to a finished file. Start launches two tasks side by side:
 * RunAsync registers the download, probes, waits for its turn on the path and transfers, while
 * CheckSpeedAsync judges the speed once. Both of them, and Stop, end in Finish, where the first
 * call decides the outcome and later ones do nothing. Finish frees the downloader and the tokens
 * before it tells the listeners. The slow-check times are static, so one slow download changes how
 * long later ones are given.
 */
using Lumwick.Orvu.Product;
using static JQV.DL;

namespace JQV.Impl.Downloads;

/// <summary>The download behind <see cref="DownloadFile"/>. It takes turns on its path, and gives up when slow.</summary>
public sealed class EngineWebRequestDownloadDetail(string url, string destinationPath, ComplexDownloadOptions options)
    : FileDownloadDetail(url, destinationPath, options)
{
    public const int SLOW_BYTES_PER_SEC = 50000;

    private const float InitialSlowCheckTime = 5;
    private const float InitialMaxSlowCheckTime = 20;

    /// <summary>The seconds after which a download's speed is judged, once. Each download that is too slow doubles it.</summary>
    public static float slowCheckTime = InitialSlowCheckTime;

    /// <summary>
    /// Caps the doubling: with the initial values the wait goes 5, 10, 20 and then stays at 20.
    /// </summary>
    public static float maxSlowCheckTime = InitialMaxSlowCheckTime;

    private DownloadTokens? _tokens;
    private IEWRDownloader? _downloader;
    private int _httpCode = FileTransfer.NoHttpCode;
    /// <summary>
    /// Set here as well as in Start, so that a download stopped before it starts still has a moment
    /// to count its latency from.
    /// </summary>
    private long _startedAt = Time.Clock.GetTimestamp();
    private int _probeStatus;
    private IReadOnlyDictionary<string, string>? _probeHeaders;
    private long _contentLength;
    /// <summary>
    /// The share that was there when this run's transfer began. Resumed bytes must not pass for
    /// speed.
    /// </summary>
    private float _originProgress;
    private bool _transferEnded;

    /// <summary>
    /// The times are static, so without this reset a doubled wait would outlast the engine's stop.
    /// </summary>
    static EngineWebRequestDownloadDetail() =>
        Engine.Stopped += () => (slowCheckTime, maxSlowCheckTime) = (InitialSlowCheckTime, InitialMaxSlowCheckTime);

    /// <summary>The status of a failure that has one; otherwise -1.</summary>
    public override int HttpCode => _httpCode;

    private protected override float TransferProgress => _downloader?.Progress ?? 0;

    /// <summary>
    /// With 1,000,000 bytes in all, going from 0.5 to 0.75 gives 250,000. Over a 5 second check
    /// that is 50,000 a second, which just passes.
    /// </summary>
    private float BytesOfThisRun => (TransferProgress - _originProgress) * _contentLength;

    /// <summary>When this returns the download is registered and its probe is sent. It starts only once.</summary>
    public void Start(CancellationToken token = default)
    {
        // The tokens stay set after the end, so a second call finds them. IsDone covers a Stop
        // that came before any Start.
        if (_tokens is not null || IsDone)
            return;

        _tokens = new DownloadTokens(token, DownloadTokens.ToMilliseconds(Options.RequestTimeout));
        _startedAt = Time.Clock.GetTimestamp();
        CheckSpeedAsync(_tokens.Token).Forget();
        RunAsync(_tokens).Forget();
    }

    private protected override void Stop(bool manually)
    {
        Stopped = true;
        // A failure that is already recorded is kept.
        Exception ??= new DownloadErrorException(ErrorType.Cancelled, DownloadMessages.Cancelled);
        Finish(Exception);
    }

    private static string GetDns() =>
        Request.OpenProtocol("custom/getDns") is (true, { } data) && data.AsString() is { Length: > 0 } dns ? dns : "无法获取dns";

    /// <summary>
    /// A timeout also arrives as a cancellation, so its case must stand before the general one.
    /// </summary>
    private static DownloadErrorException Explain(Exception failure, DownloadTokens tokens) => failure switch
    {
        DownloadErrorException known => known,
        OperationCanceledException when tokens.IsTimedout => new(ErrorType.Timeout, DownloadMessages.DownloadTimedOut),
        OperationCanceledException => new(ErrorType.Cancelled, $"下载任务被主动或被动取消： {failure.Message}\n{failure.StackTrace}"),
        _ => new(ErrorType.InternalError, failure.Message, failure),
    };

    private async Task RunAsync(DownloadTokens tokens)
    {
        // Nobody awaits this task, so each failure has to be caught here and handed to Finish, or
        // the listeners would never hear of it.
        try
        {
            DownloadDetailCenter.AddDetail(this);
            var file = await ProbeAsync(tokens);
            AnnounceProgress();
            if (WantsRanges && !file.AcceptsRanges)
                Log.Warning($"{DownloadMessages.RangesUnsupported} for: {Url}");

            await WaitForPathAsync(tokens);
            Finish(await TransferAsync(file, tokens));
        }
        catch (Exception failure)
        {
            // The downloader's own account of the failure comes first, as the caught exception may
            // be only a consequence of it.
            Finish(_downloader?.Exception ?? Explain(failure, tokens));
        }
    }

    private async Task<RemoteFile> ProbeAsync(DownloadTokens tokens)
    {
        using var probe = WebRequest.Head(Url);
        await probe.Send().Task.WaitAsync(tokens.Token);
        if (probe.Result == WebResult.ProtocolError)
        {
            // Only an HTTP error sets the code here. Other probe failures leave it at NoHttpCode.
            _httpCode = probe.StatusCode;
            throw new DownloadErrorException(ErrorType.HttpError, probe.Error);
        }

        if (probe.Result != WebResult.Success)
            throw new DownloadErrorException(ErrorType.NetworkError, probe.Error);

        (_probeStatus, _probeHeaders) = (probe.StatusCode, probe.ResponseHeaders);
        return new RemoteFile(
            probe.GetResponseHeader("Accept-Ranges"),
            probe.ContentLength,
            probe.GetResponseHeader("ETag"),
            probe.GetResponseHeader("Last-Modified"));
    }

    private async Task WaitForPathAsync(DownloadTokens tokens)
    {
        // Looks again after each wait, since another waiting download may have taken the path in
        // the meantime.
        while (!IsDone && DownloadDetailCenter.GetDetail(DestinationPath) is { } other && other != this)
        {
            Log.Info($"同样路径有文件正在下载: {DestinationPath}, 等待其下载完成");
            // Time spent queueing must not use up the request timeout, which starts again after
            // the wait.
            tokens.ResetTimeout(int.MaxValue);
            await Polling.EndOf(other).WaitAsync(tokens.Token);

            // The other download's callers must get to its file before this one replaces it.
            await TaskUtil.Update(tokens.Token);
            tokens.ResetTimeout();
        }

        // The loop also ends when this download is done. Finish has cancelled the tokens by then,
        // so this throws before a downloader is made.
        tokens.ThrowIfCancellationRequested();
    }

    private async Task<Exception?> TransferAsync(RemoteFile file, DownloadTokens tokens)
    {
        // Throws on a size mismatch, before any downloader exists to touch the destination.
        var length = LengthToFetch(file);
        IEWRDownloader downloader = file.AcceptsRanges && Options.ThreadCount > 1
            ? new EngineWebRequestDownloaderMultiThread(Url, DestinationPath, Options)
            : new EngineWebRequestDownloaderSingleThread(Url, DestinationPath, Options);
        (_downloader, _contentLength) = (downloader, length);
        Publish(file);

        var transfer = downloader.Start(file.Validator, length, file.AcceptsRanges, tokens);
        _originProgress = downloader.Progress;
        // Throws if the transfer fails or the download is finished from elsewhere, and then
        // _transferEnded stays false.
        await WatchAsync(transfer);
        (_transferEnded, _httpCode) = (true, downloader.HttpCode);
        return downloader.Exception;
    }

    private async Task CheckSpeedAsync(CancellationToken token)
    {
        await TaskUtil.Delay(slowCheckTime, token);

        // With every byte on disk, only the checksum is left to wait for.
        if (IsDone || TransferProgress >= 1 || BytesOfThisRun / slowCheckTime >= SLOW_BYTES_PER_SEC)
            return;

        // The next download gets longer before it is judged, so a slow connection is not refused
        // at the same point each time.
        slowCheckTime = Math.Min(2 * slowCheckTime, maxSlowCheckTime);
        Finish(new DownloadErrorException(ErrorType.TooSlow, "下载速度缓慢"));
    }

    private void Finish(Exception? failure)
    {
        // IsDone is set before anything is released, so a call that comes back in from the
        // cancelling or a listener returns here.
        if (IsDone)
            return;

        (Exception, IsDone) = (failure, true);
        // Must be read while _downloader is still set: without it TransferProgress is 0.
        var size = (long)BytesOfThisRun;

        // Before anyone is told: a listener that retries at once must not join this download, nor find its file open.
        DownloadDetailCenter.RemoveDetail(this);
        _downloader?.Dispose();
        _downloader = null;
        _tokens?.Cancel();
        _tokens?.Dispose();

        RaiseComplete();
        CallDoneCallback(needsOwner: false);
        AnnounceDone();
        // The message is left out once the transfer has run to its end, even if the downloader
        // then reports an exception.
        SendNetworkRecord(size, _transferEnded ? null : failure?.Message);
    }

    /// <summary>
    /// Sends the address without its query, and the response headers only along with a message. The
    /// code is that of a successful probe, otherwise 0.
    /// </summary>
    private void SendNetworkRecord(long size, string? message) =>
        Analytics.Quorlen.Record("netDataRecord", new Dictionary<string, object?>
        {
            ["url"] = Url?.Split('?')[0],
            ["code"] = _probeStatus,
            ["header"] = _probeHeaders is null || string.IsNullOrEmpty(message) ? "" : LWJson.Serialize(_probeHeaders),
            ["size"] = size,
            ["latency"] = (int)Time.Clock.GetElapsedTime(_startedAt).TotalMilliseconds,
            ["message"] = message ?? "",
            ["dns"] = GetDns(),
            ["type"] = "res",
        });
}
