using System.IO.Compression;
using static Lumwick.Orvu.SubAppSys.BundleSubAppDataModel;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>
/// Downloads all its archives through the pool, and only then unpacks them, last first, under the sub-app's lock.
/// </summary>
public abstract class BasicSubAppFilesDownloadModuleV2 : ArchiveDownloadModule
{
    private const int MostUrls = 100;

    /// <summary>The mirror that every module tries first. A mirror that fails moves it on.</summary>
    public static int downloadStartIndex;

    private readonly List<KeyFilePair> _downloadedFiles = [];
    private int _unzipIndex;

    static BasicSubAppFilesDownloadModuleV2() => Engine.Stopped += () => downloadStartIndex = 0;

    private protected override float UnpackProgress => Ratio(_unzipIndex + UnzippedShare, FileDownloaded);

    /// <summary>The archives of this run that nobody has unpacked yet.</summary>
    private protected IEnumerable<KeyFilePair> PendingArchives => _downloadedFiles.Where(archive => !archive.inf.HandledProperly);

    /// <summary>Whether an unpacking that has begun runs to its end, even when the download is cancelled.</summary>
    private protected virtual bool MustFinishUnpacking => false;

    private static DownloadModulePool Pool => DownloadModulePool.Ins;

    public override async Task StartDownload(CancellationToken token, IProgress<float>? progressReporter)
    {
        _downloadedFiles.Clear();
        _unzipIndex = 0;
        BeginRun(progressReporter);
        try
        {
            NoServerData = await CheckNoServerData(token);
            if (!NoServerData)
                await DownloadAll(progressReporter, token);

            if (_downloadedFiles.Count == 0)
            {
                progressReporter?.Report(1);
                return;
            }

            await UnpackAll(progressReporter, token);
        }
        finally
        {
            _downloadedFiles.ForEach(archive => Pool.EndDownload(archive.inf));
        }

        EndRun(progressReporter);
    }

    /// <summary>Moves on to the next mirror when the failure was the mirror's.</summary>
    protected static void TryChangeDownloadStartIndex(Exception? ex)
    {
        var mirrorFailed = ex is DL.DownloadErrorException
        {
            ErrorType: DL.ErrorType.Timeout or DL.ErrorType.HttpError or DL.ErrorType.NetworkError or DL.ErrorType.TooSlow,
        };
        if (mirrorFailed && !Sys.Info.IsOffline)
            Log.Info($"修改默认下载索引,当前值为：{++downloadStartIndex}");
    }

    /// <returns>True when the server has nothing for this part.</returns>
    protected abstract Task<bool> CheckNoServerData(CancellationToken token);

    protected override async Task<(bool Success, Exception? Error)> DownloadUrl(
        string url, string saveDir, ResourceModel file, IProgress<float>? progressReporter, CancellationToken token)
    {
        DownloadModulePool.DownloadInfo? download = null;
        Exception? failure;
        try
        {
            var (path, options) = Prepare(url, saveDir, file);
            download = Pool.BeginDownload(url, path, options);
            failure = await Follow(download.Detail, file, progressReporter, token);
            if (failure is null)
            {
                _downloadedFiles.Add(new(KeyOf(file), download, file.FileHash ?? ""));
                return (true, null);
            }
        }
        catch (Exception raised)
        {
            failure = raised;
        }

        TryChangeDownloadStartIndex(failure);
        if (download is not null)
            Pool.EndDownload(download);

        return (false, failure);
    }

    protected virtual Task UnzipFile(
        ZipArchive zipFile, KeyFilePair kfp, string targetDir, IProgress<float>? progressReporter, CancellationToken token) =>
        Extract(zipFile, targetDir, progressReporter, token);

    /// <summary>Runs once, before the first archive is unpacked.</summary>
    protected abstract Task RemoveIntegrityFiles(CancellationToken token);

    /// <summary>Runs once, after the last archive.</summary>
    protected abstract Task WriteIntegrityFiles(CancellationToken token);

    /// <summary>Runs after <see cref="WriteIntegrityFiles"/>.</summary>
    protected abstract void SaveCacheInfo();

    /// <summary>Runs however the unpacking ends.</summary>
    protected virtual void OnEndUnzip()
    {
    }

    private protected override IEnumerable<string> OrderOfAttempts(string[] urls)
    {
        var start = downloadStartIndex % urls.Length;
        return urls[start..].Concat(urls[..start]).Take(MostUrls - start);
    }

    private async Task UnpackAll(IProgress<float>? progressReporter, CancellationToken token)
    {
        BeginUnpacking(_downloadedFiles.Count);
        while (Pool.IsInUnsafeMode(SubAppId))
            await TaskUtil.Update(token);

        Pool.EnterUnsafeMode(SubAppId);
        try
        {
            await RemoveIntegrityFiles(token);
            if (MustFinishUnpacking)
            {
                token.ThrowIfCancellationRequested();
                token = CancellationToken.None;
            }

            for (; _unzipIndex < _downloadedFiles.Count; _unzipIndex++)
            {
                var archive = _downloadedFiles[^(_unzipIndex + 1)];
                while (!archive.inf.HandledProperly)
                {
                    await archive.inf.WaitForChance(token);
                    if (archive.inf.BeginHandle(this, token))
                        await UnpackClaimed(archive, progressReporter, token);
                }
            }

            await WriteIntegrityFiles(token);
            SaveCacheInfo();
        }
        finally
        {
            OnEndUnzip();
            Pool.LeaveUnsafeMode(SubAppId);
        }
    }

    private async Task UnpackClaimed(KeyFilePair archive, IProgress<float>? progressReporter, CancellationToken token)
    {
        var download = archive.inf.Detail;
        try
        {
            using var zip = ZipFile.OpenRead(download.DestinationPath);

            // The transfer's own checksum, since it may have been joined and not started here.
            Inspect(zip, TargetDirectory, download.Options?.Checksum);
            BeginCounting(FilesOf(zip, TargetDirectory).Count());
            Log.Info($"unzipping key: {archive.key} file: {download.DestinationPath}");
            await UnzipFile(zip, archive, TargetDirectory, progressReporter, token);
        }
        catch (Exception failure) when (failure is not OperationCanceledException)
        {
            // Kept, a bad archive without a hash would count as downloaded for ever.
            FiDi.Delete(download.DestinationPath);
            archive.inf.CancelHandle();
            throw;
        }

        FiDi.Delete(download.DestinationPath);
        archive.inf.EndHandle(this);
    }

    /// <summary>A downloaded archive: its part key, its download and its MD5, which may be empty.</summary>
    public readonly record struct KeyFilePair(string key, DownloadModulePool.DownloadInfo inf, string hash);
}
