using System.Collections;
using static JQV.DL;

namespace JQV.Impl.Downloads;

/// <summary>What a download into memory makes of its body.</summary>
public enum DLType
{
    Bytes,
    String,
    Texture,
    Audio,
}

/// <summary>One GET whose body stays in memory. Stopping it tells the manager, but neither callback nor awaiter.</summary>
public sealed class EWRDownloader(string url, DLType type) : DownloadDetail, IDownloadDetailResult
{
    private const float NotStarted = -1;
    private const float LeastRunningProgress = 0.01f;

    /// <summary>The caller's wish for a streamed clip. The platform has one kind of clip, so it changes nothing.</summary>
    public bool streamAudio;

    private WebRequest? _request;
    private AsyncOperation? _operation;

    public object? ResultRaw { get; private set; }

    public override string Url => url;

    public override string DestinationPath => throw new NotSupportedException();

    public override ComplexDownloadOptions Options => throw new NotSupportedException();

    /// <summary>-1 while there is no request.</summary>
    public override float Progress => _request is null ? NotStarted : Math.Min(1, _request.Progress + LeastRunningProgress);

    public override int HttpCode => _request?.StatusCode ?? 0;

    public void Start() => Send();

    public async Task<IDownloadDetailResult> StartAsync()
    {
        await Send();
        return this;
    }

    /// <summary>Runs the download as a routine, which announces its progress in every frame.</summary>
    public IEnumerator StartRoutine()
    {
        var operation = Send();
        while (!operation.IsDone)
        {
            AnnounceProgress();
            yield return null;
        }
    }

    private protected override void Stop(bool manually)
    {
        _request?.Dispose();
        (_request, _operation) = (null, null);
        (Stopped, IsDone) = (manually, true);
        Exception = new DownloadErrorException(ErrorType.Cancelled, "用户主动取消了本次下载操作。");
        AnnounceDone();
    }

    private static DownloadErrorException Incomplete(Exception? cause = null) =>
        new(ErrorType.ContentIncomplete, "下载内容不完整", cause);

    /// <summary>Sends a new request, unless one is running.</summary>
    private AsyncOperation Send()
    {
        if (_operation is { IsDone: false })
            return _operation;

        (Stopped, IsDone, Exception, ResultRaw) = (false, false, null, null);
        _request = WebRequest.Get(url);
        _operation = _request.Send();
        _operation.Completed += OnDownloadComplete;
        return _operation;
    }

    private void OnDownloadComplete(AsyncOperation operation)
    {
        if (operation != _operation || _request is not { } request)
            return;

        IsDone = true;
        Exception = request.Result switch
        {
            WebResult.Success => TakeResult(request),
            WebResult.ProtocolError => new DownloadErrorException(ErrorType.HttpError, "http请求错误"),
            WebResult.ConnectionError => new DownloadErrorException(ErrorType.NetworkError, "网络不通畅"),
            _ => Incomplete(),
        };

        AnnounceDone();
        CallDoneCallback();
        RaiseComplete();
    }

    private DownloadErrorException? TakeResult(WebRequest request)
    {
        var body = request.Data!;
        DownloadStatistics.Report(body.Length);
        try
        {
            ResultRaw = type switch
            {
                DLType.String => request.Text,
                DLType.Texture => Texture2D.Decode(body, url),
                DLType.Audio => AudioClip.Decode(url, body),
                _ => body,
            };
            return null;
        }
        catch (InvalidDataException failure)
        {
            return Incomplete(failure);
        }
    }
}
