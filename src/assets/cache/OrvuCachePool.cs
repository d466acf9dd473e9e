namespace Lumwick.Orvu.Assets;

/// <summary>A folder of cached files with a capacity, a default expiry and a tag for its content.</summary>
public sealed class OrvuCachePool
{
    private const int InitialCapacity = 1000;
    private const long BytesPerMegabyte = 1_000_000;
    private const float BatchPauseSeconds = 0.1f;

    private static readonly TimeSpan InitialExpiry = TimeSpan.FromDays(30);

    private readonly string _poolPath;
    private readonly string _metaPath;
    private readonly MetaData _meta;
    private readonly Dictionary<string, OrvuCacheItem> _instances = [];
    private bool _isCleaning;

    /// <summary>Opens the pool's folder. One without usable metadata is emptied.</summary>
    /// <exception cref="ArgumentException">The name would lead out of a folder of its own.</exception>
    public OrvuCachePool(string poolName)
    {
        if (string.IsNullOrEmpty(poolName))
            throw new ArgumentNullException(nameof(poolName));

        Name = poolName;
        _poolPath = OrvuCaching.GetPoolPath(poolName);
        _metaPath = Path.GetFullPath(Path.Combine(_poolPath, poolName + CacheFiles.MetaSuffix));
        var inside = Path.GetFullPath(_poolPath) + Path.DirectorySeparatorChar;
        if (poolName is "." or ".." || !_metaPath.StartsWith(inside, StringComparison.Ordinal))
            throw new ArgumentException($"The pool name \"{poolName}\" leads out of the pool's folder.", nameof(poolName));

        var stored = CacheFiles.ReadMeta<MetaData>(_metaPath, $"poolName:{poolName}");
        _meta = stored ?? new MetaData();
        if (stored is null)
        {
            WriteMetaData();
            CleanPool(clearAll: true);
        }
    }

    public string Name { get; }

    public string? Checksum => _meta.checksum;

    /// <summary>In units of 1,000,000 bytes. It is enforced by the next clean-up.</summary>
    public int MaxCapacityInMB
    {
        get => _meta.capacity;
        set => Store(ref _meta.capacity, value);
    }

    /// <summary>The expiry given to items that are created from now on.</summary>
    public TimeSpan DefaultExpireDuration
    {
        get => _meta.expire;
        set => Store(ref _meta.expire, value);
    }

    public IOrvuCacheQueue? DefaultQueue { get; set; }

    public string GetFilePath(string url, string? customKey = null) =>
        OrvuCaching.GetCacheFilePathInternal(_poolPath, url, customKey);

    /// <inheritdoc cref="GetCacheItem(string, IOrvuCacheQueue?, string?, string?)"/>
    public OrvuCacheItem GetCacheItem(string url, string? checksum = null, string? customKey = null) =>
        GetCacheItem(url, queue: null, checksum, customKey);

    /// <summary>The one live item of an address. A checksum other than the stored one drops the cached copy.</summary>
    public OrvuCacheItem GetCacheItem(string url, IOrvuCacheQueue? queue, string? checksum, string? customKey)
    {
        if (_instances.TryGetValue(url, out var item))
        {
            item.UpdateChecksum(checksum);
            return item;
        }

        item = OrvuCaching.Factory.Create(this, url, GetFilePath(url, customKey), DefaultExpireDuration, checksum);
        item.Queue = queue ?? DefaultQueue;
        _instances.Add(url, item);
        return item;
    }

    public void CloseFile(OrvuCacheItem? item)
    {
        if (item is not null)
            _instances.Remove(item.Url);
    }

    /// <summary>Empties the pool if the checksum is a new one.</summary>
    public void UpdateChecksum(string? checksum)
    {
        if (AdoptChecksum(checksum))
            CleanPool(clearAll: true);
    }

    /// <summary>Empties the pool if the checksum is a new one. The token does not interrupt that.</summary>
    public Task UpdateChecksumAsync(string? checksum, CancellationToken token = default) =>
        AdoptChecksum(checksum) ? CleanPoolAsync(clearAll: true) : Task.CompletedTask;

    /// <summary>Deletes all files, or the least recently used ones beyond the capacity. Ignored during a clean-up.</summary>
    public void CleanPool(bool clearAll) => CleanAsync(clearAll, spread: false).GetAwaiter().GetResult();

    /// <inheritdoc cref="CleanPool"/>
    public Task CleanPoolAsync(bool clearAll) => CleanAsync(clearAll, spread: true);

    private static void DeleteWithMetaData(string path)
    {
        try
        {
            CacheFiles.DeleteIfPresent(path, path + CacheFiles.MetaSuffix);
            AssetLoggers.Cache.Info($"file deleted: {path}");
        }
        catch (IOException failure)
        {
            AssetLoggers.Cache.Info($"IOException: {path}\n{failure}");
        }
    }

    /// <summary>Unless it is spread over frames, the clean-up has ended when this returns.</summary>
    private async Task CleanAsync(bool clearAll, bool spread)
    {
        if (_isCleaning)
            return;

        _isCleaning = true;
        try
        {
            var excess = spread ? await Task.Run(() => ListExcess(clearAll)) : ListExcess(clearAll);
            foreach (var batch in excess.Chunk(OrvuCaching.BATCH_PROCESS_FILE_NUM))
            {
                Array.ForEach(batch, DeleteWithMetaData);
                if (spread)
                    await TaskUtil.Delay(BatchPauseSeconds);
            }
        }
        finally
        {
            _isCleaning = false;
        }
    }

    /// <summary>The files that must go, the least recently used first.</summary>
    private List<string> ListExcess(bool clearAll)
    {
        var folder = new DirectoryInfo(_poolPath);
        var newestFirst = (folder.Exists ? folder.GetFiles("*", SearchOption.AllDirectories) : [])
            .Where(file => file.Exists && !file.Name.EndsWith(CacheFiles.MetaSuffix, StringComparison.Ordinal))
            .OrderByDescending(file => file.LastAccessTimeUtc)
            .ToList();

        var surplus = newestFirst.Sum(file => file.Length) - MaxCapacityInMB * BytesPerMegabyte;
        var excess = new List<string>();
        for (var index = newestFirst.Count - 1; index >= 0 && (clearAll || surplus > 0); index--)
        {
            excess.Add(newestFirst[index].FullName);
            surplus -= newestFirst[index].Length;
        }

        return excess;
    }

    private bool AdoptChecksum(string? checksum)
    {
        if (!CacheFiles.IsNewChecksum(checksum, Checksum))
            return false;

        AssetLoggers.Cache.Info("校验码不匹配，正在删除所有文件");
        Store(ref _meta.checksum, checksum);
        return true;
    }

    private void Store<T>(ref T member, T value)
    {
        if (EqualityComparer<T>.Default.Equals(member, value))
            return;

        member = value;
        WriteMetaData();
    }

    private void WriteMetaData() => CacheFiles.WriteMeta(_metaPath, _meta);

    /// <summary>The pool's metadata file, in the order of its members.</summary>
    private sealed class MetaData
    {
        public string? checksum;
        public int capacity = InitialCapacity;
        public TimeSpan expire = InitialExpiry;
        public int version = 0;
    }
}
