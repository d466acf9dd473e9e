namespace Lumwick.Orvu.Assets;

/// <summary>The simplest way to get an address onto disk, in the default pool.</summary>
public static class UrlCaching
{
    public static UrlCachingDetail GetFile(string url, CancellationToken token = default) => new(url, token);

    public static string GetCachePath(string url) => OrvuCaching.GetCachePath(url);
}

/// <summary>A list for callers that want to limit their own cachings. The cache only removes those that have ended.</summary>
public static class UrlCachingQueue
{
    public const int maxConcurrentNumber = 5;

    public static readonly List<UrlCachingDetail> queue = [];

    static UrlCachingQueue() => Engine.Stopped += queue.Clear;

    public static bool CanStartCache => queue.Count < maxConcurrentNumber;
}

/// <summary>The caching of one address. It starts at once, and ends with a file's path or with an error.</summary>
public sealed class UrlCachingDetail : IYieldableAndAwaitable
{
    public UrlCachingDetail(string url, CancellationToken token = default) => RunAsync(url, token).Forget();

    public event Action? Complete;

    public bool IsDone { get; private set; }

    /// <summary>Null unless the caching has succeeded.</summary>
    public string? FilePath { get; private set; }

    public Exception? Exception { get; private set; }

    /// <summary>0 until success, then 1.</summary>
    public float Progress => FilePath is null ? 0 : 1;

    public Stream OpenRead()
    {
        var path = FilePath ?? throw new InvalidOperationException("缓存加载失败或尚未缓存完毕");
        return FiDi.Exists(path).IsFile ? FiDi.Open(path, createIfNotExists: false) : throw new FileNotFoundException(path, path);
    }

    private async Task RunAsync(string url, CancellationToken token)
    {
        try
        {
            var item = OrvuCaching.GetCacheFile(url);
            var wasCached = item.IsCached;
            var fill = item.StartCache(token);
            if (!wasCached)
            {
                await fill;
                token.ThrowIfCancellationRequested();
            }

            Exception = fill.Exception;
            FilePath = Exception is null ? item.FilePath : null;
        }
        catch (Exception failure)
        {
            Exception = failure;
        }

        IsDone = true;
        UrlCachingQueue.queue.Remove(this);
        Complete.Raise();
    }
}
