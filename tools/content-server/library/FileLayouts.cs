namespace Orvu.Tools;

/// <summary>Lets the one served folder stand for four hosts: two mirrors, the hot-fix host and the resource server.</summary>
internal sealed class FileLayouts(string folder)
{
    /// <summary>The first folder of each mirror's addresses, in the order of their numbers.</summary>
    public static readonly string[] Mirrors = ["mirror1", "mirror2"];

    /// <summary>The path in the served folder that a request means.</summary>
    public string Resolve(string requestPath)
    {
        var resolved = requestPath.Split('/', StringSplitOptions.RemoveEmptyEntries) switch
        {
            [var mirror, .. var path] when Mirrors.Contains(mirror) => "/" + string.Join('/', path),
            ["debug" or "release", var kind, var name, _, var version, _, var file] => RepairFile(Find(kind, name, version), file),
            ["3D", "orvu-projs", .. var path, var file] => ResourceFile(ResourceRelease(path), file),
            _ => null,
        };
        return resolved ?? requestPath;
    }

    // A file's whole path comes as one escaped segment, whose slashes the web server leaves escaped.
    private static string? RepairFile(Release? release, string file) => (release, file) switch
    {
        (null, _) => null,
        (_, "manifest.json") => $"{release.Address}/{file}",
        _ => $"{release.Address}/files/{file.Replace("%2F", "/", StringComparison.OrdinalIgnoreCase)}",
    };

    // One archive serves as both fidelities.
    private static string? ResourceFile(Release? release, string file) =>
        release is null ? null : $"{release.Address}/{(file is ['x', '2' or '4', '_', .. var name] ? name : file)}";

    private Release? ResourceRelease(string[] path) => path switch
    {
        ["subapp", var id, _, var version] => Find("subapp", id, version),
        ["standalone", var id] => Releases("standalone", id).FirstOrDefault(),
        ["main", var project, var branch, _] => Releases("main", project).FirstOrDefault(release => release.Branch == branch),
        _ => null,
    };

    private Release? Find(string kind, string name, string version) =>
        Releases(kind, name).FirstOrDefault(release => release.Version.ToString() == version);

    private IEnumerable<Release> Releases(string kind, string name) =>
        Release.All(folder).Where(release => release.Id == (kind == "main" ? $"{name}.main" : name));
}
