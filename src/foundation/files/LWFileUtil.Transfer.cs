namespace Lumwick.Zorv;

// Copying and moving. A missing source is logged; other errors of the file system are thrown.
public static partial class LWFileUtil
{
    private const string MetaExtension = ".meta";
    private const string VersionControlFolder = ".svn";

    /// <summary>What <see cref="RecursiveFileAction"/> does with each file.</summary>
    public enum FileActionMode
    {
        Move,
        Copy,
    }

    /// <summary>Moves a file or a folder, replacing what is at the destination.</summary>
    /// <exception cref="IOException">One of the two paths lies inside the other. Nothing has been deleted.</exception>
    public static void Move(string source, string destination)
    {
        if (IsSamePath(source, destination) || !RequireSource(source))
            return;

        RefuseNesting(source, destination);
        RefuseNesting(destination, source);
        CreateParentDirectory(Canonical(destination));
        if (File.Exists(source))
        {
            File.Move(source, destination, overwrite: true);
            return;
        }

        DeleteDirectory(destination, recursive: true);
        Directory.Move(source, destination);
    }

    /// <summary>Copies a file, or a folder without its ".meta" files and folders.</summary>
    public static void Copy(string source, string destination, bool overwrite = true)
    {
        if (IsSamePath(source, destination) || !RequireSource(source))
            return;

        if (Directory.Exists(source))
            CopyDirectory(source, destination, overwrite);
        else
            CopyFile(source, destination, overwrite);
    }

    public static void CopyFile(string source, string destination, bool overwrite = true)
    {
        if (IsSamePath(source, destination))
            return;

        if (!File.Exists(source))
        {
            EngineLog.Error($"!IsFileExists({source})");
            return;
        }

        CreateParentDirectory(destination);
        File.Copy(source, destination, overwrite);
    }

    public static void CopyDirectory(string source, string destination, IEnumerable<string>? includeExtensions) =>
        CopyDirectory(source, destination, Including(includeExtensions));

    public static void CopyDirectory(
        string source, string destination, bool overwrite = true, string excludeExtension = MetaExtension) =>
        CopyDirectory(source, destination, [excludeExtension], [excludeExtension], overwrite);

    public static void CopyDirectory(
        string source,
        string destination,
        IEnumerable<string>? excludeFileExtensions,
        IEnumerable<string>? excludeDirExtensions,
        bool overwrite = true) =>
        CopyDirectory(source, destination, Excluding(excludeFileExtensions), Excluding(excludeDirExtensions), overwrite);

    public static void CopyDirectory(
        string source,
        string destination,
        IEnumerable<string>? excludeFileExtensions,
        Func<string, bool>? dirFilter,
        bool overwrite = true) =>
        CopyDirectory(source, destination, Excluding(excludeFileExtensions), dirFilter, overwrite);

    public static void CopyDirectory(
        string source,
        string destination,
        Func<string, bool>? fileFilter,
        IEnumerable<string>? excludeDirExtensions,
        bool overwrite = true) =>
        CopyDirectory(source, destination, fileFilter, Excluding(excludeDirExtensions), overwrite);

    /// <summary>Copies what passes the filters. Folders that end up empty, and version-control folders, are left out.</summary>
    public static void CopyDirectory(
        string source,
        string destination,
        Func<string, bool>? fileFilter,
        Func<string, bool>? dirFilter = null,
        bool overwrite = true)
    {
        if (GetFiles(source, fileFilter) is not { } files)
        {
            EngineLog.Error($"{source} 文件不存在！");
            return;
        }

        RefuseNesting(destination, source);
        Directory.CreateDirectory(destination);
        foreach (var file in files)
            CopyFile(file, TargetOf(file, destination), overwrite);

        foreach (var folder in GetDirectories(source, dirFilter)!.Where(folder => !folder.Contains(VersionControlFolder)))
        {
            var target = TargetOf(folder, destination);
            CopyDirectory(folder, target, fileFilter, dirFilter, overwrite);
            if (!Directory.EnumerateFileSystemEntries(target).Any())
                Directory.Delete(target);
        }
    }

    /// <summary>Merges a folder into the destination file by file, or copies a single file.</summary>
    public static void RecursiveCopy(string source, string destination, bool overwrite)
    {
        if (File.Exists(source))
            Copy(source, destination, overwrite);
        else
            RecursiveFileAction(source, destination, FileActionMode.Copy, overwrite);
    }

    /// <summary>
    /// Merges a folder into the destination and leaves its emptied folders. A single file always replaces its target.
    /// </summary>
    public static void RecursiveMove(string source, string destination, bool overwrite)
    {
        if (File.Exists(source))
            Move(source, destination);
        else
            RecursiveFileAction(source, destination, FileActionMode.Move, overwrite);
    }

    /// <summary>
    /// Merges one folder tree into another. A file that cannot be replaced is logged, and the next one follows.
    /// </summary>
    public static void RecursiveFileAction(string source, string destination, FileActionMode mode, bool overwrite)
    {
        if (!Directory.Exists(source) || IsSamePath(source, destination))
            return;

        RefuseNesting(destination, source);
        Action<string, string, bool> transfer = mode == FileActionMode.Copy ? File.Copy : File.Move;
        foreach (var file in Directory.GetFiles(source))
        {
            Directory.CreateDirectory(destination);
            var target = TargetOf(file, destination);
            if (!File.Exists(target))
                transfer(file, target, false);
            else if (overwrite)
                Guarded.Call(file, target, (from, to) => transfer(from, to, true));
        }

        foreach (var folder in Directory.GetDirectories(source))
            RecursiveFileAction(folder, TargetOf(folder, destination), mode, overwrite);
    }

    private static bool RequireSource(string source)
    {
        var exists = Path.Exists(source);
        if (!exists)
            EngineLog.Error($"找不到源文件(夹):{source}");

        return exists;
    }

    private static void RefuseNesting(string inner, string outer)
    {
        var outerPrefix = Canonical(outer).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (Canonical(inner).StartsWith(outerPrefix, StringComparison.Ordinal))
            throw new IOException($"\"{inner}\" lies inside \"{outer}\", so neither can be moved or copied onto the other.");
    }

    private static bool IsSamePath(string first, string second) => first == second || Canonical(first) == Canonical(second);

    private static string Canonical(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));

    private static string TargetOf(string entry, string destination) => Path.Join(destination, Path.GetFileName(entry));
}
