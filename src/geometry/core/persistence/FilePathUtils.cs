namespace Tarnel;

/// <summary>Whether one directory lies inside another, and free file names.</summary>
public static class FilePathUtils
{
    /// <summary>
    /// True when <paramref name="parent"/> is <paramref name="child"/> or one of its ancestors; false for a null child.
    /// </summary>
    public static bool IsBaseOf(DirectoryInfo? child, DirectoryInfo parent)
    {
        for (var directory = child; directory is not null; directory = directory.Parent)
        {
            if (string.Equals(Trimmed(directory.FullName), Trimmed(parent.FullName), StringComparison.Ordinal))
                return true;
        }

        return false;
    }

    /// <summary>
    /// A file name that no file of the directory has: name.ext, else "name 0.ext", "name 1.ext", ... Nothing is created.
    /// </summary>
    public static string GetFileName(DirectoryInfo directoryInfo, string name, string ext)
    {
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in directoryInfo.EnumerateFiles())
            taken.Add(file.Name);

        var candidate = $"{name}.{ext}";
        for (var count = 0; taken.Contains(candidate); count++)
            candidate = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}.{2}", name, count, ext);

        return candidate;
    }

    // A directory given with a trailing separator is the same directory.
    private static string Trimmed(string path) => Path.TrimEndingDirectorySeparator(path);
}
