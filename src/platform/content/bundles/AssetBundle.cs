namespace Lumwick.Platform;

/// <summary>An open bundle. Its assets can be loaded by name once the bundles that it depends on are open too.</summary>
public sealed class AssetBundle
{
    private static readonly List<AssetBundle> Opened = [];

    private readonly Store _store;

    static AssetBundle() =>
        Engine.Stopped += () => Opened.ToList().ForEach(bundle => bundle.Unload(unloadAllLoadedObjects: true));

    private AssetBundle(BundleFile file)
    {
        File = file;
        _store = new(file);
        Opened.Add(this);
    }

    public string Name => File.Name;

    public bool IsUnloaded { get; private set; }

    internal BundleFile File { get; }

    public static AssetBundle LoadFromFile(string path) => LoadFromStream(System.IO.File.OpenRead(path));

    /// <inheritdoc cref="BundleFile.Open"/>
    public static AssetBundle LoadFromStream(Stream stream) => new(BundleFile.Open(stream));

    public static BundleRequest LoadFromFileAsync(string path) => new(() => LoadFromFile(path));

    /// <summary>The request takes the stream over.</summary>
    public static BundleRequest LoadFromStreamAsync(Stream stream) => new(() => LoadFromStream(stream));

    /// <summary>Null when the bundle has no asset of that name and type; a damaged one raises.</summary>
    /// <param name="name">The asset's path, or its file name up to the first dot.</param>
    public T? LoadAsset<T>(string name) where T : class
    {
        ObjectDisposedException.ThrowIf(IsUnloaded, this);
        var paths = File.Contains(name) ? [name] : File.Paths.Where(path => Path.GetFileName(path).Split('.')[0] == name);
        return paths.Select(TryLoad<T>).FirstOrDefault(asset => asset is not null);
    }

    /// <summary>Closes the file. The assets that <see cref="LoadAsset{T}"/> gave are destroyed, or left to their users.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        IsUnloaded = true;
        Opened.Remove(this);
        File.Dispose();
        if (unloadAllLoadedObjects)
            _store.Dispose();
    }

    private T? TryLoad<T>(string path) where T : class
    {
        try
        {
            return _store.Load<T>(path);
        }
        catch (InvalidCastException)
        {
            return null;
        }
    }

    private sealed class Store(BundleFile own) : BundleStore
    {
        protected override IEnumerable<BundleFile> Files => own.Dependencies
            .Select(name => Opened.FindLast(bundle => bundle.Name == name)?.File)
            .OfType<BundleFile>()
            .Prepend(own);
    }
}
