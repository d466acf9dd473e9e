/*
 * Maps an address to the cache item class that knows how to fetch it, testing prefixes in order
 * and ignoring case.
 */
namespace Lumwick.Orvu.Assets;

/// <summary>Makes the items of all pools.</summary>
public interface IOrvuCacheItemFactory
{
    OrvuCacheItem Create(OrvuCachePool pool, string url, string filePath, TimeSpan expireDuration, string? externalChecksum);
}

/// <summary>Picks the kind of item by the beginning of its address.</summary>
public sealed class DefaultCacheItemFactory : IOrvuCacheItemFactory
{
    public OrvuCacheItem Create(
        OrvuCachePool pool, string url, string filePath, TimeSpan expireDuration, string? externalChecksum)
    {
        // The prefix also covers https addresses.
        if (url.StartsWith("http", StringComparison.OrdinalIgnoreCase))
            return new HttpCacheItem(pool, url, filePath, expireDuration, externalChecksum);

        // On other platforms a jar address falls through to LocalFileItem.
        if (url.StartsWith("jar:", StringComparison.OrdinalIgnoreCase) && (Sys.Info.IsAndroidPlatform || Sys.Info.IsHarmonyOS))
            return new StreamingAssetsFileItem(pool, url, filePath, expireDuration, externalChecksum);

        return new LocalFileItem(pool, url, filePath, expireDuration, externalChecksum);
    }
}
