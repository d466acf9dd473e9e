namespace Lumwick.Zorv;

// Where the copies live. They stay there across runs, until the package changes.
public sealed partial class FinalStreamingAssetsLoader
{
    private const string CacheFolder = "cachefiles";
    private const int FanOutDigits = 2;

    /// <summary>Start-up tells here whether the package is still the one that the copies were made from.</summary>
    public static void Init(bool useCache)
    {
        EngineLog.Info($"FSAL useCache: {useCache}");
        if (useCache)
            return;

        SafeDelete(GetBasePath(hashed: true));
        SafeDelete(GetBasePath(hashed: false));
    }

    public static string GetBasePath(bool hashed) => hashed
        ? PathUtil.Combine(Paths.Temporary, CacheFolder, "__fsal__")
        : PathUtil.Combine(Paths.Temporary, CacheFolder, "__fsal", "_");

    /// <summary>A relative path keeps its shape below the plain folder; a URL or a rooted path is named by its digest.</summary>
    public static string GetCachePath(string path)
    {
        if (IsRelative(path))
            return PathUtil.Combine(GetBasePath(hashed: false), path);

        var digest = path.ToSHA1();
        return PathUtil.Combine(GetBasePath(hashed: true), "objects", digest[..FanOutDigits], digest + Path.GetExtension(path));
    }

    /// <summary>Deletes a folder with its content. A failure is logged.</summary>
    public static void SafeDelete(string folder) =>
        Guarded.Call(folder, static path => LWFileUtil.DeleteDirectory(path, recursive: true));

    // A leading backslash counts as a root too: joining would turn it into one, and put the copy outside the cache.
    private static bool IsRelative(string path) => path is not ['/' or '\\', ..]
        && !path.StartsWith("jar", StringComparison.Ordinal) && !path.Contains("://") && !path.Contains(@":\");
}
