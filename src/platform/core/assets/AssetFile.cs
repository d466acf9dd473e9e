namespace Lumwick.Platform;

/// <summary>
/// A file of an <see cref="AssetStore"/> while it is being imported. It notes what the import uses and creates.
/// </summary>
public sealed class AssetFile
{
    private readonly AssetStore _store;
    private readonly AssetClaims _claims;

    internal AssetFile(AssetStore store, string path, byte[] bytes, AssetClaims claims) =>
        (_store, Path, Bytes, _claims) = (store, path, bytes, claims);

    /// <summary>From the store's root, with "/" between folders. That of a placed built-in file starts with "builtin:".</summary>
    public string Path { get; }

    /// <summary>The file's name up to its first dot.</summary>
    public string Name => System.IO.Path.GetFileName(Path[Prefix.Length..]).Split('.')[0];

    public byte[] Bytes { get; }

    /// <summary>The paths of the other files that the import has opened or loaded so far.</summary>
    public IReadOnlyCollection<string> Dependencies => _claims.Paths;

    internal IReadOnlyList<EngineObject> Owned => _claims.Owned;

    internal bool IsBuiltIn => Prefix.Length > 0 || _store == BuiltInResources.Store;

    /// <summary>What leads from the store that uses this file to the store that the paths in it belong to.</summary>
    private string Prefix => AssetStore.IsBuiltIn(Path) ? AssetStore.BuiltInPrefix : "";

    public bool HasExtension(string extension) => Path.EndsWith(extension, StringComparison.OrdinalIgnoreCase);

    /// <summary>Another file that is part of this asset, or null.</summary>
    public AssetFile? Open(string path) => _store.Open(Qualify(path), _claims);

    /// <summary>Another asset, which stays loaded as long as this one.</summary>
    public EngineObject Load(string path, Type type) => _store.Load(Qualify(path), type, _claims);

    /// <inheritdoc cref="Load(string, Type)"/>
    public T Load<T>(string path) where T : class => (T)(object)Load(path, typeof(T));

    /// <summary>Has an object destroyed together with this asset.</summary>
    public void Own(EngineObject part) => _claims.Owned.Add(part);

    internal string? PathOf(EngineObject asset) => _claims.PathsOfAssets.GetValueOrDefault(asset);

    private string Qualify(string path) => AssetStore.IsBuiltIn(path) ? path : Prefix + path;
}

/// <summary>What one loaded asset, or one user of a store, keeps alive.</summary>
internal sealed class AssetClaims
{
    public List<EngineObject> Owned { get; } = [];

    public HashSet<AssetStore.Entry> Used { get; } = [];

    public SortedSet<string> Paths { get; } = new(StringComparer.Ordinal);

    public Dictionary<EngineObject, string> PathsOfAssets { get; } = [];

    /// <summary>The nodes that have outlived their scene; its claims hold until they are gone too.</summary>
    public List<SceneNode>? Survivors { get; set; }

    public bool IsDeserted => Survivors?.TrueForAll(node => node.IsDying) ?? false;
}
