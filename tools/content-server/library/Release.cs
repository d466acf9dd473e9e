using System.Text.Json.Nodes;

namespace Orvu.Tools;

/// <summary>One version of a sub-app that the packer has published. The folder is read anew for each request.</summary>
internal sealed record Release(string Id, Version Version, string Folder)
{
    private const string Shelf = "subapps";
    private const string RecordFile = "record.json";
    private const string NamesFile = "names.json";

    /// <summary>Its folder as a request path.</summary>
    public string Address => $"/{Shelf}/{Id}/{Path.GetFileName(Folder)}";

    public string? Branch => (string?)Read("files/app.version.json")["branch"];

    /// <summary>By id, and newest first.</summary>
    public static IEnumerable<Release> All(string servedFolder) =>
        from subApp in Subfolders(Path.Combine(servedFolder, Shelf)).Order(StringComparer.Ordinal)
        from release in Subfolders(subApp).Select(At).OfType<Release>().OrderByDescending(release => release.Version)
        select release;

    /// <summary>Its entry for the list of sub-apps, with its segments.</summary>
    public JsonNode ReadRecord() => Read(RecordFile);

    /// <summary>What the sub-app is called in a language, if the packer was given a name for it.</summary>
    public string? NameIn(string language) =>
        File.Exists(Path.Combine(Folder, NamesFile)) ? (string?)Read(NamesFile)[language] : null;

    private static string[] Subfolders(string folder) => Directory.Exists(folder) ? Directory.GetDirectories(folder) : [];

    private static Release? At(string folder) =>
        File.Exists(Path.Combine(folder, RecordFile)) && Version.TryParse(Path.GetFileName(folder), out var version)
            ? new(Path.GetFileName(Path.GetDirectoryName(folder))!, version, folder)
            : null;

    private JsonNode Read(string name) => JsonNode.Parse(File.ReadAllBytes(Path.Combine(Folder, name)))!;
}
