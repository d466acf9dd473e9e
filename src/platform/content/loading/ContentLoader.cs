namespace Lumwick.Platform;

/// <summary>
/// Loads what <see cref="Catalogs"/> locate. Every call gives a handle of its own; an asset is loaded once, and is destroyed
/// when the last handle and the last scene that use it have gone.
/// </summary>
public static class ContentLoader
{
    static ContentLoader() => Engine.Stopped += () =>
    {
        ReleaseAll();
        Live.Clear();
        (BundleLoader, InternalIdTransform) = (null, null);
    };

    /// <summary>Without one, a bundle's internal id is opened as a plain file.</summary>
    public static IBundleLoader? BundleLoader { get; set; }

    /// <summary>Rewrites the internal id of a bundle before it is opened.</summary>
    public static Func<ResourceLocation, string>? InternalIdTransform { get; set; }

    /// <summary>The handles that hold something.</summary>
    internal static HashSet<LoadHandle> Live { get; } = [];

    public static LoadHandle<T> LoadAssetAsync<T>(ResourceLocation location) where T : class => new AssetLoad<T>(location);

    /// <summary>Opens the bundle at a location together with its dependencies.</summary>
    public static LoadHandle<AssetBundle> LoadBundleAsync(ResourceLocation location) => new BundleLoad(location);

    public static SceneLoadHandle LoadSceneAsync(ResourceLocation location, SceneLoadMode mode, bool activateOnLoad) =>
        new(location, mode, activateOnLoad);

    /// <summary>Releases every handle and closes every bundle. Open scenes stay, with the assets that they use.</summary>
    public static void ReleaseAll() => Live.ToList().ForEach(handle => handle.Release());

    /// <summary>Leaves nothing of a sub-app that has ended: no handle and no catalog.</summary>
    public static void TearDown()
    {
        ReleaseAll();
        Catalogs.Clear();
    }

    private sealed class AssetLoad<T>(ResourceLocation location) : BundledLoad<T>(location) where T : class
    {
        private AssetLease? _lease;

        private protected override T Produce(AssetStore store, IReadOnlyList<AssetBundle> bundles)
        {
            if (Location.Provider != ResourceProvider.Bundled)
                throw new InvalidOperationException($"\"{Location}\" is no asset: open it by its path.");

            _lease = store.Lease(Location.InternalId, typeof(T));
            return (T)(object)_lease.Asset;
        }

        private protected override void Free()
        {
            _lease?.Dispose();
            _lease = null;
            base.Free();
        }
    }

    private sealed class BundleLoad(ResourceLocation location) : BundledLoad<AssetBundle>(location)
    {
        private protected override AssetBundle Produce(AssetStore store, IReadOnlyList<AssetBundle> bundles) =>
            Location.Provider == ResourceProvider.Bundle
                ? bundles[0]
                : throw new InvalidCastException($"\"{Location}\" is no bundle.");
    }
}
