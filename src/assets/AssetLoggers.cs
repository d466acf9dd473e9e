/*
 * Creates the asset, catalog and cache loggers on demand and drops them when the engine stops, so
 * the next access makes new ones.
 */
namespace Lumwick.Orvu.Assets;

/// <summary>The loggers of asset loading, each made at its first use.</summary>
internal static class AssetLoggers
{
    private static Log.ILogger? _assets;
    private static Log.ILogger? _catalogs;
    private static Log.ILogger? _cache;

    static AssetLoggers() => Engine.Stopped += () => _assets = _catalogs = _cache = null;

    public static Log.ILogger Assets => _assets ??= Log.GetLogger(nameof(AssetKit), Log.LogLevel.Error);

    public static Log.ILogger Catalogs => _catalogs ??= Log.GetLogger(nameof(CatalogKit), Log.LogLevel.Error);

    /// <summary>
    /// Passes no level, unlike the other two, which ask for Error.
    /// </summary>
    public static Log.ILogger Cache => _cache ??= Log.GetLogger(nameof(OrvuCaching));
}
