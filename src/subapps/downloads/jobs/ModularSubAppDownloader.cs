/*
 * Takes a job from Ready through Running to Success or Failed. Modules are added first;
 * StartDownload then launches RunAsync without waiting for it, and DownloadAsync runs the modules
 * in the order they were added. A running module calls Report, which stores its progress and
 * raises the weighted total. Whatever DownloadAsync throws becomes the job's Exception, and both
 * outcomes end with Stop and Complete.
 */
using static Lumwick.Orvu.SubAppSys.SubAppSuperDownloadException;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>One run of a download request: it waits for the server's list, then runs its modules one after the other.</summary>
public sealed partial class ModularSubAppDownloader(string subAppId, string? lang, DownloadOptions? options)
    : Destroyable, ISubAppDownloadDetail, IReportingDownloader, IProgress<float>
{
    /// <summary>The main part must come from the store, so the job does not wait for the server's list.</summary>
    public bool forceGAD;

    /// <summary>
    /// Keeps the modules in running order, each with the progress it last reported.
    /// </summary>
    private readonly OrderedDictionary<ISubAppDownloadModule, float> _progressOfModules = [];
    private ISubAppDownloadModule? _currentModule;
    private CancellationTokenSource? _tokenSrc;
    private string? _stage = "N/A";
    /// <summary>
    /// Read when a failure is caught, so Interrupt has to come before the cancellation that it
    /// announces. StartDownload clears it.
    /// </summary>
    private bool _isInterrupted;

    public event Action? Complete;

    public event Action<float>? OnProgress;

    public string SubAppId { get; } =
        string.IsNullOrWhiteSpace(subAppId) ? throw new ArgumentNullException(nameof(subAppId)) : subAppId;

    /// <summary>A new text each time.</summary>
    public string Key => Guid.NewGuid().ToString();

    public DL.DownloadStatus Status { get; private set; }

    public Exception? Exception { get; private set; }

    /// <summary>
    /// Compares by rank, so a final status has to stand above Running in the enum.
    /// </summary>
    public bool IsDone => Status > DL.DownloadStatus.Running;

    /// <summary>That of the modules, weighted by their shares.</summary>
    public float Progress
    {
        get
        {
            // With shares 3 and 1, the first module done and the second half way, this gives (3 +
            // 0.5) / 4 = 0.875. Without modules the total is 0, and so is the result.
            var (done, total) = (0f, 0f);
            foreach (var (module, progress) in _progressOfModules)
                (done, total) = (done + progress * module.TotalProgressShare, total + module.TotalProgressShare);

            return total > 0 ? done / total : 0;
        }
    }

    private IReadOnlyList<ISubAppDownloadModule> Modules => _progressOfModules.Keys;

    public void AddModule(ISubAppDownloadModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        // The run works on a copy of the list, so a module added later would never start, yet its
        // share would lower the progress.
        if (Status != DL.DownloadStatus.Ready)
            throw new InvalidOperationException("下载期间不允许调用本方法");

        // Adding the same module twice keeps its first place.
        _progressOfModules.TryAdd(module, 0);
    }

    /// <summary>Returns at once. Only the first call counts.</summary>
    public void StartDownload(CancellationToken token = default)
    {
        if (Status != DL.DownloadStatus.Ready)
            return;

        (Status, _stage, _startTime, _isInterrupted) = (DL.DownloadStatus.Running, "prepare", Time.Clock.GetUtcNow(), false);
        _tokenSrc = GlobalToken.CreateSource(token);
        // Runs on the caller's thread up to the first real wait. A job without modules has
        // therefore already failed and raised Complete when this returns, so a caller has to look
        // at IsDone too.
        RunAsync(_tokenSrc.Token).Forget();
    }

    /// <summary>Cancels the job, which then ends with that error.</summary>
    public void Stop() => _tokenSrc.Terminate();

    /// <summary>Cancels nothing, but keeps a later failure out of the analytics.</summary>
    public void Interrupt() => _isInterrupted = true;

    /// <summary>Takes the progress of the module that runs.</summary>
    public void Report(float value)
    {
        // Before the first module starts there is no entry to credit.
        if (_currentModule is null)
            return;

        _progressOfModules[_currentModule] = value;
        OnProgress.Raise(Progress);
    }

    protected override void OnDispose() => Stop();

    private static async Task<bool> WaitForServerData(CancellationToken token)
    {
        if (SubAppDataService.Current.HasServerData || !SubAppSystem.IsRootSubApp)
            return false;

        var stopped = new TaskCompletionSource<bool>();
        Action<bool> onStopped = hasData => stopped.TrySetResult(hasData);
        // Listens before the service starts, so that a stop during the start is not missed.
        SubAppDataService.OnServiceStopped.AddListener(onStopped);
        try
        {
            SubAppDataService.StartService();
            return await stopped.Task.WaitAsync(TimeSpan.FromSeconds(DL.defaultRequestTimeout), Time.Clock, token);
        }
        catch (Exception failure) when (failure is TimeoutException or OperationCanceledException)
        {
            // Running out of time and being cancelled both count as having no data, which
            // DownloadAsync turns into NoServerData.
            return false;
        }
        finally
        {
            SubAppDataService.OnServiceStopped.RemoveListener(onStopped);
        }
    }

    private async Task RunAsync(CancellationToken token)
    {
        try
        {
            await DownloadAsync(token);
            Status = DL.DownloadStatus.Success;
        }
        catch (Exception failure)
        {
            (Exception, Status) = (failure, DL.DownloadStatus.Failed);
            // These kinds are expected ends of a download. They are kept in Exception but not
            // logged as errors.
            if (failure is not (DL.DownloadErrorException or SubAppSuperDownloadException or OperationCanceledException))
                Log.Error(failure);
            if (!_isInterrupted)
                SendEvent(failure);
        }

        // Status and Exception are set by now, so listeners of Complete read the final state.
        Stop();
        Complete.Raise();
    }

    private async Task DownloadAsync(CancellationToken token)
    {
        if (Modules.Count == 0)
            throw new SubAppSuperDownloadException(ErrorType.NoModules);

        _stage = "wait4Data";
        // The tests run from cheap to slow: the wait begins only when there is no data and the
        // store is not forced.
        if (!SubAppDataService.Current.HasData && !forceGAD && !await WaitForServerData(token))
            throw new SubAppSuperDownloadException(ErrorType.NoServerData);

        // Loops over a copy, since Report writes to the underlying dictionary while a module runs.
        // The first module that throws ends the run, and those after it are not started.
        foreach (var module in Modules.ToArray())
        {
            _currentModule = module;
            await module.StartDownload(token, this);
            _stage = module.GetStage();
            // A module can finish without throwing and still have found nothing on the server;
            // that fails the job too.
            if (module.NoServerData)
                throw new DL.DownloadErrorException(DL.ErrorType.DataEmpty, "服务器找不到可下载的资源");
        }

        _stage = "finalize";
        // When no module fetched a file, the job succeeds only if the content is already there and
        // each module finds it playable. That success sends no event.
        if (Modules.Any(module => module.FileDownloaded > 0))
            SendEvent(failure: null);
        else if (!SubAppMan.GetData(SubAppId).Exists || !Modules.All(IsPlayable))
            throw new DL.DownloadErrorException(DL.ErrorType.Confused, "下载的数据为空，但子包内容不可用");
    }

    /// <summary>The module of a related request answers for its own sub-app.</summary>
    private bool IsPlayable(ISubAppDownloadModule module) => module.CheckPlayable(SubAppMan.GetData(module switch
    {
        ArchiveDownloadModule archives => archives.SubAppId,
        GADSubAppDownloadWrapper store => store.SubAppId,
        _ => SubAppId,
    }));
}
