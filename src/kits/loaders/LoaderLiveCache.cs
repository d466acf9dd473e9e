namespace Lumwick.Orvu.Kits;

/// <summary>Named pools of loaded objects that loaders share. Stopping the engine forgets them.</summary>
public static class LoaderLiveCache
{
    private static readonly Dictionary<string, LoaderLiveCachePool> Pools = [];

    static LoaderLiveCache() => Engine.Stopped += Pools.Clear;

    /// <summary>The pool of that name, made when there is none.</summary>
    public static LoaderLiveCachePool GetPool(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentNullException(nameof(name));

        if (!Pools.TryGetValue(name, out var pool))
            Pools[name] = pool = new LoaderLiveCachePool(name);

        return pool;
    }

    /// <summary>Forgets the pool and destroys what it holds.</summary>
    public static void DisposePool(LoaderLiveCachePool? pool)
    {
        if (pool is null)
            return;

        if (Pools.TryGetValue(pool.Name, out var known) && known == pool)
            Pools.Remove(pool.Name);

        pool.Dispose();
    }
}

/// <summary>Loaded objects under their address or cached path; it owns them and destroys them when disposed.</summary>
/// <remarks>It holds engine objects and asset bundles, which are unloaded with everything loaded from them.</remarks>
public sealed class LoaderLiveCachePool(string name) : IDisposable
{
    private readonly Dictionary<string, object> _caches = [];
    private bool _disposed;

    public string Name { get; } = name;

    /// <summary>Stores the object, destroying the one stored under that key before.</summary>
    public void Add(string url, object obj)
    {
        ThrowIfDisposed();
        if (string.IsNullOrWhiteSpace(url))
            throw new ArgumentNullException(nameof(url));

        ArgumentNullException.ThrowIfNull(obj);
        if (_caches.TryGetValue(url, out var old) && old != obj)
            Destroy(old);

        _caches[url] = obj;
    }

    public object? Get(string url) => !string.IsNullOrWhiteSpace(url) && _caches.TryGetValue(url, out var obj) ? obj : null;

    public bool Has(string url) => !string.IsNullOrWhiteSpace(url) && _caches.ContainsKey(url);

    public void Destroy(string url)
    {
        ThrowIfDisposed();
        if (string.IsNullOrWhiteSpace(url))
            throw new ArgumentNullException(nameof(url));

        if (_caches.Remove(url, out var obj))
            Destroy(obj);
    }

    public void Destroy(object obj)
    {
        ThrowIfDisposed();
        switch (obj)
        {
            case AssetBundle bundle:
                bundle.Unload(unloadAllLoadedObjects: true);
                break;
            case EngineObject engineObject:
                engineObject.IfAlive()?.Destroy();
                break;
        }
    }

    /// <summary>
    /// Destroys every stored object, once. The pool still answers <see cref="Get"/> and <see cref="Has"/> afterwards.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            return;

        using (new Zorv.Diagnostics.Stopwatch(nameof(LoaderLiveCachePool), null, 1))
        {
            foreach (var obj in _caches.Values)
                Destroy(obj);
        }

        _disposed = true;
    }

    private void ThrowIfDisposed()
    {
        if (_disposed)
            throw new ObjectDisposedException(Name);
    }
}
