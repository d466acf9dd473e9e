using System.Collections;
using System.Collections.Concurrent;

namespace JQV.Impl.Saving;

/// <summary>Keeps each region in a file of its own, loaded once and then served from memory.</summary>
public abstract class FileBasedRegionProvider : Save.IRegionProvider
{
    private readonly ConcurrentDictionary<string, IFileBasedRegion> _openedRegions = [];
    private readonly ConcurrentDictionary<string, RegionFiles> _files = [];

    // The open regions again, in an array that each change replaces: enumerating the dictionary would allocate at every save.
    private readonly Lock _openedListLock = new();
    private IFileBasedRegion[] _openedList = [];

    protected FileBasedRegionProvider() =>
        Cheat.GetGroup(Cheat.SystemGroupName)?.AddCheat(Cheat.Entry.Button("删除Save", DeleteAll));

    public Save.SavingPolicy SavingPolicy { get; set; }

    public virtual string FolderName => "appdata";

    public virtual string FileExtension => ".jqvd";

    public string FolderPath => Directory.CreateDirectory(Path.Combine(Paths.Persistent, FolderName)).FullName;

    /// <summary>Every file's name without its last extension, so a backup shows as the name of its main file.</summary>
    public IEnumerable<string> RegionNames =>
        Array.ConvertAll(Directory.GetFiles(FolderPath), path => Path.GetFileNameWithoutExtension(path));

    public Save.IRegion this[string regionName] => GetRegion(regionName);

    /// <summary>False for a name that no region can have.</summary>
    public bool Has(string regionName) =>
        _openedRegions.ContainsKey(regionName) || (IsFileName(regionName) && FilesOf(regionName).Exists);

    public async Task WarmRegionAsync(string regionName)
    {
        CheckName(regionName);
        if (!_openedRegions.ContainsKey(regionName))
            await Task.Run(() => GetRegion(regionName));
    }

    public IEnumerator WarmRegionRoutine(string regionName)
    {
        var warming = WarmRegionAsync(regionName);
        warming.Forget();
        return WaitFor(warming);

        static IEnumerator WaitFor(Task task)
        {
            yield return new TaskYielder(task);
        }
    }

    public Save.IRegion GetRegion(string regionName) => GetEncrpytedRegion(regionName);

    /// <summary>The encryption provider matters only if the region is not open yet.</summary>
    public Save.IRegion GetEncrpytedRegion(string regionName, Save.IEncryptionProvider? customEncryptionProvider = null)
    {
        // An open region's name was checked when it was opened.
        ArgumentNullException.ThrowIfNull(regionName);
        if (_openedRegions.TryGetValue(regionName, out var region))
            return region;

        CheckName(regionName);
        region = CreateRegion(regionName, customEncryptionProvider);
        FilesOf(regionName).Load(region);

        // A worker may have opened it meanwhile, or the log service while it reported a damaged file.
        lock (_openedListLock)
        {
            var opened = _openedRegions.GetOrAdd(regionName, region);
            if (opened == region)
                _openedList = [.. _openedList, region];

            return opened;
        }
    }

    /// <summary>Deletes the region's files. An open region keeps its content, and writes it again at its next save.</summary>
    public void DeleteRegion(string regionName)
    {
        CheckName(regionName);
        FilesOf(regionName).Delete();
    }

    public void DeleteAll() => Array.ForEach(Directory.GetFiles(FolderPath), File.Delete);

    public Task Save(bool sync) => throw new InvalidOperationException("Call Save() or SaveAsync(token).");

    public void Save()
    {
        foreach (var region in Volatile.Read(ref _openedList))
        {
            if (region.Changed)
                SaveRegion(region);
        }
    }

    public async Task SaveAsync(CancellationToken token)
    {
        var changed = Array.FindAll(Volatile.Read(ref _openedList), region => region.Changed);
        await Task.WhenAll(changed.Select(region => Task.Run(() => SaveRegion(region))));
        await TaskUtil.Update(token);
    }

    /// <summary>Closes the region and writes it, changed or not.</summary>
    public void DisposeRegion(IFileBasedRegion? region)
    {
        if (region is null)
            return;

        lock (_openedListLock)
        {
            if (_openedRegions.TryRemove(KeyValuePair.Create(region.Key, region)))
                _openedList = Array.FindAll(_openedList, opened => opened != region);
        }

        SaveRegion(region);
    }

    protected abstract IFileBasedRegion CreateRegion(string name, Save.IEncryptionProvider? customEncryptionProvider);

    private static void CheckName(string regionName)
    {
        if (string.IsNullOrWhiteSpace(regionName))
            throw new ArgumentNullException(nameof(regionName));

        if (!IsFileName(regionName))
        {
            throw new ArgumentException(
                $"The region \"{regionName}\" is not a file name of the save folder.", nameof(regionName));
        }
    }

    // Each region is one file of the save folder; a name that reached into a sub-folder would never be written.
    private static bool IsFileName(string regionName) => !string.IsNullOrWhiteSpace(regionName)
        && !regionName.AsSpan().ContainsAny('/', '\\')
        && PathUtil.StaysInside(regionName);

    private void SaveRegion(IFileBasedRegion region) => FilesOf(region.Key).Store(region);

    private RegionFiles FilesOf(string regionName) =>
        _files.GetOrAdd($"{FolderPath}/{regionName}{FileExtension}", static path => new RegionFiles(path));
}
