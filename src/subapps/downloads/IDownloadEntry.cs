namespace Lumwick.Orvu.SubAppSys;

/// <summary>What an entry does with its events when the queue interrupts it.</summary>
[Flags]
public enum InterruptPolicy
{
    None = 0,
    CallEventOnRestart = 1,

    /// <summary>It ends at once with an error, and its completion events run.</summary>
    CallEventOnInterrupt = 2,
}

/// <summary>One request in the download queue. Its setters return the entry, so that calls can be chained.</summary>
public interface IDownloadEntry : IDestroyable, IYieldableAndAwaitable
{
    float Progress { get; }

    bool IsDownloading { get; }

    Exception? Exception { get; }

    DownloadOptions Options { get; }

    InterruptPolicy InterruptPolicy { get; set; }

    void StartDownload(bool forceDownload = false);

    void CancelDownload();

    void SetAnalyticsInfo(Dictionary<string, object?>? info);

    void ClearCallbacks();

    void ClearCallbacks(IDestroyable? refObj);

    /// <summary>Binds the callbacks set from now on to an owner, whose destruction drops them.</summary>
    IDownloadEntry SetRefObject(IDestroyable? refObj);

    IDownloadEntry SetCallbackStarted(Action<IDownloadEntry>? onStarted);

    IDownloadEntry SetCallbackProgress(Action<IDownloadEntry>? onProgress);

    IDownloadEntry SetCallbackDone(Action<IDownloadEntry>? onDone);
}
