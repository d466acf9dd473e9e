/*
 * Gives access to sub-app files as streams, as ready plain files or as bundles, each in a blocking
 * and an asynchronous form. Stream and readiness calls look up the existing path, choose a loading
 * step for it and wait on an AppMainFileStreamLoader; bundles go to AppMainAssetBundleLoader. The
 * path checks and the logger here are shared with those loaders and steps.
 */
namespace Lumwick.Orvu.SubAppSys;

/// <summary>Serves sub-app files and bundles. A packaged file is copied to the sub-app's cache folder the first time.</summary>
public sealed class AppMainSubAppFileLoadingService : ISubAppFileLoadingService, IBundleLoader
{
    private static Log.ILogger? _logger;

    static AppMainSubAppFileLoadingService() => Engine.Stopped += () => _logger = null;

    /// <summary>The new service also becomes the content loader's bundle loader.</summary>
    public AppMainSubAppFileLoadingService() => ContentLoader.BundleLoader = this;

    internal static Log.ILogger LogMaker => _logger ??= Log.GetLogger("FileLoadingService", Log.LogLevel.Error);

    /// <summary>Whether the path names a file inside the app package.</summary>
    public static bool IsJarFile(string path) => path.StartsWith("jar:", StringComparison.Ordinal);

    /// <summary>Whether the file has content. An empty one outside the package is taken for a failed copy and deleted.</summary>
    public static bool CheckFileExists(string path)
    {
        if (!FiDi.Exists(path).IsFile)
            return false;

        // Size decides, not mere existence, so a copy that was cut off at zero bytes is made again
        // instead of being served.
        if (FiDi.GetFileSize(path) > 0)
            return true;

        // Also clears the name to which CopyFileStep moves its finished copy. Files in the package
        // are left alone.
        if (!FiDi.IsStreamingAssetPath(path))
            FiDi.Delete(path);

        return false;
    }

    public Stream OpenRead(SubAppManagementData data, string relativePath, bool forceLoadIntoMem)
    {
        var loader = GetStreamInternal(data, relativePath, forceLoadIntoMem);
        loader.WaitForCompletion();
        // The loader keeps a failure instead of throwing it, so it surfaces here.
        return loader.LoadedStream ?? throw loader.Exception!;
    }

    public async Task<Stream> OpenReadAsync(
        SubAppManagementData data, string relativePath, bool forceLoadIntoMem, CancellationToken token)
    {
        var loader = GetStreamInternal(data, relativePath, forceLoadIntoMem);
        // A cancelled wait throws from here, and WaitAsync then disposes the stream, even one that
        // arrives later. Otherwise the caller owns the stream.
        await loader.WaitAsync(token);
        return loader.LoadedStream ?? throw loader.Exception!;
    }

    public void FileGetReady(SubAppManagementData data, string relativePath) =>
        FileGetReadyInternal(data, relativePath)?.WaitForCompletion();

    /// <summary>
    /// Without a loader there is nothing to copy, and the task is complete from the start.
    /// </summary>
    public Task FileGetReadyAsync(SubAppManagementData data, string relativePath, CancellationToken token) =>
        FileGetReadyInternal(data, relativePath)?.WaitAsync(token) ?? Task.CompletedTask;

    /// <summary>Null when the bundle cannot be loaded.</summary>
    public AssetBundle? Load(string path) => LoadAsync(path).GetAssetBundle();

    public IBundleRequest LoadAsync(string path) => AppMainAssetBundleLoader.GetLoader(path);

    private static AppMainFileStreamLoader GetStreamInternal(
        SubAppManagementData data, string relativePath, bool forceLoadIntoMem)
    {
        var path = data.GetExistingFilePath(relativePath) ?? throw new FileNotFoundException(relativePath, relativePath);
        // With the same path twice nothing is copied: the step opens the file itself, and turns to
        // reading it into memory if it has no content.
        if (!IsJarFile(path))
            return new(new TryCopyAndReadStep(path, path));

        // Loading into memory leaves no copy in the cache folder; the other step leaves one that
        // later reads reuse.
        return new(
            forceLoadIntoMem ? new LoadIntoMemoryStep(path) : new TryCopyAndReadStep(path, CopyPathOf(data, relativePath)));
    }

    private static AppMainFileStreamLoader? FileGetReadyInternal(SubAppManagementData data, string relativePath)
    {
        var path = data.GetExistingFilePath(relativePath);
        LogMaker.Info($"{data.Id} rel:{relativePath}, existing: {path}");
        // Null stands for no work: the file was not found, is plain already, or the path is a
        // directory.
        return path is not null && IsJarFile(path) && !FiDi.Exists(path).IsDirectory
            ? new(new TryCopyFileStep(path, CopyPathOf(data, relativePath)))
            : null;
    }

    /// <summary>
    /// Used for reading and for getting ready alike, so a file prepared by FileGetReady is found by
    /// a later OpenRead.
    /// </summary>
    private static string CopyPathOf(SubAppManagementData data, string relativePath) =>
        PathUtil.Combine(data.CacheFolder, data.ConvertFromAbsPath(relativePath));
}
