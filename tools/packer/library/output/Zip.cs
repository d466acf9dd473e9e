using System.IO.Compression;
using Lumwick.Zorv;

namespace Orvu.Packer;

/// <summary>Writes zip files whose bytes depend on nothing but the names and contents of their entries.</summary>
internal static class Zip
{
    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <exception cref="PackException">A name would be unpacked to another place than it says, or to the place of another.</exception>
    public static byte[] Write(IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        var entries = files.ToList();
        Check(entries.ConvertAll(file => file.Key));
        var bytes = new MemoryStream();
        using (var archive = new ZipArchive(bytes, ZipArchiveMode.Create))
        {
            foreach (var (path, content) in entries.OrderBy(file => file.Key, StringComparer.Ordinal))
            {
                var entry = archive.CreateEntry(path);
                entry.LastWriteTime = EntryTime;
                using var stream = entry.Open();
                stream.Write(content);
            }
        }

        return bytes.ToArray();
    }

    /// <summary>Why a path cannot be an entry of an archive, since it would be unpacked elsewhere; null when it can.</summary>
    public static string? ProblemWith(string path) => ArchiveEntries.PathOf(path) == path
        ? null
        : $"{path}: An archive cannot hold this name, since it would be unpacked elsewhere; \"\\\" separates folders.";

    /// <summary>
    /// Holds the names to the rule by which archives are unpacked: "\" separates folders, and each file has a place of its own.
    /// </summary>
    private static void Check(List<string> names)
    {
        PackException.ThrowIfAny(names.Select(ProblemWith).OfType<string>());
        try
        {
            ArchiveEntries.CheckPlaces(names, "the archive");
        }
        catch (InvalidDataException clash)
        {
            throw new PackException(clash.Message);
        }
    }
}
