using System.IO.Compression;

namespace Lumwick.Zorv;

/// <summary>
/// How every road that writes or unpacks an archive reads the names of its entries: "\" separates folders as "/" does, and
/// each file lands below the target folder, in a place of its own.
/// </summary>
public static class ArchiveEntries
{
    private static readonly char[] Separators = ['/', '\\'];
    private static readonly char[] InvalidCharacters = Path.GetInvalidPathChars();

    /// <summary>Whether the entry stands for a folder, which unpacking leaves to the files that it holds.</summary>
    public static bool IsFolder(string entryName) => entryName is [.., '/' or '\\'];

    /// <summary>
    /// The path below the target folder that a file entry names, its names joined with "/"; null when it is rooted, leads out
    /// of the folder, names the folder itself or holds a character that no path may hold.
    /// </summary>
    public static string? PathOf(string entryName)
    {
        if (entryName.Length == 0 || entryName.AsSpan().ContainsAny(InvalidCharacters) || Separators.Contains(entryName[0]))
            return null;

        var names = new List<string>();
        foreach (var name in entryName.Split(Separators))
        {
            switch (name)
            {
                case "" or ".":
                    continue;
                case ".." when names.Count == 0:
                    return null;
                case "..":
                    names.RemoveAt(names.Count - 1);
                    break;
                default:
                    names.Add(name);
                    break;
            }
        }

        return names.Count == 0 ? null : string.Join('/', names);
    }

    /// <summary>The file entries of an archive with their paths below the target folder, in the archive's order.</summary>
    /// <exception cref="InvalidDataException">
    /// An entry has no path of its own below the folder: it leads out, names the folder itself, names a file that another
    /// entry names too, or a file that another entry takes for a folder.
    /// </exception>
    public static List<(int Index, ZipArchiveEntry Entry, string Path)> FilesOf(ZipArchive archive, string targetDir)
    {
        var files = new List<(int, ZipArchiveEntry, string)>();
        foreach (var (index, entry) in archive.Entries.Index())
        {
            if (!IsFolder(entry.FullName))
                files.Add((index, entry, PathOf(entry.FullName) ?? throw Unsafe(entry.FullName, targetDir)));
        }

        CheckPlaces(files.Select(file => file.Item3), targetDir);
        return files;
    }

    /// <summary>Refuses paths of which two would be one file, or of which one would be a folder of another.</summary>
    /// <exception cref="InvalidDataException">
    /// Two paths name one file, or one names a file that another takes for a folder.
    /// </exception>
    public static void CheckPlaces(IEnumerable<string> paths, string targetDir)
    {
        var (files, folders) = (new HashSet<string>(StringComparer.Ordinal), new HashSet<string>(StringComparer.Ordinal));
        foreach (var path in paths)
        {
            if (!files.Add(path))
                throw new InvalidDataException($"Two entries would write \"{path}\" in {targetDir}.");
            if (folders.Contains(path))
                throw Clash(path, targetDir);

            for (var end = path.IndexOf('/'); end > 0; end = path.IndexOf('/', end + 1))
            {
                var folder = path[..end];
                if (files.Contains(folder))
                    throw Clash(folder, targetDir);

                folders.Add(folder);
            }
        }
    }

    private static InvalidDataException Unsafe(string entryName, string targetDir) =>
        new($"The entry \"{entryName}\" leads out of {targetDir}, or names the folder itself.");

    private static InvalidDataException Clash(string path, string targetDir) =>
        new($"One entry would write \"{path}\" in {targetDir} as a file, and another as a folder.");
}
