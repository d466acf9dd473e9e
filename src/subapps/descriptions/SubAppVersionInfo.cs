using System.Globalization;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>The content of "app.version.json".</summary>
public class SubAppVersionInfo(string? version, string? revision, string? branch = null)
{
    private const string VersionKey = "version";
    private const string RevisionKey = "revision";
    private const string BranchKey = "branch";

    public SubAppVersionInfo()
        : this(null, null)
    {
    }

    /// <summary>Two to four numbers with dots between them. A number that is not written is lower than 0.</summary>
    public string Version { get; } = string.IsNullOrEmpty(version) ? DottedVersion.None : version;

    /// <summary>An integer that tells builds of one version apart, such as a time stamp.</summary>
    public string Revision { get; } = string.IsNullOrEmpty(revision) ? "0" : revision;

    public string? Branch { get; } = branch;

    public bool IsEmpty => Version == DottedVersion.None;

    private long RevisionNumber => long.TryParse(Revision, CultureInfo.InvariantCulture, out var number) ? number : 0;

    /// <summary>Anything but a JSON object gives the empty version.</summary>
    public static SubAppVersionInfo FromJson(LWJsonObject? value)
    {
        return new(Text(VersionKey), Text(RevisionKey), Text(BranchKey));

        string? Text(string key) => value?.AsDictionary()?.GetValueOrDefault(key)?.AsString();
    }

    /// <exception cref="FormatException">One of the two is not a dotted version.</exception>
    public bool GreaterThan(SubAppVersionInfo? other, bool compareRevision = false)
    {
        if (other is null)
            return true;

        if (Version == other.Version && !compareRevision)
            return false;

        if (!System.Version.TryParse(Version, out var mine) || !System.Version.TryParse(other.Version, out var theirs))
            throw new FormatException($"版本号错误! a: {Version}, b:{other.Version}");

        return mine != theirs ? mine > theirs : compareRevision && RevisionNumber > other.RevisionNumber;
    }

    public override string ToString() =>
        string.IsNullOrEmpty(Branch) ? $"{Version} ({Revision})" : $"{Version} ({Revision})@{Branch}";

    internal string ToJson()
    {
        var members = new Dictionary<string, string> { [VersionKey] = Version, [RevisionKey] = Revision };
        if (!string.IsNullOrEmpty(Branch))
            members[BranchKey] = Branch;

        return LWJson.Serialize(members);
    }
}
