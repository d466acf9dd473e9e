namespace Lumwick.Platform;

/// <summary>
/// A tree of content files and the assets loaded from it. An asset is loaded once, and lives as long as a lease or another living
/// asset uses it. Paths start at the store's root; one that starts with "builtin:" is in the store of built-in resources.
/// </summary>
public abstract class AssetStore : IDisposable
{
    public const string BuiltInPrefix = "builtin:";

    private readonly Dictionary<(string Path, Type Kind), Entry> _loaded = [];
    private readonly HashSet<AssetClaims> _holders = [];
    private readonly AssetClaims _pinned = new();

    /// <summary>How many assets are loaded.</summary>
    public int LoadedCount => _loaded.Count;

    /// <summary>The type of the asset that a file gives when no particular one is wanted; a template gives a node.</summary>
    public static Type KindOf(string path, Type wanted)
    {
        bool Is(string extension) => path.EndsWith(extension, StringComparison.OrdinalIgnoreCase);

        if (wanted == typeof(TextAsset))
            return wanted;

        if (Is(AuthoredDocument.TemplateExtension))
            return typeof(SceneNode);

        if (Is(AuthoredDocument.AssetExtension))
            return typeof(EngineObject);

        var kinds = AssetImporterAttribute.For(path).Select(importer => importer.Asset).ToList();
        return kinds.Find(wanted.IsAssignableFrom) ?? kinds.FirstOrDefault() ?? typeof(TextAsset);
    }

    public abstract bool Contains(string path);

    /// <summary>
    /// Loads an asset that stays until the store is disposed. Of a template, a component of its root can be asked for.
    /// </summary>
    public EngineObject Load(string path, Type type) => Hold(_pinned, () => Load(path, type, _pinned));

    /// <inheritdoc cref="Load(string, Type)"/>
    public T Load<T>(string path) where T : class => (T)(object)Load(path, typeof(T));

    /// <summary>Loads an asset that stays until the lease is disposed.</summary>
    public AssetLease Lease(string path, Type type)
    {
        var claims = new AssetClaims();
        return new(Hold(claims, () => Load(path, type, claims)), () => Release(claims));
    }

    /// <summary>A scene to load. Its assets stay until it is unloaded, and as long as one of its nodes outlives it.</summary>
    public SceneSource Scene(string path) => new(path, unloaded =>
    {
        var claims = new AssetClaims();
        var document = Hold(claims, () => new AuthoredDocument(Require(path, claims)).ReadFields().Finish());
        var nodes = document.Objects.OfType<SceneNode>().ToList();
        unloaded.Register(() =>
        {
            claims.Survivors = nodes.FindAll(node => !node.IsDying);
            Sweep();
        });
        return document.Roots;
    });

    /// <summary>Opens a file for a tool that imports it itself. What that loads stays until the store is disposed.</summary>
    public AssetFile Open(string path)
    {
        var claims = new AssetClaims();
        return Hold(claims, () => Require(path, claims));
    }

    /// <summary>Destroys every asset.</summary>
    public virtual void Dispose()
    {
        Sweep(_ => true);
        _pinned.Used.Clear();
        _pinned.PathsOfAssets.Clear();
        GC.SuppressFinalize(this);
    }

    /// <summary>Reads a file that the store contains.</summary>
    protected abstract byte[] ReadFile(string path);

    internal static bool IsBuiltIn(string path) => path.StartsWith(BuiltInPrefix, StringComparison.Ordinal);

    internal AssetFile? Open(string path, AssetClaims claims)
    {
        if (IsBuiltIn(path))
            return OpenBuiltIn(path[BuiltInPrefix.Length..], claims);

        if (!Contains(path))
            return null;

        claims.Paths.Add(path);
        return new(this, path, ReadFile(path), claims);
    }

    internal EngineObject Load(string path, Type type, AssetClaims user)
    {
        var asset = IsBuiltIn(path)
            ? BuiltInResources.Require(path[BuiltInPrefix.Length..], type)
            : LoadOwn(path, type, user);

        user.PathsOfAssets[asset] = path;
        return asset;
    }

    private AssetFile? OpenBuiltIn(string name, AssetClaims claims) =>
        BuiltInResources.Store is { } store && BuiltInResources.Locate(name) is var path && store.Contains(path)
            ? new(this, BuiltInPrefix + path, store.ReadFile(path), claims)
            : null;

    private EngineObject LoadOwn(string path, Type type, AssetClaims user)
    {
        var kind = KindOf(path, type);
        if (!_loaded.TryGetValue((path, kind), out var entry) || entry.Asset.IsDestroyed)
            entry = Import(path, kind);

        user.Used.Add(entry);
        user.Paths.Add(path);
        return (type.IsInstanceOfType(entry.Asset) ? entry.Asset : (entry.Asset as SceneNode)?.GetComponent(type))
            ?? throw new InvalidCastException($"\"{path}\" is a {entry.Asset.GetType().Name}, not a {type.Name}.");
    }

    private Entry Import(string path, Type kind)
    {
        var claims = new AssetClaims();
        var file = Require(path, claims);
        _holders.Add(claims);
        var imported = false;
        try
        {
            var document = kind == typeof(SceneNode) || kind == typeof(EngineObject) ? new AuthoredDocument(file) : null;

            // Listed before its fields are read, so that a reference back to it finds it.
            var entry = _loaded[(path, kind)] = new(document?.Asset ?? document?.Roots[0] ?? Decode(file, kind), claims);
            document?.ReadFields().Finish();
            imported = true;
            return entry;
        }
        finally
        {
            // Not a catch that throws again: a failure deep in a chain of files that refer to each other would then be
            // thrown once for every file, each time on top of the stack that the chain has taken.
            if (!imported)
            {
                _loaded.Remove((path, kind));
                claims.Owned.ForEach(part => part.DestroyNow());
            }

            _holders.Remove(claims);
        }
    }

    private static EngineObject Decode(AssetFile file, Type kind)
    {
        try
        {
            var importer = AssetImporterAttribute.For(file.Path).FirstOrDefault(declared => declared.Asset == kind)?.Importer;
            var asset = importer?.Import(file) ?? new TextAsset(file.Bytes);
            if (asset.Name.Length == 0)
                asset.Name = file.Name;

            return asset;
        }
        catch (Exception failure) when (failure is not AuthoredDataException)
        {
            throw new AuthoredDataException(file.Path, "", failure.Message, failure);
        }
    }

    private AssetFile Require(string path, AssetClaims claims) =>
        Open(path, claims) ?? throw new FileNotFoundException($"There is no file \"{path}\".", path);

    private T Hold<T>(AssetClaims claims, Func<T> load)
    {
        _holders.Add(claims);
        try
        {
            return load();
        }
        catch
        {
            // What the failed load brought in may refer back to the asset that was never finished.
            if (claims == _pinned)
                Sweep();
            else
                Release(claims);

            throw;
        }
    }

    private void Release(AssetClaims claims)
    {
        if (_holders.Contains(claims))
            Sweep(holder => holder == claims);
    }

    /// <summary>Drops the holders that have ended, and destroys what only they used.</summary>
    private void Sweep(Func<AssetClaims, bool>? ends = null)
    {
        var ended = _holders.Where(holder => ends?.Invoke(holder) is true || holder.IsDeserted).ToList();
        _holders.ExceptWith(ended);
        var used = FindUsed();
        var unused = _loaded.Where(pair => !used.Contains(pair.Value) && !_holders.Contains(pair.Value.Claims)).ToList();

        // All are taken off the list before any is destroyed, because a destroy callback may load or release.
        unused.ForEach(pair => _loaded.Remove(pair.Key));
        var parts = ended.SelectMany(holder => holder.Owned)
            .Concat(unused.SelectMany(pair => pair.Value.Claims.Owned.Prepend(pair.Value.Asset)));
        parts.ToList().ForEach(part => part.DestroyNow());
    }

    /// <summary>Assets may use each other in a circle, so this walks from the holders instead of counting.</summary>
    private HashSet<Entry> FindUsed()
    {
        var reached = new HashSet<Entry>();
        var unvisited = new Stack<AssetClaims>(_holders);
        while (unvisited.TryPop(out var user))
        {
            foreach (var entry in user.Used.Where(reached.Add))
                unvisited.Push(entry.Claims);
        }

        return reached;
    }

    internal sealed record Entry(EngineObject Asset, AssetClaims Claims);
}

/// <summary>Keeps an asset, and all that it uses, loaded.</summary>
public sealed class AssetLease(EngineObject asset, Action release) : IDisposable
{
    public EngineObject Asset => asset;

    public void Dispose() => release();
}
