using System.Text.RegularExpressions;

namespace Orvu.Packer;

/// <summary>A scene at which a sub-app can be entered.</summary>
public sealed record SubAppEntry(string Label, string ResKey);

/// <summary>What "subapp.json" says.</summary>
public sealed partial record SubAppDescription(
    string Id, string Version, string Revision, string? Branch, IReadOnlyList<SubAppEntry> Entries)
{
    /// <summary>The registry deletes an installed sub-app of a lower version when the application starts.</summary>
    private static readonly Version MinimumVersion = new(3, 0, 0);

    /// <summary>Whose name a device of another language is shown.</summary>
    private const string DefaultLanguage = "en";

    /// <summary>What the server's list calls it where it has no name in the device's language.</summary>
    public string? Name { get; init; }

    /// <summary>Its name in each language that "name" gives one for, by language code.</summary>
    public IReadOnlyDictionary<string, string> Names { get; init; } = new Dictionary<string, string>();

    public IReadOnlyList<string> Tags { get; init; } = [];

    /// <summary>A device whose main sub-app is older takes no update of this one.</summary>
    public string? LowestMainVersion { get; init; }

    internal static SubAppDescription Read(SourceTree sources)
    {
        using var store = new SourceStore(sources);
        if (!store.Contains(SubAppLayout.DescriptionFile))
            throw new PackException($"{SubAppLayout.DescriptionFile}: A sub-app's source folder must have this file.");

        try
        {
            return Read(DataValue.Parse(store.Open(SubAppLayout.DescriptionFile)));
        }
        catch (AuthoredDataException failure)
        {
            throw new PackException(failure.Message);
        }
    }

    private static SubAppDescription Read(DataValue json)
    {
        CheckKeys(json, "id", "version", "revision", "branch", "entries", "name", "tags", "lowestMainVersion");
        var names = json["name"] is { } name ? ReadNames(name) : [];
        return new(
            ReadId(Require(json, "id")),
            ReadVersion(Require(json, "version")),
            json["revision"] is { } revision ? ReadRevision(revision) : "0",
            json["branch"]?.Text,
            ReadEntries(Require(json, "entries")))
        {
            Name = names.GetValueOrDefault(DefaultLanguage) ?? names.Values.FirstOrDefault(),
            Names = names,
            Tags = [.. json["tags"]?.Items.Select(ReadTag) ?? []],
            LowestMainVersion = json["lowestMainVersion"] is { } lowest ? ReadVersion(lowest) : null,
        };
    }

    private static string ReadId(DataValue id) =>
        ValidId().IsMatch(id.Text)
            ? id.Text
            : throw id.Error("An id is at least three letters, digits, \"_\" or \"-\", with single dots between them.");

    private static string ReadVersion(DataValue version)
    {
        if (!System.Version.TryParse(version.Text, out var parsed))
            throw version.Error($"Expected a version such as \"{MinimumVersion}\".");

        return parsed >= MinimumVersion
            ? parsed.ToString()
            : throw version.Error($"A sub-app below version {MinimumVersion} would be deleted at the next start.");
    }

    /// <summary>A name is one text for every language, or an object of texts by language code.</summary>
    private static Dictionary<string, string> ReadNames(DataValue name)
    {
        if (name.Kind == System.Text.Json.JsonValueKind.String)
            return new() { [DefaultLanguage] = name.Text };

        var names = name.Members.ToDictionary(member => member.Key, member => member.Value.Text, StringComparer.Ordinal);
        return names.Count > 0 ? names : throw name.Error("Expected a name, or names by language code.");
    }

    private static string ReadTag(DataValue tag) => tag.Text.Contains(',') ? throw tag.Error("A tag holds no comma.") : tag.Text;

    private static string ReadRevision(DataValue revision) =>
        long.TryParse(revision.Text, out _) ? revision.Text : throw revision.Error("Expected a whole number in a text.");

    private static List<SubAppEntry> ReadEntries(DataValue entries) =>
        entries.Items.Select(ReadEntry).ToList() is [_, ..] found ? found : throw entries.Error("A sub-app needs an entry scene.");

    private static SubAppEntry ReadEntry(DataValue entry)
    {
        CheckKeys(entry, "label", "resKey");
        return new(entry["label"]?.Text ?? "", Require(entry, "resKey").Text);
    }

    private static DataValue Require(DataValue json, string key) => json[key] ?? throw json.Error($"\"{key}\" is missing.");

    private static void CheckKeys(DataValue json, params string[] known)
    {
        if (json.Members.FirstOrDefault(member => !known.Contains(member.Key)).Value is { } unknown)
            throw unknown.Error($"Expected one of {string.Join(", ", known)}.");
    }

    [GeneratedRegex(@"^(?=.{3})[A-Za-z0-9_-]+(\.[A-Za-z0-9_-]+)*\z")]
    private static partial Regex ValidId();
}
