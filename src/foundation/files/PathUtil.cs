namespace Lumwick.Zorv;

/// <summary>Joins path segments with "/". A rooted segment replaces everything before it.</summary>
public static class PathUtil
{
    private static readonly char[] InvalidCharacters = Path.GetInvalidPathChars();

    public static string Build(string path, params string[] paths)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(paths);
        return paths.Length == 0 ? path : WithSlashes(paths.Aggregate(path, CombineInternal));
    }

    public static string Combine(string path, params string[] paths) => Build(path, paths);

    public static string CombineInternal(string path1, string path2)
    {
        ArgumentNullException.ThrowIfNull(path1);
        ArgumentNullException.ThrowIfNull(path2);
        if (path1.Length == 0 || path2.Length == 0)
            return path1 + path2;

        return CombinePathNoCheck(Checked(path1, nameof(path1)), Checked(path2, nameof(path2)));
    }

    public static string CombinePathNoCheck(string path1, string path2)
    {
        if (path2.Length == 0)
            return path1;

        if (path1.Length == 0 || Path.IsPathRooted(path2))
            return path2;

        return Path.EndsInDirectorySeparator(path1) ? path1 + path2 : $"{path1}/{path2}";
    }

    /// <summary>Whether a path that is joined to a folder never leaves it, by being rooted or through its ".." parts.</summary>
    public static bool StaysInside(string relativePath)
    {
        var path = WithSlashes(relativePath);
        if (Path.IsPathRooted(path))
            return false;

        var depth = 0;
        foreach (var name in path.Split('/').Where(name => name is not ("" or ".")))
        {
            depth += name == ".." ? -1 : 1;
            if (depth < 0)
                return false;
        }

        return true;
    }

    private static string Checked(string path, string name) => path.AsSpan().ContainsAny(InvalidCharacters)
        ? throw new ArgumentException($"Illegal characters in {name}.")
        : WithSlashes(path);

    private static string WithSlashes(string path) => path.Replace('\\', '/');
}
