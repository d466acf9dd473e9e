using Lumwick.Zorv;

namespace Lumwick.Testing;

/// <summary>
/// A resource manager over a folder of authored files: a load is at once, a background load takes one frame. It counts the
/// loads it was asked for. What it found it remembers, and forgets as soon as the system reports a change below the folder.
/// </summary>
public sealed class FolderResources : Res.IResourceManager
{
    private readonly AssetFolder _store;
    private readonly FileSystemWatcher _watcher;
    private readonly Lock _gate = new();
    private readonly Dictionary<(string Address, Type Kind), object> _found = [];
    private int _changes;

    public FolderResources(string folder)
    {
        _store = new(folder);
        _watcher = new FileSystemWatcher(folder) { IncludeSubdirectories = true };
        _watcher.Changed += (_, _) => Forget();
        _watcher.Created += (_, _) => Forget();
        _watcher.Deleted += (_, _) => Forget();
        _watcher.Renamed += (_, _) => Forget();
        _watcher.Error += (_, _) => Forget();
        _watcher.EnableRaisingEvents = true;
    }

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
        return new Handle<T>(assetUrl, Find<T>(assetUrl));
    }

    public async Task<Res.IRes<T>> LoadAsync<T>(string assetUrl, CancellationToken token,
        Res.ReleasePolicy releasePolicy = Res.ReleasePolicy.OnSceneChange)
        where T : class
    {
        Loads++;
        await TaskUtil.Update(token);
        token.ThrowIfCancellationRequested();
        return new Handle<T>(assetUrl, Find<T>(assetUrl));
    }

    public void Dispose()
    {
        Disposed = true;
        _watcher.Dispose();
        Forget();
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

    /// <summary>The asset at that address, or null when the folder has no such file.</summary>
    private T? Find<T>(string address)
        where T : class
    {
        int changes;
        lock (_gate)
        {
            // An asset destroyed since is loaded again, as the store would.
            if (_found.TryGetValue((address, typeof(T)), out var known) && known is not EngineObject { IsDestroyed: true })
                return (T)known;

            changes = _changes;
        }

        if (!_store.Contains(address))
            return null;

        var found = _store.Load<T>(address);
        lock (_gate)
        {
            // A change reported meanwhile may have come after the look at the folder.
            if (changes == _changes)
                _found[(address, typeof(T))] = found;
        }

        return found;
    }

    private void Forget()
    {
        lock (_gate)
        {
            _changes++;
            _found.Clear();
        }
    }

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
