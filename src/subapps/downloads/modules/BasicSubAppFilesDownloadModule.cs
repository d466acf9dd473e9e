/*
 * Downloads a sub-app's archives, unpacks them, and calls a derived class to keep the cache and
 * integrity records. StartDownload drives the run: DownloadAll reaches DownloadUrl, which notes
 * every archive it fetched in _downloadedFiles, and the unpacking then works through that list.
 * The old integrity files go after the inspection and before the first write; new records are made
 * only once EndRun has accepted the result.
 */
using System.IO.Compression;
using static Lumwick.Orvu.SubAppSys.BundleSubAppDataModel;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>
/// The earlier form of the file module. It shares no transfers, takes no lock, and unpacks in the order of download.
/// </summary>
public abstract class BasicSubAppFilesDownloadModule : ArchiveDownloadModule, IDisposable
{
    private const float TimeoutSeconds = 10f;

    private readonly List<(string Key, string Path, string? Hash)> _downloadedFiles = [];

    /// <summary>
    /// After the downloads, 30 of 120 files written give 0.25 here and 0.8 + 0.2 × 0.25 = 0.85
    /// overall.
    /// </summary>
    private protected override float UnpackProgress => UnzippedShare;

    /// <exception cref="NotSupportedException">
    /// Always: the earlier module leaves that check to the module that derives from it.
    /// </exception>
    public override bool CheckPlayable(SubAppManagementData data) => throw new NotSupportedException(
        $"{GetType().Name} is an earlier file module, which does not check whether '{data.Id}' can play: "
        + "override CheckPlayable.");

    public virtual void Dispose()
    {
    }

    public override async Task StartDownload(CancellationToken token, IProgress<float>? progressReporter)
    {
        _downloadedFiles.Clear();
        BeginRun(progressReporter);
        await DownloadAll(progressReporter, token);
        // Nothing was needed, so the hooks do not run, and FileDownloaded stays 0, which tells the
        // job that nothing was fetched.
        if (_downloadedFiles.Count == 0)
        {
            progressReporter?.Report(1);
            return;
        }

        BeginUnpacking(_downloadedFiles.Count);
        try
        {
            // Goes through all the archives before anything is written, so a refused one leaves
            // the target folder and its integrity files untouched. The total has to be known
            // first, as Extract reports progress against it.
            BeginCounting(_downloadedFiles.Sum(archive => InspectAndCount(archive.Path, archive.Hash)));
            RemoveIntegrityFiles();
            foreach (var (key, path, _) in _downloadedFiles)
            {
                Log.Info($"unzipping key: {key} file: {path}");
                using var zip = ZipFile.OpenRead(path);
                await Extract(zip, TargetDirectory, progressReporter, token);
            }
        }
        finally
        {
            // Also runs when the inspection or unpacking fails or is cancelled.
            _downloadedFiles.ForEach(archive => FiDi.Delete(archive.Path));
        }

        // Throws when the folder holds fewer files than were counted, which keeps the records
        // below from being written.
        EndRun(progressReporter);
        SaveCacheInfo();
        WriteIntegrityFiles();
    }

    protected override async Task<(bool Success, Exception? Error)> DownloadUrl(
        string url, string saveDir, ResourceModel file, IProgress<float>? progressReporter, CancellationToken token)
    {
        (string Path, DL.ComplexDownloadOptions Options) staged;
        try
        {
            staged = Prepare(url, saveDir, file);
        }
        catch (DL.DownloadErrorException refusal)
        {
            // Returned rather than thrown, so that DownloadFile goes on to the next address.
            return (false, refusal);
        }

        staged.Options.RequestTimeout = TimeoutSeconds;
        using var detail = DL.DownloadFile(url, staged.Path, staged.Options);
        // Cancellation and a lost network are thrown from here, and so end the attempts on other
        // addresses too.
        var failure = await Follow(detail, file, progressReporter, token);
        if (failure is null)
            _downloadedFiles.Add((KeyOf(file), staged.Path, file.FileHash));

        return (failure is null, failure);
    }

    /// <summary>Runs once, before the first archive is unpacked.</summary>
    protected abstract void RemoveIntegrityFiles();

    /// <summary>Runs after a successful unpacking.</summary>
    protected abstract void SaveCacheInfo();

    /// <summary>Runs last.</summary>
    protected abstract void WriteIntegrityFiles();

    private int InspectAndCount(string path, string? hash)
    {
        using var zip = ZipFile.OpenRead(path);
        Inspect(zip, TargetDirectory, hash);
        return FilesOf(zip, TargetDirectory).Count();
    }
}
