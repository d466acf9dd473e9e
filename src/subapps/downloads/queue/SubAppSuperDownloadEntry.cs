/*
 * Carries a download request through start, interruption, retry and end. DownloadEngineStart opens
 * a run with its own cancellation source; RunAsync passes the provider's gates, announces the
 * start and attaches a downloader, whose events lead to progress reports and to Finish. Finish
 * either begins another run or tells the listeners and leaves the queue, and EndRun detaches
 * whatever the closing run still holds. StartDownload and CancelDownload change no state
 * themselves but hand the entry to the provider.
 */
namespace Lumwick.Orvu.SubAppSys;

/// <summary>
/// One request in the queue. The queue says when it runs; each run has a job of its own, and a failed one may be retried.
/// </summary>
/// <param name="predefinedException">An error with which every run ends at once.</param>
public sealed partial class SubAppSuperDownloadEntry(
    ISubAppSuperDownloadProvider provider, DownloadOptions options, Exception? predefinedException = null)
    : Destroyable, IDownloadEntry
{
    /// <summary>The retries of the entry's whole life.</summary>
    public const int RETRY_TIMES = 3;

    private ISubAppSuperDownloader? _downloader;
    /// <summary>
    /// Also identifies the current run: RunAsync compares it with its own source after waiting.
    /// EndRun sets it to null.
    /// </summary>
    private CancellationTokenSource? _cts;
    private Dictionary<string, object?>? _analyticsInfo;
    private int _retryTimes = RETRY_TIMES;

    /// <summary>It was interrupted, and for its callers still counts as started.</summary>
    private bool _isStillDownloading;

    public event Action? Complete;

    public DownloadOptions Options => options;

    public bool IsDone { get; private set; }

    public bool IsDownloading { get; private set; }

    public float Progress { get; private set; }

    public Exception? Exception { get; private set; }

    public InterruptPolicy InterruptPolicy { get; set; }

    internal bool IsManual => options.DownloadMode == SubAppDownloadMode.Manual;

    private static Log.ILogger Logger => SubAppSuperDownloadProvider.Logger;

    /// <summary>Asks the queue to start it, never by force.</summary>
    public void StartDownload(bool forceDownload = false)
    {
        if (!Destroyed)
            provider.StartDownload(this);
    }

    public void CancelDownload()
    {
        if (!Destroyed)
            provider.CancelDownload(this);
    }

    public void SetAnalyticsInfo(Dictionary<string, object?>? info)
    {
        // Kept for the downloaders of later runs, while one already attached is told directly if
        // it takes such reports.
        _analyticsInfo = info;
        (_downloader as IReportingDownloader)?.AddMoreInfo(info);
    }

    /// <summary>For the queue: begins a run.</summary>
    public void DownloadEngineStart()
    {
        if (IsDownloading || Destroyed)
            return;

        // Clears what an earlier run left. The state below must be set before RunAsync, which runs
        // synchronously up to its first await and may already finish the entry there.
        EndRun();
        (Exception, IsDone, IsDownloading, _cts) = (null, false, true, new());
        RunAsync(_cts).Forget();
    }

    /// <summary>For the queue: ends the entry as cancelled or, when not <paramref name="manual"/>, interrupts its run.</summary>
    public void DownloadEngineStop(bool manual)
    {
        if (Destroyed)
            return;

        // An interrupted entry stays not done, unless CallEventOnInterrupt asks for a result, and
        // remembers that it had started. An entry that is not running takes the other branch and
        // ends as cancelled, even when manual is false.
        if (IsDownloading && !manual)
        {
            (_isStillDownloading, IsDownloading) = (true, false);
            _downloader?.Interrupt();
            if (InterruptPolicy.HasFlag(InterruptPolicy.CallEventOnInterrupt))
                Finish(new SubAppSuperDownloadException(SubAppSuperDownloadException.ErrorType.Interrupted), leaveQueue: false);
        }
        else if (!IsDone)
        {
            // The queue is the caller here, so Finish must not ask it to cancel the entry again.
            // Clearing the flag afterwards lets a later start be announced as new.
            Finish(new DL.DownloadErrorException(DL.ErrorType.Cancelled, "下载被取消"), leaveQueue: false);
            _isStillDownloading = false;
        }

        EndRun();
    }

    public override string? ToString() => Sys.Info.IsDebugBuild
        ? LWJson.Serialize(new { Options = options.ToString(), IsDownloading, IsDone, Exception = Exception?.GetType().FullName })
        : base.ToString();

    protected override void OnDispose()
    {
        CancelDownload();
        ClearCallbacks();
    }

    private static bool IsTransient(Exception? failure) => failure is DL.DownloadErrorException
    {
        ErrorType: DL.ErrorType.Timeout or DL.ErrorType.HttpError or DL.ErrorType.NetworkError
            or DL.ErrorType.ChecksumMismatch or DL.ErrorType.ContentIncomplete or DL.ErrorType.FileNumberMismatch,
    };

    private async Task RunAsync(CancellationTokenSource run)
    {
        try
        {
            if (predefinedException is not null)
            {
                Finish(predefinedException, mayRetry: true);
                return;
            }

            // Read before the wait, because EndRun may terminate the source meanwhile.
            var token = run.Token;
            var refusal = await provider.Downloadable(this, token);

            // While a gate took its time, a later run may have begun.
            if (_cts is not null && _cts != run)
                return;

            // A refusal from a gate or from the start handler is final: it is not retried,
            // whatever its type.
            if ((refusal ?? AnnounceStart()) is { } failure)
                Finish(failure);
            else if (!token.IsCancellationRequested)
                Follow(SubAppSuperDownloadMan.Factory.CreateDownloader(options, _analyticsInfo));
        }
        catch (Exception failure)
        {
            Logger.Exception(failure);
            Finish(failure, mayRetry: true);
        }
    }

    private Exception? AnnounceStart()
    {
        // A resumed run stays silent unless CallEventOnRestart is set. The flag then remains set,
        // so its retries are silent too; without a prior interruption, each retry that gets this
        // far announces the start again.
        if (_isStillDownloading && !InterruptPolicy.HasFlag(InterruptPolicy.CallEventOnRestart))
            return null;

        _isStillDownloading = false;
        Call(_onStarted);
        return provider.TriggerStageHandler(SubAppSuperDownloadStage.OnStart, this);
    }

    private void Follow(ISubAppSuperDownloader downloader)
    {
        _downloader = downloader;
        downloader.OnProgress += OnDownloaderProgress;
        downloader.Complete += OnDownloaderDone;
        // The downloader may have finished before the handlers were attached, and its Complete
        // event would then be missed.
        if (downloader.IsDone)
            OnDownloaderDone();
    }

    private void OnDownloaderProgress(float progress)
    {
        Progress = progress;
        Call(_onProgress);
        // A progress handler can end the download by returning an error, which is not retried.
        if (provider.TriggerStageHandler(SubAppSuperDownloadStage.OnProgress, this) is { } failure)
            Finish(failure);
    }

    private void OnDownloaderDone() => Finish(_downloader?.Exception, mayRetry: true);

    /// <summary>
    /// Settles a run. Before a retry nobody is told of the failure; otherwise the event, the
    /// callback and the stage handler follow in turn.
    /// </summary>
    private void Finish(Exception? failure, bool mayRetry = false, bool leaveQueue = true)
    {
        // The first result stands until a new run resets IsDone.
        if (IsDone || Destroyed)
            return;

        Logger.Info(failure is null ? $"下载成功: {options}" : $"下载失败: {options}\n{failure.Message}\n{failure.StackTrace}");
        (Exception, IsDownloading, IsDone) = (failure, false, true);
        EndRun();
        // With three retries, an entry that keeps failing for transient reasons runs four times:
        // the first three failures lower the count from 3 to 0, and the fourth is reported.
        // DownloadEngineStart needs IsDownloading to be false already, and sets IsDone back.
        if (mayRetry && IsTransient(failure) && _retryTimes > 0 && !Sys.Info.IsOffline)
        {
            Logger.Info($"正在重试下载({_retryTimes})：{options}");
            _retryTimes--;
            DownloadEngineStart();
            return;
        }

        try
        {
            Complete.Raise();
            Call(_onDone);
            provider.TriggerStageHandler(SubAppSuperDownloadStage.OnDone, this);
        }
        finally
        {
            // Reached even when a listener throws, so a finished entry still asks to leave the
            // queue.
            if (leaveQueue)
                CancelDownload();
        }
    }

    private void EndRun()
    {
        // The fields are emptied before anything is cancelled or disposed, so a nested call finds
        // nothing left to end. Handlers come off before Dispose, which keeps late events of the
        // old downloader away from the next run.
        var (run, downloader) = (_cts, _downloader);
        (_cts, _downloader) = (null, null);
        run.Terminate();
        if (downloader is null)
            return;

        downloader.OnProgress -= OnDownloaderProgress;
        downloader.Complete -= OnDownloaderDone;
        downloader.Dispose();
    }
}
