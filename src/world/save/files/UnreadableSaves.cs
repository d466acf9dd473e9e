using System.Globalization;

namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// Keeps a save that would not open beside it before a backup takes its place, so that what only it held can still be
/// recovered by hand. The newest few are kept, numbered upwards, under names that no save and no backup ever has.
/// </summary>
internal static class UnreadableSaves
{
    public const int Kept = 3;

    private const string Infix = ".unreadable.";

    /// <summary>The place of the save's copy with that number.</summary>
    public static string PathOf(string save, int number) => save + Infix + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Copies the save to the next free number and removes the older copies beyond the newest few. A save that the newest copy
    /// holds already, which a start that failed again finds, is not copied twice.
    /// </summary>
    /// <returns>Where the save is kept.</returns>
    /// <exception cref="FolderNotFlushedException">The copy is made, but may not outlast a power cut.</exception>
    /// <exception cref="IOException">The copy cannot be made, as on a full disk; the save is left as it is.</exception>
    public static string Keep(string save)
    {
        var kept = KeptOf(save, out var highest);
        if (kept.Count > 0 && HoldsTheSame(kept[^1].Path, save))
        {
            // The start that made it may have failed to flush its folder.
            HostFile.MakeLast(kept[^1].Path);
            return kept[^1].Path;
        }

        var number = highest + 1;
        while (Path.Exists(PathOf(save, number)))
            number++;

        var path = PathOf(save, number);
        using (var source = File.OpenRead(save))
            HostFile.Replace(path, source.CopyTo);

        kept.Add((number, path));
        for (var i = 0; i < kept.Count - Kept; i++)
            TryDelete(kept[i].Path);

        return path;
    }

    /// <summary>
    /// The plain files that hold copies of the save, oldest first, and the highest number that any entry of such a name has:
    /// a directory or a link there is no copy of this class's, and is left alone.
    /// </summary>
    private static List<(int Number, string Path)> KeptOf(string save, out int highest)
    {
        highest = 0;
        var kept = new List<(int Number, string Path)>();
        var folder = Path.GetDirectoryName(save)!;
        var prefix = Path.GetFileName(save) + Infix;
        // Not by a pattern, which a save id that holds "?" or "*" would widen to the copies of other saves.
        foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos())
        {
            if (!entry.Name.StartsWith(prefix, StringComparison.Ordinal)
                || NumberOf(entry.Name.AsSpan(prefix.Length)) is not { } number)
            {
                continue;
            }

            highest = Math.Max(highest, number);
            if (entry is FileInfo && entry.LinkTarget is null)
                kept.Add((number, entry.FullName));
        }

        kept.Sort((a, b) => a.Number.CompareTo(b.Number));
        return kept;
    }

    /// <summary>The number that ends a name, written as this class writes it; null for any other ending.</summary>
    private static int? NumberOf(ReadOnlySpan<char> ending) =>
        ending is [>= '1' and <= '9', ..]
        && int.TryParse(ending, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
        && number < int.MaxValue
            ? number
            : null;

    private static bool HoldsTheSame(string kept, string save)
    {
        var (a, b) = (new FileInfo(kept), new FileInfo(save));
        return a.Length == b.Length && File.ReadAllBytes(kept).AsSpan().SequenceEqual(File.ReadAllBytes(save));
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // It is tried again after the next copy.
        }
    }
}
