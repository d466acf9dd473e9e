namespace Lumwick.Platform;

/// <summary>How the resource at a location is reached.</summary>
public enum ResourceProvider
{
    /// <summary>A bundle; the internal id names its file.</summary>
    Bundle,

    /// <summary>An asset or scene; the internal id is its path inside one of the bundles that it depends on.</summary>
    Bundled,

    /// <summary>A file that its user opens by path; the internal id names it.</summary>
    File,
}

/// <summary>Where one resource lies.</summary>
/// <param name="Name">Its address.</param>
public sealed record ResourceLocation(string Name, string InternalId, ResourceProvider Provider)
{
    /// <summary>The sub-app whose catalog lists it.</summary>
    public string AppId { get; init; } = "";

    /// <summary>The full names of the types that it can be loaded as. Names, so that no sub-app's class is kept alive.</summary>
    public IReadOnlyList<string> ResourceTypes { get; init; } = [];

    /// <summary>The bundles that must be open to load it.</summary>
    public IReadOnlyList<ResourceLocation> Dependencies { get; init; } = [];

    /// <summary>Whether it lists this very type; a base or derived one does not count.</summary>
    public bool Provides(Type type) => ResourceTypes.Contains(type.FullName);

    public override string ToString() => Name;
}
