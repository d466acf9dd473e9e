namespace JQV;

/// <summary>Downloads to files and into memory. A failure is not raised: it travels in the download's detail.</summary>
public static partial class DL
{
    private const float InitialRequestTimeout = 30f;
    private const int InitialBufferSize = 81920;
    private const int InitialThreadCount = 1;

    /// <summary>The seconds without data after which a new download gives up.</summary>
    public static float defaultRequestTimeout = InitialRequestTimeout;

    /// <summary>In bytes.</summary>
    public static int downloadBufferSize = InitialBufferSize;

    /// <summary>The number of parts that callers put into their options.</summary>
    public static int defaultThreadCount = InitialThreadCount;

    private static readonly ServiceModule Module = new(nameof(DL), ResetSettings);
    private static readonly ServiceSlot<IDownloadStatistics> Traffic = Module.Slot<IDownloadStatistics>("_statistics");
    private static readonly ServiceSlot<IDownloadProviderComplex> Files =
        Module.Slot<IDownloadProviderComplex>("_complexDownloader");
    private static readonly ServiceSlot<IDownloadProviderSimple> Memory =
        Module.Slot<IDownloadProviderSimple>("_simpleDownloader");
    private static readonly ServiceSlot<IDownloadProviderQueue> Queues = Module.Slot<IDownloadProviderQueue>("_queueDownloader");
    private static readonly ServiceSlot<IDownloadManager> Registry = Module.Slot<IDownloadManager>("Manager");

    public static IDownloadManager Manager
    {
        get => Registry.Value!;
        set => Registry.Value = value;
    }

    public static IDownloadStatistics? Statistics => Traffic.Value;

    public static void SetDownloadStatistics(IDownloadStatistics statistics) => Traffic.Value = statistics;

    public static void SetDownloadProviderComplex(IDownloadProviderComplex provider) => Files.Value = provider;

    public static void SetDownloadProviderSimple(IDownloadProviderSimple provider) => Memory.Value = provider;

    public static void SetDownloadProviderQueue(IDownloadProviderQueue provider) => Queues.Value = provider;

    public static void SetDownloadManager(IDownloadManager manager) => Manager = manager;

    /// <summary>Blocks until the server answers; -1 when the size cannot be had.</summary>
    public static long GetSize(string url) => Memory.Ready?.GetSize(url) ?? 0;

    /// <summary>0 when the size cannot be had.</summary>
    public static Task<long> GetSizeAsync(string url) => Memory.Ready?.GetSizeAsync(url)!;

    /// <summary>Blocks until the download ends; null when it fails.</summary>
    public static byte[]? GetBytes(string url) => Memory.Ready?.DownloadBytes(url);

    /// <inheritdoc cref="GetBytes"/>
    public static string? GetString(string url) => GetBytes(url) is { } bytes ? FiDi.DecodeText(bytes) : null;

    /// <summary>Blocks until the download ends; null when it fails, and a blank texture when the bytes are no image.</summary>
    public static Texture2D? GetTexture(string url) =>
        GetBytes(url) is { } bytes ? DownloadDetailExtensions.DecodeTexture(bytes, url) ?? new Texture2D(1, 1) : null;

    /// <summary>Null when the download fails.</summary>
    public static async Task<AudioClip?> GetAudioAsync(string url, bool streaming = false) =>
        Memory.Ready is { } provider && await provider.DownloadAudioClipAsync(url, streaming) is { Exception: null } detail
            ? detail.ResultAudio()
            : null;

    public static void GetAudioCallback(string url, Action<IDownloadDetail?>? callback) =>
        CallWhenDone(Memory.Ready?.DownloadAudioClip(url, streaming: false), callback);

    /// <summary>The failure of a download asked for while the download service cannot start.</summary>
    public static InvalidOperationException NotRunning() => new("The download service is not running.");

    /// <summary>Null when the download service cannot start.</summary>
    public static async Task<IDownloadDetailResult?> GetUrlAsync(string url) =>
        Memory.Ready is { } provider ? await provider.DownloadBytesAsync(url) : null;

    public static void GetUrlCallback(string url, Action<IDownloadDetailResult?>? callback)
    {
        if (Memory.Ready is { } provider)
            provider.DownloadBytesCallback(url, callback);
        else
            callback?.Invoke(null);
    }

    /// <summary>Starts a download into memory.</summary>
    public static IDownloadDetailResult GetUrlDetail(string url) => Memory.Ready?.DownloadBytesDetail(url)!;

    /// <summary>Starts a download to a file, or joins the one that runs for the same address and path.</summary>
    public static IDownloadDetail DownloadFile(string url, string destPath, ComplexDownloadOptions? options = null) =>
        Files.Ready?.DownloadComplex(url, destPath, options ?? new ComplexDownloadOptions())!;

    /// <summary>Starts downloading files one after another.</summary>
    public static IDownloadQueue QueueFiles(
        IEnumerable<QueueItem> items, string defaultDirectory, ComplexDownloadOptions? defaultOptions = null) =>
        Queues.Ready?.Queue(items as QueueItem[] ?? [.. items], defaultDirectory, defaultOptions)!;

    public static async Task<IDownloadQueue> QueueFilesAsync(
        IEnumerable<QueueItem> items, string defaultDirectory, ComplexDownloadOptions? defaultOptions = null)
    {
        var queue = QueueFiles(items, defaultDirectory, defaultOptions);
        await queue;
        return queue;
    }

    public static void QueueFilesCallback(
        IEnumerable<QueueItem> items, string defaultDirectory, Action<IDownloadQueue?>? callback,
        ComplexDownloadOptions? defaultOptions = null) =>
        CallWhenDone(QueueFiles(items, defaultDirectory, defaultOptions), callback);

    private static void CallWhenDone<T>(T? detail, Action<T?>? callback)
        where T : class, IDownloadDetail =>
        detail.GetAwaiter().OnCompleted(() => callback?.Invoke(detail));

    private static void ResetSettings()
    {
        defaultRequestTimeout = InitialRequestTimeout;
        downloadBufferSize = InitialBufferSize;
        defaultThreadCount = InitialThreadCount;
    }
}
