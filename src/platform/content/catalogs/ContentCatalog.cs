namespace Lumwick.Platform;

/// <summary>The location map of one catalog file: what lies where, by address.</summary>
public sealed class ContentCatalog
{
    /// <summary>The id of a sub-app's main catalog.</summary>
    public const string MainId = "main";

    public const string BundleExtension = ".bundle";

    private readonly OrderedDictionary<string, IReadOnlyList<ResourceLocation>> _locations = [];

    public ContentCatalog(string id, string appId, IReadOnlyList<string> languages, IEnumerable<ResourceLocation> locations)
    {
        (Id, AppId, Languages) = (id, appId, languages);
        foreach (var named in locations.GroupBy(location => location.Name).OrderBy(named => !IsBundleAddress(named.Key)))
            _locations.Add(named.Key, [.. named]);
    }

    public string Id { get; }

    public string AppId { get; }

    /// <summary>The codes of the languages that it has variants for.</summary>
    public IReadOnlyList<string> Languages { get; }

    /// <summary>In order, the addresses of bundles first.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<ResourceLocation>> Locations => _locations;

    public static bool IsBundleAddress(string address) => address.EndsWith(BundleExtension, StringComparison.Ordinal);
}
