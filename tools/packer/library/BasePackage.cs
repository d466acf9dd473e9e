namespace Orvu.Packer;

/// <summary>The application's package: a zip file of the built-in resources, the embedded sub-apps and plain files.</summary>
public sealed class BasePackage
{
    public const string FileName = "base.apk";

    private const string Assets = "assets";

    public required PackedSubApp Main { get; init; }

    /// <summary>The other sub-apps that come with the application.</summary>
    public IReadOnlyList<PackedSubApp> Embedded { get; init; } = [];

    /// <summary>The sources of the built-in resources.</summary>
    public required string BuiltInFolder { get; init; }

    /// <summary>Files that are packaged as they are, such as "zorv.cfg".</summary>
    public required string FilesFolder { get; init; }

    /// <summary>Replaces the package. False when it was up to date.</summary>
    /// <exception cref="PackException">Something is wrong with the built-in resources; the package is as it was.</exception>
    public bool Write(string path)
    {
        var builtIns = SourceTree.Read(BuiltInFolder);
        var entries = CollectEntries();
        var inputs = Fingerprint.OfInputs([builtIns.Digest(), Fingerprint.Digest(entries)]);
        var stamp = new Stamp(path);
        if (File.Exists(path) && stamp.Read(inputs) is [var written] && written == Fingerprint.Of(File.ReadAllBytes(path)))
            return false;

        entries.Add(new(PackagedBuiltIns.EntryName, BundleOf(builtIns)));
        var package = Zip.Write(entries);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        AtomicFile.Write(path, package);
        stamp.Write(inputs, [Fingerprint.Of(package)]);
        return true;
    }

    private static byte[] BundleOf(SourceTree builtIns)
    {
        using var workbench = new Workbench(builtIns, assemblies: []);
        var assets = workbench.Import(builtIns, visit: _ => { });
        return BundleFile.Write("builtin", [], assets.ToDictionary(asset => asset.Path, asset => asset.Bytes));
    }

    private List<KeyValuePair<string, byte[]>> CollectEntries()
    {
        var entries = Embedded.SelectMany(subApp => Under($"{Assets}/subapp/{subApp.Description.Id}", subApp.Contents))
            .Concat(Under($"{Assets}/app-launch", Main.Contents))
            .Concat(Under(Assets, SourceTree.Read(FilesFolder).Files))
            .ToList();

        PackException.ThrowIfAny(entries.CountBy(entry => entry.Key, StringComparer.OrdinalIgnoreCase)
            .Where(name => name.Value > 1)
            .Select(name => $"{name.Key}: The package would hold this file twice."));
        return entries;

        static IEnumerable<KeyValuePair<string, byte[]>> Under(string folder, IEnumerable<KeyValuePair<string, byte[]>> files) =>
            files.Select(file => KeyValuePair.Create($"{folder}/{file.Key}", file.Value));
    }
}
