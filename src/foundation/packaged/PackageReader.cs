using System.IO.Compression;
using Lumwick.Orvu;

namespace Lumwick.Zorv;

/// <summary>
/// The installed package files and their index. Archives open on first use and stay open; any thread may read them.
/// </summary>
internal sealed class PackageReader : IDisposable
{
    private const string IndexFileName = "_assets.cache";
    private const string BasePackageName = "base.apk";
    private const string AssetsFolder = "assets";

    private static readonly string[] IndexedFiles = ["assets/zorv.cfg", "assets/airtest.json", "assets/google-asset-config.json"];

    private static readonly string[] IndexedPrefixes =
        ["assets/subapp", "assets/app-launch", "assets/CommonData", "assets/U2dApp", "assets/U2dFramework", "assets/lwu"];

    // The entries of an archive share its file position, so opening and reading them must take turns.
    private readonly Lock _gate = new();
    private readonly Dictionary<int, ZipArchive> _archives = [];
    private readonly string _folder;

    private PackageReader(string folder, PackageIndex index) => (_folder, Index) = (folder, index);

    public PackageIndex Index { get; }

    public string Root => $"{_folder}/{(Index.zipPaths is [var only] ? only : BasePackageName)}";

    /// <summary>
    /// Takes the stored index when it still fits the package; otherwise scans the package and stores a new one.
    /// </summary>
    public static PackageReader Open()
    {
        var folder = Path.GetDirectoryName(Paths.Package) ?? "";
        var indexPath = Path.Combine(Paths.Persistent, IndexFileName);
        var wanted = PackageIndex.For(folder);
        if (PackageIndex.Load(indexPath) is { } stored)
        {
            var isCurrent = wanted.Matches(stored);
            FinalStreamingAssetsLoader.Init(useCache: isCurrent);
            if (isCurrent)
                return new(folder, stored);
        }

        var reader = new PackageReader(folder, wanted);
        try
        {
            reader.ScanPackages();
            wanted.Save(indexPath);
        }
        catch
        {
            reader.Dispose();
            throw;
        }

        EngineLog.Info($"[PackagedAssets] Save cache to: {indexPath}");
        return reader;
    }

    public string ReadPathOf(EntryInfo entry) => $"jar:file://{PackagePath(entry.zipIndex)}!/{AssetsFolder}{entry.fullName}";

    public Stream OpenRead(EntryInfo entry)
    {
        lock (_gate)
            return new CustomStream(Archive(entry.zipIndex).Entries[(int)entry.entryIndex].Open(), entry.size, _gate);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var archive in _archives.Values)
                archive.Dispose();
        }
    }

    private static bool IsIndexed(string name) => IndexedFiles.Contains(name)
        || (!name.EndsWith('/') && IndexedPrefixes.Any(prefix => name.StartsWith(prefix, StringComparison.Ordinal)));

    private string PackagePath(int zipIndex) => $"{_folder}/{Index.zipPaths[zipIndex]}";

    private ZipArchive Archive(int zipIndex) =>
        _archives.TryGetValue(zipIndex, out var open) ? open : _archives[zipIndex] = ZipFile.OpenRead(PackagePath(zipIndex));

    private void ScanPackages()
    {
        Index.zipPaths = [.. (LWFileUtil.GetFilesName(_folder, [".apk"]) ?? []).Order(StringComparer.Ordinal)];
        for (var zipIndex = 0; zipIndex < Index.zipPaths.Count; zipIndex++)
        {
            foreach (var (entryIndex, entry) in Archive(zipIndex).Entries.Index().Where(pair => IsIndexed(pair.Item.FullName)))
            {
                var name = entry.FullName[AssetsFolder.Length..];
                if (!Index.TryAdd(new(name, zipIndex, entryIndex, entry.Length)))
                    throw new InvalidOperationException($"Paths duplicate! {name}, {PackagePath(zipIndex)}");
            }
        }
    }

    /// <summary>Every way of reading a stream ends in the one method overridden here.</summary>
    private sealed class CustomStream(Stream entry, long size, Lock gate) : EasyStream(entry, size)
    {
        public override int Read(byte[] buffer, int offset, int count)
        {
            lock (gate)
                return base.Read(buffer, offset, count);
        }
    }
}
