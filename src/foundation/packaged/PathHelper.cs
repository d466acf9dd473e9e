using System.Text.RegularExpressions;

namespace Lumwick.Zorv;

/// <summary>The path rules of packaged assets: one "/"-rooted form, whatever separators and dots the caller used.</summary>
public class PathHelper
{
    private static readonly char[] Separators = ['/', '\\'];

    private protected PathHelper()
    {
    }

    /// <exception cref="IOException">The path climbs above its root, or holds an invalid character.</exception>
    public static string NormalizeRelativePath(string? relative, bool forceTrailingSlash = false)
    {
        if (string.IsNullOrEmpty(relative))
            throw new ArgumentException("Empty or null", nameof(relative));

        var path = relative is ['"', _, .., '"'] ? relative.AsSpan()[1..^1] : relative;
        var names = new List<string>();
        var endsInName = false;
        foreach (var range in path.SplitAny(Separators))
        {
            var segment = path[range].ToString();
            endsInName = segment is not ("" or "." or "..");
            if (endsInName)
                names.Add(segment.All(IsValidCharacter) ? segment : throw new IOException("Invalid characters"));
            else if (segment == ".." && names.Count == 0)
                throw new IOException($"Invalid path: double dot error (before {range.End})");
            else if (segment == "..")
                names.RemoveAt(names.Count - 1);
        }

        if (forceTrailingSlash || !endsInName)
            names.Add("");

        return "/" + string.Join('/', names);
    }

    /// <summary>The path up to and including the last "/" before its final name; null when there is none.</summary>
    public static string? GetDirectoryName(string path)
    {
        var slash = path.AsSpan(0, Math.Max(path.Length - 1, 0)).LastIndexOf('/');
        return slash < 0 ? null : path[..(slash + 1)];
    }

    public static bool IsDirectorySeparator(char c) => c is '/' or '\\';

    /// <summary>Reduces a run of trailing separators to its last one.</summary>
    public static string FixTrailingDirectorySeparators(string path) =>
        path is [.., '/' or '\\', '/' or '\\'] ? path.TrimEnd(Separators) + path[^1] : path;

    public static string CombineSlash(string a, string b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (b.StartsWith('/'))
            return b;

        return a.Length == 0 || b.Length == 0 || IsDirectorySeparator(a[^1]) ? a + b : $"{a}/{b}";
    }

    public static bool IsValidCharacter(char c) => c is >= ' ' and not ('"' or '<' or '>' or '|' or '*' or ':' or '?');

    /// <summary>Matches whole names in any letter case; "*" stands for any text and "?" for one character.</summary>
    public static Regex WildcardToRegex(string pattern) =>
        new($"^{Regex.Escape(pattern).Replace(@"\*", ".*").Replace(@"\?", ".")}$", RegexOptions.IgnoreCase);
}

/// <summary>Holds the other name under which sub-app code knows <see cref="PathHelper"/>.</summary>
public static class PackagedAssets
{
    /// <inheritdoc/>
    public abstract class PathUtil : PathHelper;
}
