using System.Text;
using Lumwick.Orvu;

namespace Lumwick.Zorv;

/// <summary>One packaged file: its "/"-rooted name, the package file that holds it, and its place there.</summary>
internal record struct EntryInfo(string fullName, int zipIndex, long entryIndex, long size)
{
    public static IComparer<EntryInfo> Order { get; } =
        Comparer<EntryInfo>.Create((first, second) => StringComparer.OrdinalIgnoreCase.Compare(first.fullName, second.fullName));
}

/// <summary>
/// The sorted list of packaged files and what it was built for. Its fields, in order, are the keys of the stored index.
/// </summary>
internal sealed class PackageIndex
{
    public string? version;
    public string? language;
    public string? dataPath;
    public long lastPackTime;

    /// <summary>The names of the package files inside <see cref="dataPath"/>.</summary>
    public List<string> zipPaths = [];

    public List<EntryInfo> entryInfos = [];

    /// <summary>An empty index for the running app.</summary>
    public static PackageIndex For(string packageFolder)
    {
        var config = UnionUtils.AppConfig ?? new();
        return new()
        {
            version = config.versionName,
            language = Device.SystemLanguage,
            dataPath = packageFolder,
            lastPackTime = config.lastPackTime,
        };
    }

    /// <summary>Null when the file is missing or damaged.</summary>
    public static PackageIndex? Load(string path)
    {
        if (!File.Exists(path))
            return null;

        var index = LWJson.DeserializeSafeMode(File.ReadAllText(path))?.To<PackageIndex>();
        return index is { IsWhole: true } ? index : null;
    }

    public void Save(string path) => AtomicFile.Write(path, Encoding.UTF8.GetBytes(LWJson.Serialize(this)));

    /// <summary>Whether both were made for the same package. Without a version name nothing can be trusted.</summary>
    public bool Matches(PackageIndex other) => !string.IsNullOrEmpty(version)
        && (version, language, dataPath, lastPackTime) == (other.version, other.language, other.dataPath, other.lastPackTime);

    /// <summary>False when a file of this name, in any letter case, is listed already.</summary>
    public bool TryAdd(EntryInfo entry)
    {
        var position = Search(entry.fullName);
        if (position < 0)
            entryInfos.Insert(~position, entry);

        return position < 0;
    }

    public EntryInfo? Find(string fullName) => Search(fullName) is >= 0 and var position ? entryInfos[position] : null;

    /// <summary>
    /// The names, relative to the folder, of all files below it. Unlike a file's name, the folder's is compared with case.
    /// </summary>
    public IEnumerable<string> Below(string folder)
    {
        var position = Search(folder);
        return entryInfos.Skip(position < 0 ? ~position : position)
            .Select(entry => entry.fullName)
            .TakeWhile(name => name.StartsWith(folder, StringComparison.OrdinalIgnoreCase))
            .Where(name => name.StartsWith(folder, StringComparison.Ordinal))
            .Select(name => name[folder.Length..]);
    }

    private bool IsWhole => zipPaths is not null && entryInfos is not null
        && entryInfos.TrueForAll(entry => entry.fullName is not null && (uint)entry.zipIndex < zipPaths.Count);

    private int Search(string fullName) => entryInfos.BinarySearch(new() { fullName = fullName }, EntryInfo.Order);
}
