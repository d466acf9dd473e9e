using System.Globalization;
using System.Numerics;

namespace Lumwick.Orvu.Product;

/// <summary>
/// One transfer of a pack: it polls the host until the store has the pack, and then moves its files into place.
/// </summary>
/// <remarks>A failure is not raised; it ends the transfer with <see cref="Exception"/> set.</remarks>
public sealed partial class GoogleAssetDownloadInfo : IDisposable
{
    /// <summary>The seconds without progress after which a transfer gives up.</summary>
    public const float TIMEOUT_SECONDS = 60f;

    private const float RestartSeconds = 0.5f;
    private const float PollSeconds = 1f;
    private const float WifiPatienceSeconds = 2f;
    private const int MaxReplyWrappings = 5;

    private readonly IGoogleAssetDeliveryModule _module;
    private readonly string _targetDirectory;
    private readonly Dictionary<string, object?> _moreInfo = [];
    private WaitTimer _stall = new("timeout");
    private WaitTimer _wifi = new("wait4wifi");
    private CancellationTokenSource? _cancellation;
    private bool _isStarting;
    private bool _isDownloading;
    private bool _isPaused;

    public GoogleAssetDownloadInfo(string id)
    {
        if (string.IsNullOrEmpty(id))
            throw new ArgumentNullException(nameof(id));

        Id = id;
        _module = GoogleAssetDeliveryModule.GetModule(id) ?? throw new ArgumentException($"不支持的子包名称：{id}");
        _targetDirectory = _module.GetTargetDirectory(id);
    }

    /// <summary>Raised when the store is told to stop, after a failure or a <see cref="Stop"/>.</summary>
    public event Action? OnComplete;

    public string Id { get; }

    /// <summary>The host's code for the state of the pack; -2 until the transfer has started.</summary>
    public int DownloadState { get; private set; } = State.Created;

    public long TotalSize { get; private set; }

    /// <summary>From 0 to 1.</summary>
    public float Progress { get; private set; }

    public Exception? Exception { get; private set; }

    /// <summary>A transfer that is cancelled before it has started never gets here.</summary>
    public bool IsDone => DownloadState > State.Created && !_isDownloading;

    public IReadOnlyDictionary<string, object?> MoreInfo => _moreInfo;

    internal bool IsUnderWay => (_isStarting || _isDownloading) && _cancellation is { IsCancellationRequested: false };

    /// <summary>A transfer that has already failed.</summary>
    public static GoogleAssetDownloadInfo GetError(string id, Exception exception) =>
        new(id) { DownloadState = State.Unsupported, Exception = exception };

    /// <summary>How analytics name a failure.</summary>
    public static string GetEventType(Exception? exception) =>
        exception is DL.DownloadErrorException { ErrorType: DL.ErrorType.Cancelled } or OperationCanceledException
            ? "CANCEL"
            : "ERROR";

    public void AddMoreInfo(string key, object? value) => _moreInfo[key] = value;

    public void Start(CancellationToken token)
    {
        if (_isStarting || _isDownloading)
            return;

        _stall = new WaitTimer("timeout");
        _wifi = new WaitTimer("wait4wifi");
        _isPaused = false;
        Exception = null;
        _cancellation = GlobalToken.CreateSource(token);
        RunAsync(_cancellation).Forget();
    }

    public void Stop()
    {
        if (_isDownloading)
            CallCancelDownload();
        if (IsUnderWay)
            _cancellation?.Cancel();
    }

    public void Dispose() => Stop();

    private static DL.DownloadErrorException InternalError(string message) => new(DL.ErrorType.InternalError, message);

    private async Task RunAsync(CancellationTokenSource cancellation)
    {
        try
        {
            _isStarting = true;
            await BeginAsync(cancellation.Token);
            _isDownloading = true;
            UnsafeGlobalTimer.AddFrameLoop(this, CountDown);
            await PollAsync(cancellation.Token);
        }
        catch (Exception failure)
        {
            // Downloaders look at their own token to tell a cancellation from a stall.
            Exception = _isDownloading && failure is OperationCanceledException
                ? new DL.DownloadErrorException(DL.ErrorType.Timeout, failure.Message)
                : failure;

            // A pack that waits for Wi-Fi stays in the store's queue.
            if (_isDownloading && DownloadState != State.WaitingForWifi)
                CallCancelDownload();
        }
        finally
        {
            _isStarting = _isDownloading = false;
            UnsafeGlobalTimer.RemoveAll(this);
            cancellation.Dispose();
        }
    }

    private async Task BeginAsync(CancellationToken token)
    {
        if (GoogleAssetDelivery.IsInstalled(Id))
        {
            DownloadState = State.Installed;
            return;
        }

        GoogleAssetDelivery.Call("pauseDownload", Id);
        await TaskUtil.Delay(RestartSeconds, token);
        GoogleAssetDelivery.Call("startDownload", Id);
        DownloadState = State.Requested;
    }

    private async Task PollAsync(CancellationToken token)
    {
        await TaskUtil.Delay(PollSeconds, token);
        _stall.StartWaiting(TIMEOUT_SECONDS);
        do
        {
            await TaskUtil.Delay(PollSeconds, token);
            Take(AskForReport());
        }
        while (DownloadState is not (State.Ended or State.Installed));

        if (DownloadState != State.Installed)
            return;

        await PackMover.MoveAsync(Id, _targetDirectory, token);
        await _module.OnPackageDownloadComplete(Id, token);
        GoogleAssetDelivery.RemoveAsset(Id);
    }

    private Dictionary<string, LWJsonObject> AskForReport()
    {
        var (success, data) = GoogleAssetDelivery.Call("getFullDownloadInfo", Id);
        if (!success)
            throw InternalError("下载信息路由请求失败");
        if (Sys.Info.NetworkInfo == Sys.NetworkInfoValue.Disconnected)
            throw new DL.DownloadErrorException(DL.ErrorType.NetworkError, "网络被关闭");

        return data.Members(MaxReplyWrappings) ?? throw Unreadable(data?.AsString());
    }

    private static DL.DownloadErrorException Unreadable(string? report) => InternalError($"无法解析路由数据：{report}");

    /// <summary>A figure of the report; one that is there but is no number makes the whole report unreadable.</summary>
    private static T Figure<T>(Dictionary<string, LWJsonObject> report, string key, T absent)
        where T : struct, INumber<T>
    {
        if (report.GetValueOrDefault(key) is not { Raw: not null } value)
            return absent;

        return T.TryParse(value.AsString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var figure)
            ? figure
            : throw Unreadable(LWJson.Serialize(report));
    }

    private void Take(Dictionary<string, LWJsonObject> report)
    {
        var progressBefore = Progress;
        DownloadState = Figure(report, "state", State.Requested);
        TotalSize = Figure(report, "totalSize", 0L);
        if (DownloadState == State.Downloading)
            Progress = Figure(report, "progress", 0f) / 100f;

        if (Progress != progressBefore || DownloadState == State.Queued)
            _stall.ResetTimer();

        if (DownloadState == State.WaitingForWifi)
            _wifi.StartWaiting(WifiPatienceSeconds);
        else
            _wifi.StopWaiting();

        if (Figure(report, "errorCode", -1) is not 0 and var errorCode)
            throw InternalError($"{errorCode}");
        if (_wifi.IsTimeout)
            throw new GADErrorException(GADErrorException.ErrorType.WaitForWifi, "等待wifi下载");
        if (DownloadState == State.Unsupported)
            throw InternalError("不支持的下载");
    }

    private void CountDown()
    {
        _stall.Tick(Time.Delta);
        _wifi.Tick(Time.Delta);
        if (_stall.IsTimeout && IsUnderWay)
            _cancellation?.Cancel();
    }

    private void CallCancelDownload()
    {
        if (_isPaused)
            return;

        _isPaused = true;
        OnComplete?.Invoke();
        GoogleAssetDelivery.Call("pauseDownload", Id);
    }

    /// <summary>The values of <see cref="DownloadState"/> that mean something here. Polling goes on through any other.</summary>
    private static class State
    {
        public const int Created = -2;
        public const int Unsupported = -1;
        public const int Requested = 0;
        public const int Queued = 1;
        public const int Downloading = 3;
        public const int Ended = 4;
        public const int Installed = 5;
        public const int WaitingForWifi = 7;
    }
}
