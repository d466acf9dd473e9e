using Lumwick.Zorv;

namespace Lumwick.Testing;

/// <summary>
/// A resource manager over a folder of authored files: a load is at once, a background load takes one frame. It counts the
/// loads it was asked for.
/// </summary>
public sealed class FolderResources(string folder) : Res.IResourceManager
{
    private readonly AssetFolder _store = new(folder);

    public int Loads { get; private set; }

    /// <summary>A template of the folder, loaded without counting.</summary>
    public SceneNode Template(string path) => _store.Load<SceneNode>(path);

    public string? AppId => null;

    public string Name => "folder";

    public bool Disposed { get; private set; }

    public Res.IRes<T> Load<T>(string assetUrl, Res.ReleasePolicy releasePolicy = Res.ReleasePolicy.OnSceneChange)
        where T : class
    {
        Loads++;
        return new Handle<T>(assetUrl, _store.Contains(assetUrl) ? _store.Load<T>(assetUrl) : null);
    }

    public async Task<Res.IRes<T>> LoadAsync<T>(string assetUrl, CancellationToken token,
        Res.ReleasePolicy releasePolicy = Res.ReleasePolicy.OnSceneChange)
        where T : class
    {
        Loads++;
        await TaskUtil.Update(token);
        token.ThrowIfCancellationRequested();
        return new Handle<T>(assetUrl, _store.Contains(assetUrl) ? _store.Load<T>(assetUrl) : null);
    }

    public void Dispose()
    {
        Disposed = true;
        _store.Dispose();
    }

    public bool HasAsset<T>(string assetUrl) => _store.Contains(assetUrl);

    public Task<bool> HasAssetAsync<T>(string assetUrl) => Task.FromResult(_store.Contains(assetUrl));

    public Res.ISceneRes LoadScene(string assetUrl, bool activateOnLoad = true, bool additive = false) =>
        throw new NotSupportedException();

    public Task<Res.ISceneRes> LoadSceneAsync(string assetUrl, bool activateOnLoad = true, bool additive = false) =>
        throw new NotSupportedException();

    public void Unload<T>(Res.IRes<T> res) => res.Dispose();

    public void Unload(string assetUrl)
    {
    }

    public void UnloadAll(Res.ReleasePolicy mode)
    {
    }

    public bool PreloadBundles(IReadOnlyList<object> locations) => true;

    public Task<bool> PreloadBundlesAsync(IReadOnlyList<object> locations, CancellationToken token) => Task.FromResult(true);

    public bool HasStaticAsset(string assetUrl) => false;

    public string? GetStaticAssetPath(string assetUrl) => null;

    public Task<string?> GetStaticAssetPathAsync(string abPath, CancellationToken token) => Task.FromResult<string?>(null);

    private sealed class Handle<T>(string name, T? result) : Res.IRes<T>
        where T : class
    {
        public string AssetName => name;

        public bool IsLoaded => result is not null;

        public T? Result => result;

        public Exception? Exception => result is null ? new FileNotFoundException(name) : null;

        public void Dispose()
        {
        }
    }
}
