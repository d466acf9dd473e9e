namespace Lumwick.Orvu.Kits;

/// <summary>
/// Folders made and emptied on demand, and the parts of file paths. A normalised path has "/" for every backslash; a
/// standard one is also trimmed.
/// </summary>
public static class IOExtension
{
    public static string MakePathStandard(this string path) => path.Trim().Replace('\\', '/');

    public static string CombinePath(this string path, string other) => Path.Combine(path, other);

    public static string CreateDirIfNotExists(this string dir)
    {
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static string CreateDirIfNotExists4FilePath(this string path)
    {
        MakeFileDirectoryExist(path);
        return path;
    }

    public static void MakeDirectoryExist(this string dir) => Directory.CreateDirectory(dir);

    public static void MakeFileDirectoryExist(this string path)
    {
        if (Path.GetDirectoryName(path) is { Length: > 0 } folder)
            Directory.CreateDirectory(folder);
    }

    public static void DeleteDirIfExists(this string dir)
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }

    /// <summary>Leaves an empty folder, whether there was one or not.</summary>
    public static void EmptyDirIfExists(this string dir)
    {
        DeleteDirIfExists(dir);
        Directory.CreateDirectory(dir);
    }

    /// <summary>Whether there was a file to delete.</summary>
    public static bool DeleteFileIfExists(this string path)
    {
        if (!File.Exists(path))
            return false;

        File.Delete(path);
        return true;
    }

    /// <summary>The standard path up to its last "/"; empty when it has none.</summary>
    public static string GetDirectoryName(this string path)
    {
        var standard = path.MakePathStandard();
        var slash = standard.LastIndexOf('/');
        return slash < 0 ? "" : standard[..slash];
    }

    /// <summary>The standard path after its last separator, or all of it.</summary>
    public static string GetFileName(this string path, string separator) => After(path.MakePathStandard(), separator);

    public static string GetFilePathWithoutExtention(this string path)
    {
        var dot = path.LastIndexOf('.');
        return dot < 0 ? path : path[..dot];
    }

    public static string GetFileNameWithoutExtention(this string path, string separator = "/") =>
        path.GetFileName(separator).GetFilePathWithoutExtention();

    public static string GetPathParentFolder(this string path) => path.Length == 0 ? "" : Path.GetDirectoryName(path) ?? "";

    /// <summary>The normalised path after its last "/", or all of it.</summary>
    public static string GetFileName(this string path) => After(Normalised(path), "/");

    public static string GetFileNameWithoutExtend(this string path) => path.GetFileName().GetFilePathWithoutExtention();

    /// <summary>From the last "." on, the point included; empty when there is none.</summary>
    public static string GetFileExtendName(this string path)
    {
        var dot = path.LastIndexOf('.');
        return dot < 0 ? "" : path[dot..];
    }

    /// <summary>The normalised path up to and with its last "/"; empty when there is none.</summary>
    public static string GetDirPath(this string path)
    {
        var normalised = Normalised(path);
        var slash = normalised.LastIndexOf('/');
        return slash < 0 ? "" : normalised[..(slash + 1)];
    }

    /// <summary>The last folder's name: of a/b/c/ and of a/b/c alike, c.</summary>
    public static string GetLastDirName(this string path)
    {
        var parts = Normalised(path).Split('/');
        return path.EndsWith('/') && parts.Length > 1 ? parts[^2] : parts[^1];
    }

    /// <summary>
    /// The full paths of the folder's files that end with the suffix (any case), then those of its sub-folders when recursive;
    /// empty for a missing folder.
    /// </summary>
    public static List<string> GetDirSubFilePathList(this string dir, bool isRecursive = true, string suffix = "")
    {
        var found = new List<string>();
        if (!Directory.Exists(dir))
            return found;

        foreach (var file in Directory.GetFiles(dir))
        {
            var full = Path.GetFullPath(file);
            if (suffix.Length == 0 || full.EndsWith(suffix, StringComparison.CurrentCultureIgnoreCase))
                found.Add(full);
        }

        if (isRecursive)
        {
            foreach (var folder in Directory.GetDirectories(dir))
                found.AddRange(folder.GetDirSubFilePathList(isRecursive: true, suffix));
        }

        return found;
    }

    /// <summary>There is no file browser to open on the device.</summary>
    public static void OpenFolder(this string path)
    {
    }

    private static string Normalised(string path) => path.Replace('\\', '/');

    private static string After(string path, string separator)
    {
        var at = path.LastIndexOf(separator, StringComparison.Ordinal);
        return at < 0 ? path : path[(at + separator.Length)..];
    }
}
