using System.Net;
using static JQV.DL;

namespace JQV.Impl.Downloads;

/// <summary>The transfer of one file with the HTTP client. Stopping or disposing it cancels its tokens.</summary>
internal interface IComplexDownloader : IDisposable
{
    float Progress { get; }

    bool IsDone { get; }

    Exception? Exception { get; }

    int HttpCode { get; }

    int BufferSize { get; set; }

    /// <summary>Completes when the transfer has ended, in whichever way; a failure is in <see cref="Exception"/>.</summary>
    Task Start(string eTag, long contentLength, DownloadTokens tokens);

    void Stop();

    /// <summary>After a transfer without error: checks that the file is whole, completes it and compares its checksum.</summary>
    Task TryFinishDownload();
}

/// <summary>Reads bodies on workers. Traffic is added up there and reported on the frame thread.</summary>
internal abstract class ComplexDownloader : FileTransfer, IComplexDownloader
{
    private readonly HttpClient _http;
    private DownloadTokens? _tokens;
    private int _unreportedBytes;

    protected ComplexDownloader(string url, string destPath, ComplexDownloadOptions options, HttpClient http)
        : base(url, destPath, options)
    {
        _http = http;
        IsDone = true;
    }

    private DownloadTokens Tokens => _tokens ?? throw new OperationCanceledException();

    public async Task Start(string eTag, long contentLength, DownloadTokens tokens)
    {
        (_tokens, IsDone) = (tokens, false);
        var transfer = GuardAsync(TransferAsync(eTag, contentLength));
        do
        {
            await Polling.PauseAsync(transfer);
            if (Interlocked.Exchange(ref _unreportedBytes, 0) is > 0 and var count)
                DownloadStatistics.Report(count);
        }
        while (!transfer.IsCompleted || _unreportedBytes > 0);
    }

    public async Task TryFinishDownload()
    {
        ThrowIfDone(Tokens);
        await RecordFailureAsync(CheckAndFinishAsync());
        IsDone = true;
    }

    public override void Stop()
    {
        base.Stop();
        _tokens?.Cancel();
    }

    protected abstract Task TransferAsync(string eTag, long contentLength);

    protected abstract void ThrowIfIncomplete();

    /// <summary>Records any failure of the steps, which stops the whole transfer.</summary>
    protected Task GuardAsync(Task steps) => RecordFailureAsync(ExplainFailureAsync(steps));

    /// <summary>Gives the answer as soon as its headers have arrived.</summary>
    protected async Task<HttpResponseMessage> SendAsync(ByteRange? range, string eTag, params HttpStatusCode[] accepted)
    {
        ThrowIfDone(Tokens);
        using var request = new HttpRequestMessage(HttpMethod.Get, Url);
        foreach (var (name, value) in range?.Headers(eTag) ?? [])
            request.Headers.Add(name, value);

        var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, Tokens.Token);
        if (accepted.Contains(response.StatusCode))
            return response;

        response.Dispose();
        HttpCode = (int)response.StatusCode;
        throw new DownloadErrorException(ErrorType.HttpError, "无法获取到目标资源");
    }

    /// <summary>Hands the body to <paramref name="store"/> on a worker. The tokens end it by closing the connection.</summary>
    protected Task ReadBodyAsync(HttpResponseMessage response, Action<byte[], int> store) => Task.Run(async () =>
    {
        await using var body = await OpenBodyAsync(response);
        var buffer = new byte[BufferSize];
        Tokens.ResetTimeout();
        while (await ReadAsync(body, buffer) is > 0 and var count)
        {
            Tokens.ThrowIfCancellationRequested();
            Tokens.ResetTimeout();
            store(buffer, count);
            Interlocked.Add(ref _unreportedBytes, count);
        }
    });

    private static async Task<Stream> OpenBodyAsync(HttpResponseMessage response)
    {
        try
        {
            return await response.Content.ReadAsStreamAsync();
        }
        catch (Exception failure)
        {
            throw new DownloadErrorException(ErrorType.NetworkError, "无法读取目标资源", failure);
        }
    }

    private async ValueTask<int> ReadAsync(Stream body, byte[] buffer)
    {
        try
        {
            return await body.ReadAsync(buffer, Tokens.Token);
        }
        catch (IOException failure)
        {
            // Told apart from a failure of the disk.
            throw new HttpRequestException(failure.Message, failure);
        }
    }

    private async Task ExplainFailureAsync(Task steps)
    {
        try
        {
            await steps;
        }
        catch (Exception failure) when (failure is not DownloadErrorException)
        {
            var (errorType, message) = failure switch
            {
                OperationCanceledException when Tokens.IsTimedout => (ErrorType.Timeout, DownloadMessages.RequestTimedOut),
                OperationCanceledException => (ErrorType.Cancelled, DownloadMessages.Cancelled),
                ObjectDisposedException =>
                    (ErrorType.Cancelled, $"当前下载任务被主动或被动取消: {failure.Message}\n{failure.StackTrace}"),
                HttpRequestException => (ErrorType.NetworkError, $"网络不稳定: {failure.Message}"),
                IOException => (ErrorType.StorageIOError, failure.Message),
                _ => (ErrorType.InternalError, failure.Message),
            };
            throw new DownloadErrorException(errorType, message, failure);
        }
    }

    private async Task CheckAndFinishAsync()
    {
        ThrowIfIncomplete();
        await FinishAsync(Tokens);
    }
}
