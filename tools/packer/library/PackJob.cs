namespace Orvu.Packer;

/// <summary>One sub-app while it is being packed: what the steps read, and what they have produced so far.</summary>
internal sealed class PackJob(SubAppDescription description, SourceTree sources)
{
    private readonly SortedDictionary<string, PackedFile> _files = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<StaticFile> _staticFiles = [];

    public SubAppDescription Description => description;

    public SourceTree Sources => sources;

    /// <summary>The sub-app's code, which is loaded before its assets are.</summary>
    public List<byte[]> Assemblies { get; } = [];

    /// <summary>The assets to bundle; empty until all documents have been visited.</summary>
    public IReadOnlyList<ImportedAsset> Assets { get; set; } = [];

    public IReadOnlyList<StaticFile> StaticFiles => _staticFiles;

    public IReadOnlyList<PackedFile> Files => [.. _files.Values];

    /// <summary>The default part, those that hold anything, and each segment's own beside those of its languages.</summary>
    public IReadOnlyList<ContentPart> Parts =>
    [
        .. Assets.Select(asset => ContentPart.Of(asset.Path))
            .Concat(_staticFiles.Select(file => file.Part))
            .SelectMany(part => new[] { part, part with { Language = null } })
            .Append(ContentPart.Default)
            .Distinct()
            .OrderBy(part => part.Segment, StringComparer.Ordinal)
            .ThenBy(part => part.Language, StringComparer.Ordinal),
    ];

    /// <summary>Adds a file that no catalog lists.</summary>
    /// <param name="partKey">The download that carries it, or null for none.</param>
    public void AddFile(string? partKey, string path, byte[] bytes)
    {
        if (!_files.TryAdd(path, new(path, partKey, bytes)))
            throw new PackException($"{path}: Two files would be packed under this name; letter case does not tell them apart.");
    }

    /// <summary>Adds a file outside the bundles, which the catalog of its part lists and its user opens by path.</summary>
    /// <param name="path">Where it goes in the sub-app's folder; without one, under its address in the part's folder.</param>
    public void AddStaticFile(ContentPart part, string address, byte[] bytes, string? path = null)
    {
        path ??= $"{part.Folder}/{address}";
        AddFile(part.Key, path, bytes);
        _staticFiles.Add(new(part, address, path));
    }
}

/// <summary>A file outside the bundles that a catalog lists.</summary>
internal sealed record StaticFile(ContentPart Part, string Address, string Path);
