using System.IO.Compression;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>
/// Unpacks into one sub-app's folder. While a part is being written its hash is withdrawn and its folder is marked, so that
/// neither a cancellation nor a crash leaves a half-written part that counts as installed.
/// </summary>
public abstract class SubAppFilesDownloadModuleCommon : BasicSubAppFilesDownloadModuleV2
{
    private const float FirstPollSeconds = 0.5f;

    private bool _unsafeFileCreated;

    /// <param name="lang">Blank for the device's.</param>
    protected SubAppFilesDownloadModuleCommon(string subAppId, string? lang)
    {
        SubAppId = string.IsNullOrWhiteSpace(subAppId) ? throw new ArgumentNullException(nameof(subAppId)) : subAppId;
        ManagementData = SubAppMan.GetData(subAppId);
        Language = SubAppDataModelHelper.LanguageOrDevice(lang);
    }

    public sealed override string SubAppId { get; }

    public string Language { get; }

    public override string TargetDirectory => ManagementData.WritableFolder;

    public override string DownloadTempDirectory => Path.Combine(StagingFolder, SubAppId);

    protected SubAppManagementData ManagementData { get; init; }

    /// <summary>
    /// The sub-app's entry in the server's list. It is taken at first use, since the job may have to wait for the list.
    /// </summary>
    protected BundleSubAppDataModel.SubAppModel? Model
    {
        get => field ??= SubAppDataService.Current?.GetData(SubAppId);
        set;
    }

    /// <summary>A packaged sub-app counts as installed without any hash, so nothing would tell that it is half-written.</summary>
    private protected override bool MustFinishUnpacking => ManagementData.StructInfo is { IsPartial: true };

    protected override async Task UnzipFile(
        ZipArchive zipFile, KeyFilePair kfp, string targetDir, IProgress<float>? progressReporter, CancellationToken token)
    {
        // A key that leads out of the folder must fail before its hash is touched.
        FolderOf(kfp);

        // Those still to come as well: an end between two archives must not leave new code playable over old resources.
        foreach (var pending in PendingArchives)
            RemoveIntegrityForKey(pending);

        CreateUnsafeMark(kfp);
        try
        {
            await base.UnzipFile(zipFile, kfp, targetDir, progressReporter, token);
        }
        catch (OperationCanceledException)
        {
            RemoveUnsafeMark(kfp);
            throw;
        }

        RemoveUnsafeMark(kfp);
        if (FindUnpackFault() is { } fault)
            throw new DL.DownloadErrorException(DL.ErrorType.FileNumberMismatch, fault);

        SaveIntegrityForKey(kfp);
    }

    /// <summary>Waits for any other writer of the folder, and takes in the hashes that it saved.</summary>
    protected override async Task RemoveIntegrityFiles(CancellationToken token)
    {
        await SubAppDataModelHelper.WaitForWriter(TargetDirectory, FirstPollSeconds, token);
        ManagementData.ReloadFileHashes();
    }

    protected override Task WriteIntegrityFiles(CancellationToken token) => Task.CompletedTask;

    protected override void SaveCacheInfo() => ManagementData.SaveFileHashes();

    protected virtual void RemoveIntegrityForKey(KeyFilePair kfp)
    {
        if (!ManagementData.Exists)
            return;

        ManagementData.IntegrityFileHashes.Remove(kfp.key);
        ManagementData.SaveFileHashes();
    }

    protected virtual void SaveIntegrityForKey(KeyFilePair kfp)
    {
        ManagementData.IntegrityFileHashes[kfp.key] = kfp.hash;
        ManagementData.SaveFileHashes();
    }

    protected virtual void CreateUnsafeMark(KeyFilePair kfp)
    {
        SubAppManUtil.CreateUnsafeMark(FolderOf(kfp));
        _unsafeFileCreated = true;
    }

    /// <summary>Leaves a mark that this module did not write.</summary>
    protected virtual void RemoveUnsafeMark(KeyFilePair kfp)
    {
        if (_unsafeFileCreated)
            SubAppManUtil.RemoveUnsafeMark(FolderOf(kfp));

        _unsafeFileCreated = false;
    }

    private string FolderOf(KeyFilePair kfp)
    {
        if (!SubAppManUtil.NamesSegment(kfp.key))
            return TargetDirectory;

        var folder = SubAppManUtil.GetSegmentSubDirectory(kfp.key);
        return FolderPaths.IsBelow(TargetDirectory, folder)
            ? PathUtil.Combine(TargetDirectory, folder)
            : throw new InvalidDataException($"The segment \"{kfp.key}\" leads out of {TargetDirectory}.");
    }

    private string? FindUnpackFault()
    {
        foreach (var (path, size) in UnzippedFiles)
        {
            if (!FiDi.Exists(path).IsFile)
                return $"解压后的文件：{path}消失不见了";
            if (FiDi.GetFileSize(path) is var length && length != size)
                return $"解压后的文件：{path}长度{length}与期望值{size}不匹配";
        }

        return UnzippedFiles.Count == 0 ? "没有成功解压任何文件" : null;
    }
}
