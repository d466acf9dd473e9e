namespace Orvu.Packer;

/// <summary>The files of a source folder, by relative path. Hidden files, notes and build output are left out.</summary>
internal sealed class SourceTree
{
    private static readonly string[] BuildFolders = ["bin", "obj"];

    private SourceTree(IEnumerable<KeyValuePair<string, byte[]>> files) =>
        Files = new SortedDictionary<string, byte[]>(files.ToDictionary(), StringComparer.Ordinal);

    public IReadOnlyDictionary<string, byte[]> Files { get; }

    public static SourceTree Read(string folder)
    {
        if (!Directory.Exists(folder))
            throw new PackException($"{folder}: There is no such folder.");

        var files = (
            from file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            let path = Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/')
            where !IsLeftOut(path.Split('/'))
            select (Path: path, Source: file)).ToList();

        // Caught here, before the folder of the installed sub-app could differ from its archives.
        PackException.ThrowIfAny(files.Select(file => Zip.ProblemWith(file.Path)).OfType<string>());
        return new(files.Select(file => KeyValuePair.Create(file.Path, File.ReadAllBytes(file.Source))));
    }

    public SourceTree Where(Func<string, bool> keepsPath) => new(Files.Where(file => keepsPath(file.Key)));

    /// <summary>The same files, less the removed ones and with the added ones.</summary>
    public SourceTree Replacing(IEnumerable<string> removed, IReadOnlyDictionary<string, byte[]> added)
    {
        var gone = removed.ToHashSet(StringComparer.Ordinal);
        return new(Files.Where(file => !gone.Contains(file.Key) && !added.ContainsKey(file.Key)).Concat(added));
    }

    public byte[] Digest() => Fingerprint.Digest(Files);

    private static bool IsLeftOut(string[] names) => names.Any(name => name.StartsWith('.'))
        || names is [.., "README.md"]
        || (names is [SubAppLayout.CodeFolder or SubAppLayout.DaemonFolder, var folder, _, ..] && BuildFolders.Contains(folder));
}
