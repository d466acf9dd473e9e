/*
 * Takes one install from StartDownload to Complete. RunAsync awaits InstallAsync, which goes to
 * the server through the retry pipeline or to the store through DownloadByGAD, and hands the
 * outcome to Success or Error. Callers can poll Progress, IsDone and Exception or use the events;
 * they should subscribe before StartDownload, because the work begins inside that call. _context
 * carries the stage and the fetched archives from one attempt to the next.
 */
using Lumwick.Orvu.Product;
using Lumwick.Orvu.SubAppSys;

namespace Lumwick.Orvu.CocosApplets;

/// <summary>Installs or updates one applet, once. If that fails and the store has the applet, the store delivers it.</summary>
public sealed partial class CocosAppletDownloader : Destroyable, IReportingDownloader, IProgress<float>
{
    /// <summary>The share of the progress that downloading takes when the app unpacks.</summary>
    public const float DOWNLOAD_PERCENT = 0.75f;

    /// <summary>The share of the progress that downloading takes when the host unpacks.</summary>
    public const float DOWNLOAD_PERCENT_OPEN_PROTOCOL = 0.9f;

    private const float StorePollSeconds = 0.1f;

    private readonly Log.ILogger _logger = Log.GetLogger(nameof(CocosAppletDownloader));
    private readonly DownloadContext _context = new();
    private readonly string _packageId;
    private readonly string _numberId;
    private readonly bool _unzipOpenProtocol;
    private CancellationTokenSource? _tokenSrc;
    private DateTimeOffset _startTime;
    private bool _isStarted;
    private bool _isInterrupted;
    /// <summary>
    /// Says that the store can deliver the applet; _gadActivated says that it was asked to.
    /// </summary>
    private bool _useGAD;
    private bool _gadActivated;

    public CocosAppletDownloader(string id, string numberId, bool unzipUsingOpenProtocol = false) =>
        (_packageId, _numberId, _unzipOpenProtocol) = (id, numberId, unzipUsingOpenProtocol);

    public event Action<float>? OnProgress;

    public event Action? Complete;

    public Exception? Exception { get; private set; }

    public bool IsDone { get; private set; }

    public float Progress { get; private set; }

    /// <summary>Returns at once. Only the first call counts.</summary>
    public void StartDownload(CancellationToken token = default)
    {
        if (_isStarted)
            return;

        _isStarted = true;
        _startTime = Time.Clock.GetUtcNow();
        _tokenSrc = GlobalToken.CreateSource(token);
        RunAsync(_tokenSrc.Token).Forget();
    }

    /// <summary>Cancels the download, which then ends with that error.</summary>
    public void Stop()
    {
        // The field is emptied first, so a call that comes back here during the cancellation does
        // not end the same source twice.
        var source = _tokenSrc;
        _tokenSrc = null;
        source.Terminate();
    }

    /// <summary>Cancels nothing, but keeps a later failure out of the analytics.</summary>
    public void Interrupt() => _isInterrupted = true;

    public void Report(float value)
    {
        // Stored before the event is raised, so a handler that reads Progress sees the new value.
        Progress = Math.Clamp(value, 0f, 1f);
        OnProgress.Raise(Progress);
    }

    protected override void OnDispose() => Stop();

    private async Task RunAsync(CancellationToken token)
    {
        try
        {
            // A size of 0 is still a success. Only null, when there was nothing to do, skips the
            // event and the removal of the update information.
            if (await InstallAsync(token) is { } size)
                Success(size);
            else
                Report(1);
        }
        catch (Exception failure)
        {
            Error(failure);
        }

        // The order matters to Complete's handlers: they find IsDone set, Exception filled in
        // after a failure and the token source already ended.
        IsDone = true;
        Stop();
        Complete.Raise();
    }

    /// <returns>The number of bytes fetched; null when the applet needed no download.</returns>
    private async Task<long?> InstallAsync(CancellationToken token)
    {
        _useGAD = GoogleAssetDelivery.CanDownload(_packageId);
        if (_useGAD && GoogleAssetDelivery.ForceDownloadByGAD)
            return await DownloadByGAD(lastError: null, token);

        try
        {
            return await OuterPipeline().RunAsync(_packageId, () => DownloadAction(token), token);
        }
        catch (Exception failure) when (_useGAD && failure is not OperationCanceledException)
        {
            // Reached once the retries have given up or do not apply. A cancelled token is
            // filtered out above, so Stop does not set off a store delivery.
            return await DownloadByGAD(GetErrorType(failure), token);
        }
    }

    private async Task<long> DownloadByGAD(string? lastError, CancellationToken token)
    {
        _gadActivated = true;
        CocosAppletsMan.GetData(_packageId);
        Log.Info($"cocos子包{_packageId}开始启用GAD下载");
        // The store starts from nothing, so progress that had reached 0.6 falls back to 0.
        Report(0);
        _context.Stage = "gad";

        // Disposed on every way out, including a cancellation during the wait below.
        using var delivery = GoogleAssetDelivery.StartDownload(_packageId, token);
        if (!string.IsNullOrEmpty(lastError))
            delivery.AddMoreInfo("lastErrorType", lastError);

        while (!delivery.IsDone)
        {
            await TaskUtil.Delay(StorePollSeconds, ignoreTimeScale: true, token);
            Report(delivery.Progress);
        }

        // The store's failure replaces the server's, which lives on only as lastErrorType.
        return delivery.Exception is { } failure ? throw failure : delivery.TotalSize;
    }

    private void Success(long totalSize)
    {
        CocosAppletsMan.Service.RemoveUpdateInfo(_packageId);
        _context.Stage = "success";
        Report(1);
        CollectSuccessInfo(totalSize);
    }

    private void Error(Exception failure)
    {
        Exception = failure;
        // These three types are expected ends of a download; any other is also logged as an error.
        if (failure is not (DL.DownloadErrorException or CocosAppletDownloadException or OperationCanceledException))
            Log.Error(failure);

        if (!_isInterrupted)
            CollectErrorInfo(failure);
    }
}
