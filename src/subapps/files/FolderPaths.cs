namespace Lumwick.Orvu.SubAppSys;

/// <summary>Takes paths apart, and tells whether a name from outside is safe to join to a folder.</summary>
/// <remarks>Packaged paths are URLs, whose slashes <see cref="Path"/> would collapse.</remarks>
internal static class FolderPaths
{
    private static readonly char[] Separators = ['/', '\\'];

    /// <summary>Whether the text names one direct child of a folder.</summary>
    public static bool IsPlainName(string? name) => name is not (null or "" or "." or "..") && name.IndexOfAny(Separators) < 0;

    public static string CheckedId(string id)
    {
        if (string.IsNullOrEmpty(id))
            throw new ArgumentNullException(nameof(id));

        return IsPlainName(id) ? id : throw new ArgumentException($"The id \"{id}\" is not a folder name.", nameof(id));
    }

    /// <summary>Whether a relative path from outside names something inside the folder, and not the folder itself.</summary>
    public static bool IsBelow(string folder, string relativePath) =>
        PathUtil.StaysInside(relativePath) && Path.GetRelativePath(folder, Path.Combine(folder, relativePath)) != ".";

    /// <summary>What follows the folder in the path; null when the path does not lie below it.</summary>
    public static string? Below(string? folder, string path)
    {
        if (string.IsNullOrEmpty(folder))
            return null;

        var prefix = folder.EndsWith('/') ? folder : folder + "/";
        return path.StartsWith(prefix, StringComparison.Ordinal) ? path[prefix.Length..] : null;
    }

    public static string NameOf(string path) => path.TrimEnd('/').Split('/')[^1];

    public static string ParentOf(string path) => path.LastIndexOfAny(Separators) is > 0 and var end ? path[..end] : ".";
}
