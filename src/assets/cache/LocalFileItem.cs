namespace Lumwick.Orvu.Assets;

/// <summary>A file that already lies on the device. It is read in place, and the cache never deletes it.</summary>
public class LocalFileItem(OrvuCachePool pool, string url, string filePath, TimeSpan expireDuration, string? externalChecksum)
    : OrvuCacheItem(pool, url, filePath, expireDuration, externalChecksum)
{
    private const string FileScheme = "file://";

    // A "#" is part of the name, as in the language folders of sub-apps, and starts no fragment.
    public override string FilePath =>
        Url.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase) ? new Uri(Url.Replace("#", "%23")).LocalPath : Url;

    public override void UpdateMetaData()
    {
        // There is no copy to describe.
    }

    protected override Task BeginCacheOperation(CancellationToken token) =>
        IsCached ? Task.CompletedTask : Task.FromException(new FileNotFoundException(Url, Url));
}
