using static Lumwick.Orvu.SubAppSys.BundleSubAppDataModel;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>What both forms of the file module share: fetching archives from mirrors, unpacking them, and counting.</summary>
public abstract partial class ArchiveDownloadModule : ISubAppDownloadModule
{
    private const float DownloadShare = 0.8f;

    private long _downloadedSize;
    private double _curDownSize;
    private string? _stage;

    private protected ArchiveDownloadModule()
    {
    }

    public abstract string Name { get; }

    public abstract string SubAppId { get; }

    /// <summary>A folder for the module's own use. Archives are staged in one that all modules share.</summary>
    public abstract string DownloadTempDirectory { get; }

    /// <summary>Where the archives are unpacked.</summary>
    public abstract string TargetDirectory { get; }

    public abstract float TotalProgressShare { get; }

    public int FileDownloaded { get; protected set; }

    public long SizeTotal { get; private set; }

    public bool NoServerData { get; protected set; }

    /// <summary>Downloading fills the first four fifths, and unpacking the rest.</summary>
    public virtual float Progress =>
        Math.Clamp(DownloadShare * Ratio(_downloadedSize + _curDownSize, SizeTotal) + (1 - DownloadShare) * UnpackProgress, 0, 1);

    private protected static string StagingFolder => Path.Combine(Paths.Temporary, "dl_temp");

    private protected abstract float UnpackProgress { get; }

    public abstract Task StartDownload(CancellationToken token, IProgress<float>? progressReporter);

    public abstract bool CheckPlayable(SubAppManagementData data);

    public string? GetStage() => _stage;

    public virtual void AddAnalyticsInfo(Dictionary<string, object?> customMap)
    {
    }

    /// <summary>The archives that are still needed.</summary>
    protected abstract Task<IEnumerable<ResourceModel>> GetDownloadFiles(CancellationToken token);

    /// <summary>Tries each address of the archive once, and raises the last error when none serves.</summary>
    protected virtual async Task DownloadFile(ResourceModel file, IProgress<float>? progressReporter, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (file.DownloadUrls is not [_, ..] urls)
            return;

        Exception? lastError = null;
        foreach (var url in OrderOfAttempts(urls))
        {
            token.ThrowIfCancellationRequested();
            progressReporter?.Report(Progress);
            (var success, lastError) = await DownloadUrl(url, StagingFolder, file, progressReporter, token);
            if (success)
                return;
        }

        throw lastError ?? new DL.DownloadErrorException(DL.ErrorType.NetworkError, $"无法下载目标资源：{KeyOf(file)}");
    }

    /// <summary>One attempt on one address.</summary>
    protected abstract Task<(bool Success, Exception? Error)> DownloadUrl(
        string url, string saveDir, ResourceModel file, IProgress<float>? progressReporter, CancellationToken token);

    private protected static float Ratio(double part, double whole) => whole > 0 ? (float)(part / whole) : 0;

    private protected static string KeyOf(ResourceModel file) => (file as KeyResourceModel)?.Key ?? "_default_";

    /// <summary>Where an archive is staged, and the options that have it verified by its hash and by the size listed.</summary>
    /// <exception cref="DL.DownloadErrorException">The address gives no file name inside the staging folder.</exception>
    private protected (string Path, DL.ComplexDownloadOptions Options) Prepare(string url, string saveDir, ResourceModel file)
    {
        var name = Uri.TryCreate(url, UriKind.Absolute, out var address) ? Uri.UnescapeDataString(address.Segments[^1]) : null;
        if (!FolderPaths.IsPlainName(name))
            throw new DL.DownloadErrorException(DL.ErrorType.InternalError, $"{url} names no file inside {saveDir}.");

        // Archives of different sub-apps and versions have the same names. Two sub-apps may even have the same archive,
        // and each deletes its own once it is unpacked.
        var hash = file.FileHash ?? "";
        var prefix = hash.Length > 0 && hash.All(char.IsAsciiHexDigit) ? hash : url.ToMD5();
        var path = Path.Combine(saveDir, $"{prefix}_{SubAppId}_{name}");
        Log.Info($"downloading {KeyOf(file)}, from: {url} to {path}{(hash.Length == 0 ? "" : $" hash: {hash}")}");
        var checksum = hash.Length == 0 ? null : hash;
        var size = file.SizeIsPlaceholder ? 0 : file.FileSize;
        return (path, new(checksum is null ? null : "md5", checksum, resumable: true, threadCount: 1) { Size = size });
    }

    private protected virtual IEnumerable<string> OrderOfAttempts(string[] urls) => urls;

    private protected void BeginRun(IProgress<float>? progressReporter)
    {
        (_stage, SizeTotal, _downloadedSize, FileDownloaded) = ("getFiles", 0, 0, 0);
        BeginCounting(total: 0);
        progressReporter?.Report(0);
    }

    private protected async Task DownloadAll(IProgress<float>? progressReporter, CancellationToken token)
    {
        var listed = await GetDownloadFiles(token) ?? throw new NullReferenceException(nameof(GetDownloadFiles));

        // Without a hash, nothing says that two archives are the same.
        var files = listed.DistinctBy(file => string.IsNullOrEmpty(file.FileHash) ? file : (object)file.FileHash).ToList();
        if (files.Count == 0)
            return;

        (_stage, SizeTotal) = ("downloading", files.Sum(file => file.FileSize));
        foreach (var file in files)
            await DownloadFile(file, progressReporter, token);
    }

    /// <summary>
    /// Follows a transfer to its end, and gives its error. Cancellation and the loss of the network are raised.
    /// </summary>
    private protected async Task<Exception?> Follow(
        DL.IDownloadDetail detail, ResourceModel file, IProgress<float>? progressReporter, CancellationToken token)
    {
        try
        {
            while (!detail.IsDone)
            {
                await TaskUtil.Update(token);
                if (Sys.Info.IsOffline)
                    throw new DL.DownloadErrorException(DL.ErrorType.NetworkError, "网络被关闭");

                _curDownSize = detail.Exception is null ? (double)detail.Progress * file.FileSize : 0;
                progressReporter?.Report(Progress);
            }

            if (detail.Exception is null)
                _downloadedSize += file.FileSize;
            else
                Log.Error($"down url error: {KeyOf(file)}, {detail.Url}, {detail.HttpCode}, {detail.Exception}");

            return detail.Exception;
        }
        finally
        {
            _curDownSize = 0;
            progressReporter?.Report(Progress);
        }
    }
}
