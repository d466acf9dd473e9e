namespace Lumwick.Platform;

/// <summary>The assets of a source folder, read as they are. No path leads out of it.</summary>
public sealed class AssetFolder(string folder) : AssetStore
{
    private readonly string _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;

    public override bool Contains(string path) =>
        Path.GetFullPath(path, _root) is var full && full.StartsWith(_root, StringComparison.Ordinal) && File.Exists(full);

    protected override byte[] ReadFile(string path) => File.ReadAllBytes(Path.GetFullPath(path, _root));
}
