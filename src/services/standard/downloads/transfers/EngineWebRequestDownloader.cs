using static JQV.DL;

namespace JQV.Impl.Downloads;

/// <summary>The transfer of one file with the engine's web requests. Disposing it stops it.</summary>
internal interface IEWRDownloader : IDisposable
{
    float Progress { get; }

    Exception? Exception { get; }

    bool IsDone { get; }

    int HttpCode { get; }

    /// <summary>A failed transfer completes the task and sets <see cref="Exception"/>; a stop or a time-out cancels it.</summary>
    Task Start(string eTag, long contentLength, bool resumable, DownloadTokens downloadToken);

    void Stop();
}

internal abstract class EngineWebRequestDownloader(string url, string destPath, ComplexDownloadOptions options)
    : FileTransfer(url, destPath, options), IEWRDownloader
{
    private readonly List<WebRequest> _requests = [];
    private bool _started;

    public async Task Start(string eTag, long contentLength, bool resumable, DownloadTokens downloadToken)
    {
        if (_started)
            return;

        _started = true;
        await RecordFailureAsync(TransferAsync(eTag, contentLength, resumable, downloadToken));
        Stop();
    }

    public override void Stop()
    {
        _requests.ForEach(request => request.Abort());
        _requests.Clear();
        base.Stop();
    }

    protected abstract Task TransferAsync(string eTag, long contentLength, bool resumable, DownloadTokens tokens);

    protected WebRequest Prepare(EWRDownloadHandler handler, ByteRange? range, string eTag)
    {
        var request = WebRequest.Get(Url, handler);
        foreach (var (name, value) in range?.Headers(eTag) ?? [])
            request.SetHeader(name, value);

        _requests.Add(request);
        return request;
    }

    /// <summary>Sends the prepared requests side by side, and fails as soon as one of them does.</summary>
    protected async Task FetchAsync(DownloadTokens tokens)
    {
        var running = _requests.ToDictionary(request => request.Send().Task);
        while (running.Count > 0)
        {
            var ended = await Task.WhenAny(running.Keys).WaitAsync(tokens.Token);
            ThrowIfDone(tokens);
            ThrowIfFailed(running[ended]);
            running.Remove(ended);
        }
    }

    protected virtual void ThrowIfFailed(WebRequest request)
    {
        var handler = (EWRDownloadHandler)request.Body;
        if (handler.RangeWasIgnored)
            throw Discard(ErrorType.ContentIncomplete);
        if (handler.Exception is DownloadErrorException refusal)
            throw refusal;
        if (handler.Exception is { } failure)
            throw new DownloadErrorException(ErrorType.StorageIOError, failure.Message, failure);
        if (request.Result == WebResult.Success)
            return;

        var errorType = request.Result == WebResult.ProtocolError ? ErrorType.HttpError : ErrorType.NetworkError;
        var timedOut = string.Compare(request.Error, WebRequest.TimeoutError, StringComparison.OrdinalIgnoreCase) >= 0;
        throw new DownloadErrorException(timedOut ? ErrorType.Timeout : errorType, request.Error);
    }
}
