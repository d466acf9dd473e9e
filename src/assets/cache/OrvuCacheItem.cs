using System.Runtime.ExceptionServices;

namespace Lumwick.Orvu.Assets;

/// <summary>One address in one pool: its cached file, that file's checksum and expiry, and the fill that fetches it.</summary>
/// <remarks>Disposing an item stops its fill and makes the pool forget it. Its files stay.</remarks>
public abstract class OrvuCacheItem : Destroyable
{
    private protected const string NotCachedMessage = "文件并未缓存";

    private const int MaxOpenTries = 100;
    private const float BusyPauseSeconds = 0.1f;

    private readonly OrvuCachePool _pool;
    private readonly string _filePath;
    private TimeSpan _expireDuration;
    private OrvuCacheOperation? _cacheOperation;
    private CancellationTokenSource? _tokenSrc;

    /// <summary>Drops a cached copy that has expired, or whose checksum is not the given one.</summary>
    protected OrvuCacheItem(OrvuCachePool pool, string url, string filePath, TimeSpan expireDuration, string? externalChecksum)
    {
        (_pool, Url, _filePath) = (pool, url, filePath);
        if (File.Exists(filePath) && ReadMetaData() && !CheckExpired())
            UpdateChecksum(externalChecksum);

        if (expireDuration != TimeSpan.Zero)
            ExpireDuration = expireDuration;
    }

    public string Url { get; }

    /// <summary>The file to read.</summary>
    public virtual string FilePath => _filePath;

    public virtual bool IsCached => FiDi.Exists(FilePath).IsFile;

    /// <summary>How long the file may lie unused.</summary>
    public TimeSpan ExpireDuration
    {
        get => _expireDuration;
        set
        {
            if (value == _expireDuration)
                return;

            _expireDuration = value;
            UpdateMetaData();
        }
    }

    /// <summary>Where a fill waits for its turn; null for nowhere.</summary>
    public IOrvuCacheQueue? Queue { get; set; }

    protected string? Checksum { get; private set; }

    /// <summary>Whether the checksum is a caller's own, and so cannot be compared with what the source says.</summary>
    protected bool HasExternalChecksum { get; private set; }

    private string MetaPath => _filePath + CacheFiles.MetaSuffix;

    /// <summary>Starts a fill unless the file is cached. A running one is joined, and the token then has no effect.</summary>
    public virtual OrvuCacheOperation StartCache(CancellationToken token = default)
    {
        ThrowIfDestroyed();
        if (_cacheOperation is not null)
            return _cacheOperation;

        var operation = new OrvuCacheOperation();
        if (IsCached)
        {
            CacheFiles.MarkUsed(_filePath);
            operation.SetIsDone();
            return operation;
        }

        _tokenSrc.Terminate();
        (_cacheOperation, _tokenSrc) = (operation, GlobalToken.CreateSource(token));
        StartCacheTask(_tokenSrc.Token);
        return operation;
    }

    public virtual void StopCache()
    {
        // Cleared first, because those who await the fill may start another as soon as it is cancelled.
        var source = _tokenSrc;
        (_cacheOperation, _tokenSrc) = (null, null);
        source.Terminate();
    }

    /// <summary>Opens the cached file, waiting while another stream holds it.</summary>
    /// <param name="autoCache">Whether a missing file is fetched, or is an error.</param>
    /// <param name="token">Cancels the waiting, and a fill that this call starts.</param>
    public async Task<Stream> OpenRead(bool autoCache = true, CancellationToken token = default)
    {
        for (var tries = 0; tries < MaxOpenTries; tries++)
        {
            ThrowIfDestroyed();
            if (!IsCached)
                await FillAsync(autoCache, token);
            else if (TryOpen() is { } stream)
                return stream;
            else
                await TaskUtil.Delay(BusyPauseSeconds, token);

            token.ThrowIfCancellationRequested();
        }

        throw new IOException("无法加载缓存文件，目标文件可能被占用了");
    }

    /// <inheritdoc cref="OpenRead"/>
    public async Task<string> ReadAllText(bool autoCache = true, CancellationToken token = default)
    {
        using var reader = new StreamReader(await OpenRead(autoCache, token));
        return await reader.ReadToEndAsync(token);
    }

    /// <inheritdoc cref="OpenRead"/>
    public async Task<byte[]> ReadAllBytes(bool autoCache = true, CancellationToken token = default)
    {
        using var stream = await OpenRead(autoCache, token);
        var bytes = new byte[stream.Length];
        await stream.ReadExactlyAsync(bytes, token);
        return bytes;
    }

    /// <summary>Stores a caller's checksum. A new one also stops the fill and drops the copy, unless told not to.</summary>
    public void UpdateChecksum(string? checksum, bool deleteCacheIfNotMatch = true)
    {
        HasExternalChecksum |= !string.IsNullOrWhiteSpace(checksum);
        StoreChecksum(checksum, deleteCacheIfNotMatch);
    }

    /// <summary>Deletes the copy in the pool and its metadata.</summary>
    public void DeleteCache()
    {
        if (Destroyed)
            return;

        try
        {
            CacheFiles.DeleteIfPresent(_filePath, MetaPath);
        }
        catch (IOException failure)
        {
            AssetLoggers.Cache.Info($"Delete Cache Failed with IOException: {_filePath} -- {failure.Message}");
        }
    }

    /// <summary>Takes checksum and expiry from the metadata file; false when that is missing or damaged.</summary>
    public bool ReadMetaData()
    {
        if (CacheFiles.ReadMeta<MetaData>(MetaPath, $"fileName:{_filePath}") is not { } meta)
            return false;

        (Checksum, _expireDuration) = (meta.checksum, meta.expire);
        return true;
    }

    /// <summary>Deletes a copy that has lain unused for too long. True also when there is none.</summary>
    public bool CheckExpired()
    {
        if (!File.Exists(_filePath))
            return true;

        var expired = CacheFiles.Now - File.GetLastAccessTimeUtc(_filePath) > _expireDuration;
        if (expired)
            DeleteCache();

        return expired;
    }

    public virtual void UpdateMetaData() =>
        CacheFiles.WriteMeta(MetaPath, new MetaData { url = Url, checksum = Checksum, expire = _expireDuration });

    /// <summary>Runs the fill that <see cref="StartCache"/> has just set up.</summary>
    protected virtual void StartCacheTask(CancellationToken token) => RunFillAsync(_cacheOperation, token).Forget();

    /// <summary>Brings the file to <see cref="FilePath"/>, or raises why it cannot.</summary>
    protected abstract Task BeginCacheOperation(CancellationToken token);

    /// <summary>Stores a checksum without marking it as a caller's.</summary>
    protected void StoreChecksum(string? checksum, bool deleteCacheIfNotMatch)
    {
        if (Destroyed || !CacheFiles.IsNewChecksum(checksum, Checksum))
            return;

        Checksum = checksum;
        UpdateMetaData();
        if (!deleteCacheIfNotMatch)
            return;

        DeleteCache();
        StopCache();
    }

    protected override void OnDispose()
    {
        // Those who await the fill resume inside StopCache, and must find the item gone.
        Destroyed = true;
        _pool.CloseFile(this);
        StopCache();
    }

    private async Task RunFillAsync(OrvuCacheOperation? operation, CancellationToken token)
    {
        var queue = Queue;
        Exception? error = null;
        try
        {
            if (queue is not null)
                await queue.Wait(this, token);

            await BeginCacheOperation(token);
            CacheFiles.MarkUsed(_filePath);
            UpdateMetaData();
        }
        catch (Exception failure)
        {
            error = failure;
        }

        // Before anyone is told, so that a retry starts a new fill and does not join this one.
        if (_cacheOperation == operation)
            _cacheOperation = null;

        Guarded.Call(queue, this, static (queue, item) => queue?.Complete(item));
        operation?.SetIsDone(error);
    }

    private async Task FillAsync(bool allowed, CancellationToken token)
    {
        var operation = allowed ? StartCache(token) : throw new InvalidOperationException(NotCachedMessage);
        await operation;
        if (operation.Exception is { } failure)
            ExceptionDispatchInfo.Throw(failure);
    }

    private Stream? TryOpen()
    {
        try
        {
            var stream = FiDi.Open(FilePath, createIfNotExists: false);
            CacheFiles.MarkUsed(_filePath);
            return stream;
        }
        catch (IOException failure) when (CacheFiles.IsBusy(failure))
        {
            return null;
        }
    }

    private void ThrowIfDestroyed()
    {
        if (Destroyed)
            throw new ObjectDisposedException(Url);
    }

    /// <summary>The item's metadata file, in the order of its members.</summary>
    private sealed class MetaData
    {
        public string? url;
        public string? checksum;
        public TimeSpan expire;
        public int version = 0;
    }
}
