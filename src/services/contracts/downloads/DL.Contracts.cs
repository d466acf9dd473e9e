namespace JQV;

public static partial class DL
{
    /// <summary>How a download stands. No download of this service is ever <see cref="Ready"/>.</summary>
    public enum DownloadStatus
    {
        Ready,
        Running,
        Success,
        Failed,
        Stopped,
    }

    /// <summary>Picks downloads by their <see cref="DownloadStatus"/>.</summary>
    [Flags]
    public enum CleanMode
    {
        Running = 1,
        Success = 2,
        Failed = 4,
        Stopped = 8,
        DoneAndStopped = Success | Failed | Stopped,
        All = Running | DoneAndStopped,
    }

    /// <summary>One download, running or ended.</summary>
    public interface IDownloadDetail : IYieldableAndAwaitable, IDisposable
    {
        /// <summary>The text under which the manager finds it again.</summary>
        string? Key { get; set; }

        string Url { get; }

        string DestinationPath { get; }

        ComplexDownloadOptions? Options { get; }

        DownloadStatus Status { get; }

        /// <summary>From 0 to 1.</summary>
        float Progress { get; }

        Exception? Exception { get; }

        int HttpCode { get; }

        void Stop();

        /// <summary>
        /// Replaces the callbacks, which run while their owner lives; <paramref name="onDone"/> gets true for success.
        /// On an ended download nothing is stored and <paramref name="onDone"/> runs at once.
        /// </summary>
        void SetCallbacks(IDestroyable? destroyable, Action<float>? onProgress, Action<bool>? onDone);
    }

    /// <summary>A download into memory. Read it with <see cref="DownloadDetailExtensions"/>.</summary>
    public interface IDownloadDetailResult : IDownloadDetail
    {
        /// <summary>Bytes, a text, a texture or an audio clip.</summary>
        object? ResultRaw { get; }
    }

    /// <summary>Files that are downloaded one after another. The first failure ends them all.</summary>
    public interface IDownloadQueue : IDownloadDetail
    {
        QueueItem[] Items { get; }

        int CurrentIndex { get; }

        IDownloadDetail? CurrentDetail { get; }
    }

    /// <summary>The events of all downloads, and a list of those that callers have added.</summary>
    public interface IDownloadManager
    {
        SimpleEvent<IDownloadDetail> OnProgress { get; }

        SimpleEvent<IDownloadDetail> OnDone { get; }

        IReadOnlyList<IDownloadDetail> All { get; }

        IDownloadDetail? GetByKey(string key);

        void Clean(CleanMode mode);
    }

    /// <summary>Starts downloads to files.</summary>
    public interface IDownloadProviderComplex
    {
        IDownloadDetail DownloadComplex(string url, string destPath, ComplexDownloadOptions options);
    }

    /// <summary>Starts queues of downloads.</summary>
    public interface IDownloadProviderQueue
    {
        IDownloadQueue Queue(QueueItem[] items, string defaultDir, ComplexDownloadOptions? defaultOptions);
    }

    /// <summary>Downloads into memory, and asks for sizes.</summary>
    public interface IDownloadProviderSimple
    {
        long GetSize(string url);

        Task<long> GetSizeAsync(string url);

        byte[]? DownloadBytes(string url);

        Task<IDownloadDetailResult> DownloadBytesAsync(string url);

        IDownloadDetailResult DownloadBytesDetail(string url);

        void DownloadBytesCallback(string url, Action<IDownloadDetailResult>? callback);

        IDownloadDetailResult DownloadAudioClip(string url, bool streaming);

        Task<IDownloadDetailResult> DownloadAudioClipAsync(string url, bool streaming);
    }

    /// <summary>Tells of the traffic that downloads cause.</summary>
    public interface IDownloadStatistics
    {
        /// <summary>Raised with the number of bytes that have just arrived.</summary>
        SimpleEvent<int> OnDataTraffic { get; }
    }
}
