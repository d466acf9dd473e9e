/*
 * Hands the packaged file's size to the base as checksum on construction, then fills the cache by
 * polling a loader until it is done, storing the checksum again only after a successful copy.
 */
namespace Lumwick.Orvu.Assets;

/// <summary>The copy of a file inside the app package. Its checksum is that file's size.</summary>
public class StreamingAssetsFileItem : OrvuCacheItem
{
    private const float PollSeconds = 0.05f;

    public StreamingAssetsFileItem(
        OrvuCachePool pool, string url, string filePath, TimeSpan expireDuration, string? externalChecksum)
        : base(pool, url, filePath, expireDuration, externalChecksum) =>
        StoreChecksum(PackagedChecksum, deleteCacheIfNotMatch: true);

    /// <summary>
    /// Hexadecimal, so 255 bytes give "FF"; null when Url is no file.
    /// </summary>
    private string? PackagedChecksum => FiDi.Exists(Url).IsFile ? $"{FiDi.GetFileSize(Url):X}" : null;

    protected override async Task BeginCacheOperation(CancellationToken token)
    {
        // This check and the next precede the try, so failing them leaves an existing copy alone.
        var checksum = PackagedChecksum ?? throw new FileNotFoundException(Url, Url);
        var relativePath = FiDi.NormalizePath(Url, out var isPackaged);
        if (!isPackaged)
            throw new InvalidOperationException($"URL:{Url}不是StreamingAssets路径");

        try
        {
            await CopyAsync(relativePath, token);
            StoreChecksum(checksum, deleteCacheIfNotMatch: false);
        }
        catch
        {
            // A failed or cancelled copy may be partial and must not remain at the cache path.
            FiDi.Delete(FilePath);
            throw;
        }
    }

    private async Task CopyAsync(string relativePath, CancellationToken token)
    {
        using var loader = new FinalStreamingAssetsLoader(relativePath, FilePath);
        loader.BeginCache(token);
        while (!loader.IsDone)
            await TaskUtil.Delay(PollSeconds, token);

        // Rethrown so the caller's catch deletes the file and skips the checksum.
        if (loader.Exception is { } failure)
            throw failure;
    }
}
