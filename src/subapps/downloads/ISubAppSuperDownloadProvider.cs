namespace Lumwick.Orvu.SubAppSys;

/// <summary>The queue of sub-app downloads.</summary>
public interface ISubAppSuperDownloadProvider
{
    IReadOnlyList<IDownloadEntry> Entries { get; }

    int ConcurrentDownloadNumber { get; set; }

    /// <summary>Requests with this tag go first.</summary>
    string? PriorityTag { get; set; }

    /// <summary>Pausing stops the running entries and keeps them waiting.</summary>
    bool IsPaused { get; set; }

    /// <summary>Gives the entry already queued for the same content, or queues a new one, and starts it unless paused.</summary>
    /// <param name="overwrite">Gives a queued entry the tag, strategy and mode of the new request.</param>
    IDownloadEntry AddDownload(DownloadOptions options, bool overwrite = false);

    /// <inheritdoc cref="AddDownload(DownloadOptions, bool)"/>
    IDownloadEntry AddDownload(DownloadOptions options, Dictionary<string, object?>? analyticsInfo, bool overwrite = false);

    IDownloadEntry? GetEntry(DownloadOptions options);

    IDownloadEntry? GetEntry(string subAppId);

    IDownloadEntry? GetEntry(string subAppId, string segmentName);

    bool IsInCharge(IDownloadEntry entry);

    bool IsInCharge(string subAppId);

    bool IsInCharge(string subAppId, string segmentName);

    void StartDownload(IDownloadEntry entry, bool forceDownload = false);

    void CancelDownload(IDownloadEntry entry);

    void AddStageHandler(IDownloadStageHandler handler);

    void RemoveStageHandler(IDownloadStageHandler handler);

    void AddDownloadableMiddleware(IDownloadableMiddleware middleware);

    void RemoveDownloadableMiddleware(IDownloadableMiddleware middleware);

    /// <summary>Asks every gate, and gives the first refusal.</summary>
    Task<Exception?> Downloadable(IDownloadEntry entry, CancellationToken token);

    /// <summary>Runs the handlers of a stage, and gives the error that is to fail the entry.</summary>
    Exception? TriggerStageHandler(SubAppSuperDownloadStage stage, IDownloadEntry entry);

    void CancelAll();

    /// <summary>Drops every callback bound to the owner.</summary>
    void ClearRefObj(IDestroyable? refObj);
}
