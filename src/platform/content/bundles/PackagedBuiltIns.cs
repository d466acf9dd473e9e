using System.IO.Compression;

namespace Lumwick.Platform;

/// <summary>The built-in resources inside the application's package.</summary>
public static class PackagedBuiltIns
{
    /// <summary>Where the package holds their bundle.</summary>
    public const string EntryName = "assets/builtin.bundle";

    /// <summary>A store for <see cref="BuiltInResources.Store"/>.</summary>
    public static AssetStore Open(string packagePath)
    {
        using var package = ZipFile.OpenRead(packagePath);
        var entry = package.GetEntry(EntryName) ?? throw new InvalidDataException($"{packagePath} has no \"{EntryName}\".");

        // Copied, because the store outlives the archive.
        var bytes = new MemoryStream();
        using (var packed = entry.Open())
            packed.CopyTo(bytes);

        return new Store(BundleFile.Open(bytes));
    }

    private sealed class Store(BundleFile file) : BundleStore
    {
        protected override IEnumerable<BundleFile> Files { get; } = [file];
    }
}
