namespace JQV;

public static partial class Res
{
    /// <summary>How long a loaded asset is kept.</summary>
    public enum ReleasePolicy
    {
        /// <summary>Released when the scene that loaded it is left.</summary>
        OnSceneChange,

        /// <summary>Kept until it is unloaded.</summary>
        Manual,
    }

    /// <summary>The handle of one loaded asset.</summary>
    public interface IRes<out T> : IDisposable
    {
        string AssetName { get; }

        bool IsLoaded { get; }

        T? Result { get; }

        Exception? Exception { get; }
    }

    /// <summary>Offered by handles whose release policy can be widened after loading.</summary>
    public interface IRetainableRes
    {
        /// <summary>Keeps the asset until it is unloaded, as under <see cref="ReleasePolicy.Manual"/>.</summary>
        void Retain();
    }

    /// <summary>The handle of a loaded scene.</summary>
    public interface ISceneRes : IRes<SceneHandle>
    {
        void Activate();

        Task ActivateAsync();
    }

    /// <summary>The handle of a registered indexer.</summary>
    public interface IResIndexer;

    /// <summary>Registers the catalogs that tell where assets lie.</summary>
    public interface IIndexerManager
    {
        /// <param name="input">A description of a catalog, in a form that this manager understands.</param>
        IResIndexer? AddIndexer(object input);

        Task<IResIndexer?> AddIndexerAsync(object input);

        void RemoveIndexer(IResIndexer indexer);
    }

    /// <summary>Loads the assets and scenes of one app id by key.</summary>
    public interface IResourceManager : IDisposable
    {
        string? AppId { get; }

        string Name { get; }

        bool Disposed { get; }

        bool HasAsset<T>(string assetUrl);

        Task<bool> HasAssetAsync<T>(string assetUrl);

        IRes<T> Load<T>(string assetUrl, ReleasePolicy releasePolicy = ReleasePolicy.OnSceneChange)
            where T : class;

        Task<IRes<T>> LoadAsync<T>(
            string assetUrl, CancellationToken token, ReleasePolicy releasePolicy = ReleasePolicy.OnSceneChange)
            where T : class;

        ISceneRes LoadScene(string assetUrl, bool activateOnLoad = true, bool additive = false);

        Task<ISceneRes> LoadSceneAsync(string assetUrl, bool activateOnLoad = true, bool additive = false);

        void Unload<T>(IRes<T> res);

        void Unload(string assetUrl);

        void UnloadAll(ReleasePolicy mode);

        /// <param name="locations">Resource locations of the asset catalog.</param>
        bool PreloadBundles(IReadOnlyList<object> locations);

        Task<bool> PreloadBundlesAsync(IReadOnlyList<object> locations, CancellationToken token);

        bool HasStaticAsset(string assetUrl);

        string? GetStaticAssetPath(string assetUrl);

        Task<string?> GetStaticAssetPathAsync(string abPath, CancellationToken token);
    }

    /// <summary>Makes the managers that the facade hands out.</summary>
    public interface IResourceManagerFactory
    {
        IResourceManager Create(string name, string? appId);
    }
}
