namespace Lumwick.Platform;

/// <summary>The assets of some open bundles. The first bundle that holds a path gives it.</summary>
internal abstract class BundleStore : AssetStore
{
    protected abstract IEnumerable<BundleFile> Files { get; }

    public override bool Contains(string path) => Files.Any(file => file.Contains(path));

    protected override byte[] ReadFile(string path) => Files.First(file => file.Contains(path)).Read(path);
}
