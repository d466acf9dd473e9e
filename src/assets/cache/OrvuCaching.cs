using Lumwick.Zorv.Diagnostics;

namespace Lumwick.Orvu.Assets;

/// <summary>The disk cache: local copies of remote and packaged files, in named pools. It belongs to the frame thread.</summary>
public static class OrvuCaching
{
    public const string BASE_PATH = "cachefiles";
    public const string DEFAULT_POOL_NAME = "default";

    private const string ObjectsFolder = "objects";
    private const int FanOutDigits = 2;
    private const float FirstCleanUpSeconds = 60;
    private const int SlowStorageBatch = 1;
    private const int FastStorageBatch = 3;

    private static readonly char[] ReplacedInFolderNames = [' ', .. Path.GetInvalidFileNameChars()];
    private static readonly List<OrvuCachePool> Pools = [];
    private static IOrvuCacheItemFactory? _factory;

    static OrvuCaching() => Engine.Stopped += () =>
    {
        Pools.Clear();
        _factory = null;
        DefaultQueue = new BasicCacheQueue();
    };

    /// <summary>The queue given to pools that are created from now on.</summary>
    public static IOrvuCacheQueue? DefaultQueue { get; set; } = new BasicCacheQueue();

    internal static IOrvuCacheItemFactory Factory =>
        _factory ?? throw new InvalidOperationException($"The disk cache has not been started with {nameof(Intiailize)}.");

    /// <summary>How many files a clean-up deletes between two pauses.</summary>
    internal static int BATCH_PROCESS_FILE_NUM => Sys.Perf.IO < Sys.PerfLevel.Average ? SlowStorageBatch : FastStorageBatch;

    /// <summary>Installs the factory, and cuts every pool down to its capacity a minute later.</summary>
    public static void Intiailize(IOrvuCacheItemFactory factory)
    {
        _factory = factory ?? throw new ArgumentException(nameof(factory));
        UnsafeGlobalTimer.AddTimeout(Pools, static () => CleanAllPool(cleanAll: false), FirstCleanUpSeconds);
    }

    /// <param name="poolName">Blank for the default pool.</param>
    /// <param name="checksum">A tag for the pool's content. Another one than last time empties the pool.</param>
    public static OrvuCachePool GetPool(string? poolName = null, string? checksum = null)
    {
        var name = NameOrDefault(poolName);
        var pool = Pools.Find(known => known.Name == name);
        if (pool is null)
        {
            pool = new OrvuCachePool(name) { DefaultQueue = DefaultQueue };
            Pools.Add(pool);
        }

        pool.UpdateChecksum(checksum);
        return pool;
    }

    /// <inheritdoc cref="OrvuCachePool.GetCacheItem(string, IOrvuCacheQueue?, string?, string?)"/>
    public static OrvuCacheItem GetCacheFile(
        string url, string? poolName = null, string? checksum = null, string? customKey = null) =>
        GetPool(poolName).GetCacheItem(url, checksum, customKey);

    /// <summary>Where the copy of an address would lie. Nothing is created.</summary>
    public static string GetCachePath(string url, string? poolName = null, string? customKey = null) =>
        GetCacheFilePathInternal(GetPoolPath(poolName), url, customKey);

    public static void CleanAllPool(bool cleanAll) => CleanAllPoolAsync(cleanAll).Forget();

    /// <summary>Cleans the pools on disk one after another, whether or not they have been used in this run.</summary>
    public static async Task CleanAllPoolAsync(bool cleanAll)
    {
        var root = FiDi.GetAbsolutePath(BASE_PATH, FiDi.PathType.TempPath);
        var names = await Task.Run(() => PoolNamesIn(root));
        using var stopwatch = new Stopwatch($"{nameof(OrvuCaching)} CleanAllPool, cleanAll: {cleanAll}");
        foreach (var name in names)
            await GetPool(name).CleanPoolAsync(cleanAll);
    }

    public static string GetPoolPath(string? poolName) =>
        FiDi.GetAbsolutePath(Path.Combine(BASE_PATH, GetPoolName(poolName)), FiDi.PathType.TempPath);

    /// <summary>The name of a pool's folder.</summary>
    public static string GetPoolName(string? name) => string.Join('_', NameOrDefault(name).Split(ReplacedInFolderNames));

    /// <summary>A path made of the hash of the key, or else of the address, and the extension of the address.</summary>
    public static string GetFilePath(string url, string? customKey = null)
    {
        if (string.IsNullOrWhiteSpace(url))
            throw new ArgumentNullException(nameof(url));

        var hash = (string.IsNullOrEmpty(customKey) ? url : customKey).ToSHA1();
        var extension = Path.GetExtension(url.Contains(Uri.SchemeDelimiter) ? new Uri(url).AbsolutePath : url);
        return Path.Combine(hash[..FanOutDigits], hash + extension);
    }

    public static string GetCacheFilePathInternal(string poolPath, string url, string? customKey) =>
        Path.Combine(poolPath, ObjectsFolder, GetFilePath(url, customKey));

    private static string NameOrDefault(string? name) => string.IsNullOrWhiteSpace(name) ? DEFAULT_POOL_NAME : name;

    // Others keep folders here too; a pool is known by its metadata file.
    private static string[] PoolNamesIn(string root) => !Directory.Exists(root) ? [] :
    [
        .. from folder in new DirectoryInfo(root).GetDirectories()
           where File.Exists(Path.Combine(folder.FullName, folder.Name + CacheFiles.MetaSuffix))
           select folder.Name,
    ];
}
