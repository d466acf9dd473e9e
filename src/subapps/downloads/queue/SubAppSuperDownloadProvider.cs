/*
 * Decides which sub-app downloads run and which wait. AddDownload joins a request to a matching
 * entry or creates one, then StartDownload either gives it a slot and starts its engine or leaves
 * it waiting. CancelDownload frees a slot and passes it on. The shared state is _queue with its
 * running and waiting lists, which must agree with each entry's own IsDownloading, and the pause
 * flag, which AddDownload and CancelDownload consult but StartDownload does not.
 */
namespace Lumwick.Orvu.SubAppSys;

/// <summary>The queue of sub-app downloads. It merges equal requests, and lets manual ones displace automatic ones.</summary>
/// <remarks>For the main thread only.</remarks>
public sealed partial class SubAppSuperDownloadProvider : ISubAppSuperDownloadProvider
{
    /// <summary>
    /// Bounds the loop in TryMakeRoom, so that it ends even if stopping entries does not bring the
    /// running list below the limit.
    /// </summary>
    private const int MostDisplacements = 99;

    private readonly SuperDownloadQueue _queue = new();
    private bool _isPaused;

    public static Log.ILogger Logger => Log.GetLogger(nameof(SubAppSuperDownloadProvider), Log.LogLevel.Info);

    public IReadOnlyList<IDownloadEntry> Entries => _queue.ToArray();

    /// <summary>At least one runs, whatever this says. A change counts from the next start of an entry.</summary>
    public int ConcurrentDownloadNumber
    {
        get => _queue.ConcurrentDownloadNumber;
        set => _queue.ConcurrentDownloadNumber = value;
    }

    public string? PriorityTag { get; set; }

    public bool IsPaused
    {
        get => _isPaused;
        set
        {
            if (value != _isPaused)
                SetPauseState(value);
        }
    }

    public IDownloadEntry AddDownload(DownloadOptions downloadOption, bool overwrite = false)
    {
        try
        {
            return AddDownload(downloadOption, analyticsInfo: null, overwrite);
        }
        finally
        {
            Log.Info($"{downloadOption}");
        }
    }

    public IDownloadEntry AddDownload(
        DownloadOptions downloadOption, Dictionary<string, object?>? analyticsInfo, bool overwrite = false)
    {
        ArgumentNullException.ThrowIfNull(downloadOption);
        // Also null when the match has ended and merely keeps its slot for callbacks; the request
        // then gets an entry of its own.
        var entry = _queue.GetEntryToJoin(downloadOption);
        if (entry is null)
        {
            entry = new(this, downloadOption);
            entry.SetAnalyticsInfo(analyticsInfo);
            Logger.Info($"创建新Entry: {entry}");
            _queue.Enqueue(entry);
        }
        else if (!_isPaused)
        {
            Merge(entry, downloadOption, analyticsInfo, overwrite);
        }

        // During a pause the entry stays in the waiting list, from which SetPauseState(false)
        // starts it.
        if (_isPaused)
            Logger.Info($"下载队列已经被暂停,当前队列等待个数：{Entries.Count}");
        else
            StartDownload(entry, IsForced(downloadOption));

        return entry;
    }

    public IDownloadEntry? GetEntry(DownloadOptions options) => _queue.GetEntry(options);

    public IDownloadEntry? GetEntry(string subAppId) => _queue.GetEntry(subAppId, segmentName: null);

    public IDownloadEntry? GetEntry(string subAppId, string segmentName) => _queue.GetEntry(subAppId, segmentName);

    public bool IsInCharge(IDownloadEntry entry) => _queue.IsDownloading(entry) || _queue.IsWaiting(entry);

    public bool IsInCharge(string subAppId) => GetEntry(subAppId) is not null;

    public bool IsInCharge(string subAppId, string segmentName) => GetEntry(subAppId, segmentName) is not null;

    /// <summary>Starts the entry if there is room or it may make some; otherwise it waits. A pause does not stop this.</summary>
    public void StartDownload(IDownloadEntry entry, bool forceDownload = false)
    {
        // The entry is left as it is, so one that AddDownload has just queued goes on waiting.
        if (!Engine.IsRunning)
            return;

        ArgumentNullException.ThrowIfNull(entry);
        var own = Own(entry);
        Logger.Info($"正在准备下载 forceDownload: {forceDownload}");
        // Checked before anything changes: with the two out of step, the entry could be started
        // twice or hold a slot without running.
        if (own.IsDownloading != _queue.IsDownloading(own))
            throw new DL.DownloadErrorException(DL.ErrorType.InternalError, "entry的IsDownloading状态和队列状态不匹配!");

        if (own.IsDownloading)
        {
            Logger.Info($"当前Entry正在下载: {own}");
            return;
        }

        // Room is made only when no slot is free, so a forced start displaces nobody while there
        // is space.
        var admitted = _queue.CanDownload() || TryMakeRoom(own, forceDownload);
        Logger.Info(admitted ? $"开始下载Entry: {own}" : $"已超过同时最大下载量，开始排队: {own}");
        // Needed even for an admitted entry, because MoveToDownloadQueue accepts only waiting
        // ones. An entry that waits already keeps its place.
        _queue.Enqueue(own);
        if (!admitted)
            return;

        // The slot is taken before the engine starts, so CanDownload already counts this entry if
        // the start leads back into the queue.
        _queue.MoveToDownloadQueue(own);
        own.DownloadEngineStart();
    }

    public void CancelDownload(IDownloadEntry? entry) => CancelDownload(entry, startNext: true);

    /// <param name="startNext">True ends the entry and gives its slot to the next. False only interrupts it.</param>
    public void CancelDownload(IDownloadEntry? entry, bool startNext)
    {
        if (entry is null)
            return;

        var own = Own(entry);
        Logger.Info($"停止下载Entry: {own}");
        own.DownloadEngineStop(manual: startNext);
        _queue.Dequeue(own);
        // A waiting manual entry with the priority tag goes before the head of the list. With M1,
        // M2 and A1 waiting and only M2 tagged, M2 starts; without a tagged one it is M1.
        if (startNext && !_isPaused && _queue.CanDownload() && _queue.Waitings is [var first, ..] waiting)
            StartDownload(waiting.FirstOrDefault(other => other.IsManual && HasPriority(other.Options)) ?? first);
    }

    public void CancelAll()
    {
        // Stops the entries directly instead of through CancelDownload, which would give each
        // freed slot to an entry about to be cancelled. The copy allows removal during the loop.
        foreach (var entry in _queue.ToArray())
        {
            Logger.Info($"停止并移除下载Entry: {entry}");
            entry.DownloadEngineStop(manual: true);
            _queue.Dequeue(entry);
        }
    }

    public void ClearRefObj(IDestroyable? refObj) => Array.ForEach(_queue.ToArray(), entry => entry.ClearCallbacks(refObj));

    /// <summary>Has no effect; set <see cref="IsPaused"/>.</summary>
    public void Pause()
    {
    }

    /// <summary>Pausing interrupts the running entries and puts each at the front. Resuming fills the free slots.</summary>
    public void SetPauseState(bool paused)
    {
        // Set before the stops below, so that a CancelDownload reached from one of them does not
        // start the next entry.
        _isPaused = paused;
        if (paused)
        {
            foreach (var entry in _queue.Downloadings.ToArray())
            {
                entry.DownloadEngineStop(manual: false);
                // Must come before Enqueue, which throws for a running entry. With A and B running
                // and C waiting, the waiting list ends up as B, A, C.
                _queue.Dequeue(entry);
                _queue.Enqueue(entry, jumpInLine: true);
            }

            Logger.Info($"下载暂停,当前队列等待个数：{Entries.Count}");
            return;
        }

        Logger.Info(_queue.Waitings.Count > 0 ? "暂停恢复, 正在重启下载" : "暂停恢复");
        // The head is read anew each round, as StartDownload takes it off the list. Without the
        // engine check the loop would not end, because StartDownload then returns without taking
        // anything.
        while (Engine.IsRunning && _queue.CanDownload() && _queue.Waitings is [var next, ..])
            StartDownload(next);
    }

    private static SubAppSuperDownloadEntry Own(IDownloadEntry entry) =>
        entry as SubAppSuperDownloadEntry ?? throw new NotSupportedException($"不支持的IDownloadEntry:{entry.GetType().FullName}");

    private bool HasPriority(DownloadOptions options) => !string.IsNullOrEmpty(PriorityTag) && options.Tag == PriorityTag;

    /// <summary>
    /// The second case lets a priority request push out a manual entry, which TryMakeRoom does not
    /// do unless forced.
    /// </summary>
    private bool IsForced(DownloadOptions request) =>
        request.DownloadStrategy == SuperDownloadStrategy.DownloadFirst
        || (HasPriority(request) && _queue.Downloadings.Any(running => running.IsManual && !HasPriority(running.Options)));

    private void Merge(
        SubAppSuperDownloadEntry entry, DownloadOptions request, Dictionary<string, object?>? analyticsInfo, bool overwrite)
    {
        if (analyticsInfo is not null)
            entry.SetAnalyticsInfo(analyticsInfo);

        var options = entry.Options;
        if (overwrite || options.Tag != request.Tag || options.DownloadMode != request.DownloadMode)
        {
            (options.Tag, options.DownloadStrategy) = (request.Tag, request.DownloadStrategy);
            // A manual entry keeps its mode, so an automatic request that joins it cannot demote
            // it.
            if (!entry.IsManual)
                options.DownloadMode = request.DownloadMode;

            if (_queue.IsWaiting(entry))
            {
                // Enqueue ignores an entry that already waits, so it is taken out first to get a
                // place that fits its present IsManual.
                _queue.Dequeue(entry);
                _queue.Enqueue(entry);
            }

            Logger.Info($"更新Entry的DownloadMode: {entry}");
        }

        Logger.Info($"返回已有Entry: {entry}");
    }

    private bool TryMakeRoom(SubAppSuperDownloadEntry entry, bool force)
    {
        var running = _queue.Downloadings;
        // A manual entry needs no force against an automatic one. It displaces just the one that
        // started first.
        if (entry.IsManual && running.FirstOrDefault(other => !other.IsManual) is { } automatic)
        {
            Displace(automatic);
            return true;
        }

        // The list is live and shrinks with each round. If the limit fell from 3 to 1 with three
        // running, all three go, since a slot is free only at 0. Entries without the priority tag
        // go first, then the oldest.
        for (var round = 0; force && round < MostDisplacements && !_queue.CanDownload(); round++)
            Displace(running.FirstOrDefault(other => !HasPriority(other.Options)) ?? running[0]);

        return force;
    }

    private void Displace(SubAppSuperDownloadEntry entry)
    {
        // Passing false keeps the freed slot for the entry being admitted. The displaced one then
        // waits behind the manual entries if it is manual, otherwise at the end.
        CancelDownload(entry, startNext: false);
        _queue.Enqueue(entry);
    }
}
