namespace Lumwick.Orvu.SubAppSys;

/// <summary>
/// Lets modules that run together share one transfer of an address, and take turns at unpacking into a sub-app.
/// </summary>
public sealed class DownloadModulePool
{
    private static readonly TimeSpan LockLifetime = TimeSpan.FromMinutes(1);
    private static DownloadModulePool? _downloadModulePool;

    private readonly Dictionary<string, DownloadInfo> _downloadInfos = [];
    private readonly Dictionary<string, DateTimeOffset> _unsafeSubApps = [];

    static DownloadModulePool() => Engine.Stopped += () => _downloadModulePool = null;

    private DownloadModulePool() => DebugOptions.AddButton("打印正在下载的子包文件",
        () => Log.Info(string.Join('\n', _downloadInfos.Values)));

    public static DownloadModulePool Ins => _downloadModulePool ??= new();

    /// <summary>Starts a download, or joins that of the same address with its own path and options.</summary>
    public DownloadInfo BeginDownload(string url, string fileName, DL.ComplexDownloadOptions options)
    {
        if (!_downloadInfos.TryGetValue(url, out var info))
            return _downloadInfos[url] = new(DL.DownloadFile(url, fileName, options)) { ReferenceCount = 1 };

        info.ReferenceCount++;
        Log.Info(info);
        return info;
    }

    /// <inheritdoc cref="EndDownload(string)"/>
    public void EndDownload(DownloadInfo info) => EndDownload(info.Detail.Url);

    /// <summary>The last user to release a download disposes of it.</summary>
    public void EndDownload(string url)
    {
        if (!_downloadInfos.TryGetValue(url, out var info) || --info.ReferenceCount > 0)
            return;

        _downloadInfos.Remove(url);
        info.Detail.Dispose();
    }

    public bool IsInUnsafeMode(string subAppId)
    {
        if (_unsafeSubApps.TryGetValue(subAppId, out var expiry) && expiry >= Time.Clock.GetUtcNow())
            return true;

        LeaveUnsafeMode(subAppId);
        return false;
    }

    /// <summary>Takes or renews the sub-app's unpack lock, for a minute.</summary>
    public void EnterUnsafeMode(string subAppId) => _unsafeSubApps[subAppId] = Time.Clock.GetUtcNow() + LockLifetime;

    public void LeaveUnsafeMode(string subAppId) => _unsafeSubApps.Remove(subAppId);

    /// <summary>A shared download, and the claim to unpack it. A claim lapses when its holder's token is cancelled.</summary>
    public sealed class DownloadInfo(DL.IDownloadDetail detail)
    {
        private object? _handleRefObj;
        private CancellationToken _handleToken;

        public DL.IDownloadDetail Detail => detail;

        public int ReferenceCount { get; internal set; }

        /// <summary>Whether some module has unpacked the whole archive.</summary>
        public bool HandledProperly { get; private set; }

        private bool IsHeld => _handleRefObj is not null && !_handleToken.IsCancellationRequested;

        /// <summary>Ends when the archive is unpacked, or nobody holds the claim.</summary>
        public async Task WaitForChance(CancellationToken token)
        {
            while (!HandledProperly && IsHeld)
                await TaskUtil.Update(token);
        }

        /// <returns>Whether the caller now holds the claim.</returns>
        public bool BeginHandle(object objectRef, CancellationToken token)
        {
            if (HandledProperly || IsHeld)
                return false;

            (_handleRefObj, _handleToken) = (objectRef, token);
            return true;
        }

        /// <summary>Marks the archive as unpacked, if the caller holds the claim.</summary>
        public void EndHandle(object objectRef)
        {
            if (objectRef == _handleRefObj)
                (HandledProperly, _handleRefObj) = (true, null);
        }

        public void CancelHandle() => _handleRefObj = null;

        public override string ToString() =>
            $"{detail.Url} to {detail.DestinationPath}, ref: {ReferenceCount}, handled: {HandledProperly}";
    }
}
