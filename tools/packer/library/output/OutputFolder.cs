/*
 * Guards, checks and swaps the folder that holds a packed sub-app. The constructor refuses a
 * folder that is unfit to be replaced, ReadIfCurrent returns the files if the stamp beside the
 * folder still matches them, and Replace builds a new folder and then writes that stamp. Each
 * stamp line holds a hash, a part key and a path.
 */
using static System.IO.Path;

namespace Orvu.Packer;

/// <summary>The folder of a packed sub-app. It is replaced as a whole, and only when the new one is complete.</summary>
internal sealed class OutputFolder
{
    private const char Separator = '\t';

    private readonly Stamp _stamp;

    public OutputFolder(string folder, string sourceFolder)
    {
        // Without the trimming, "out/" would put the staged folder and the stamp inside the output
        // instead of beside it.
        Path = TrimEndingDirectorySeparator(GetFullPath(folder));
        _stamp = new(Path);
        if (IsInside(Path, sourceFolder) || IsInside(sourceFolder, Path))
            throw new PackException($"{Path}: The output and the sources must not lie inside one another.");

        // A missing or empty folder passes; any other must hold the structure file.
        if (Directory.Exists(Path) && Directory.EnumerateFileSystemEntries(Path).Any() && !Holds(DescriptionStep.StructureFile))
            throw new PackException($"{Path}: This folder would be replaced, but it holds something else than a packed sub-app.");
    }

    public string Path { get; }

    /// <summary>The files, when they were made from these inputs and nobody has touched them since.</summary>
    public List<PackedFile>? ReadIfCurrent(string inputs)
    {
        if (_stamp.Read(inputs) is not { } lines)
            return null;

        // ReadListed gives null for a missing or altered file and OfType drops it, so a lower
        // count means that one line failed.
        var files = lines.Select(ReadListed).OfType<PackedFile>().ToList();
        return files.Count == lines.Length ? files : null;
    }

    public void Replace(IReadOnlyList<PackedFile> files, string inputs)
    {
        var staged = Path + ".staged";
        // An interrupted run may have left files here, which would otherwise move into the output.
        Delete(staged);
        foreach (var file in files)
        {
            var target = Combine(staged, file.Path);
            Directory.CreateDirectory(GetDirectoryName(target)!);
            File.WriteAllBytes(target, file.Bytes);
        }

        Delete(Path);
        Directory.Move(staged, Path);
        _stamp.Write(inputs, files.Select(file => string.Join(Separator, Fingerprint.Of(file.Bytes), file.PartKey, file.Path)));
    }

    /// <summary>
    /// The same folder gives "." and counts as inside. A sibling gives "../other", and another
    /// drive gives a rooted path; neither does.
    /// </summary>
    private static bool IsInside(string path, string folder) =>
        GetRelativePath(folder, path) is var relative
        && !IsPathRooted(relative)
        && relative.Split(DirectorySeparatorChar)[0] != "..";

    private static void Delete(string folder)
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    private bool Holds(string path) => File.Exists(Combine(Path, path));

    private PackedFile? ReadListed(string line)
    {
        // The limit of three keeps a tab within the path. A null part key was joined as empty text
        // and is turned back into null below.
        if (line.Split(Separator, 3) is not [var hash, var partKey, var path] || !Holds(path))
            return null;

        var bytes = File.ReadAllBytes(Combine(Path, path));
        return Fingerprint.Of(bytes) == hash ? new(path, partKey.Length == 0 ? null : partKey, bytes) : null;
    }
}
