/*
 * Installs the main part of a sub-app within the run that the base classes drive.
 * CheckNoServerData and GetDownloadFiles settle what to fetch; the base then downloads and unpacks
 * the archives, and afterwards calls WriteIntegrityFiles and SaveCacheInfo, in that order. The
 * structure file comes through DownloadStructure, outside the shared pool.
 */
namespace Lumwick.Orvu.SubAppSys;

/// <summary>Fetches a sub-app's resources, its code and one language, and last its structure file.</summary>
public class SubAppMainPartDownloader(string subAppId, bool includeAllSegments, string? lang)
    : SubAppFilesDownloadModuleCommon(subAppId, lang)
{
    private const int AttemptsPerMirror = 3;
    private const float RetrySeconds = 1f;

    /// <summary>
    /// Only the key is set, which is enough because marking and unmarking read nothing else of the
    /// pair.
    /// </summary>
    private static readonly KeyFilePair WholeFolder = new() { key = SubAppManUtil.PART_DEFAULT };

    public bool IncludeAllSegments => includeAllSegments;

    public override string Name => "MainPart";

    public override float TotalProgressShare => 0.7f;

    public override bool CheckPlayable(SubAppManagementData data) => data.CheckPlayable(CheckAccuracy.Medium);

    protected override Task<bool> CheckNoServerData(CancellationToken token)
    {
        ManagementData.RefreshInfo();
        // The pattern also fails on a null Model, so a sub-app absent from the list counts as
        // having no data, as does one with code addresses but no default resource.
        return Task.FromResult(Model is not { DefaultResource.DownloadUrls.Length: > 0, CodeResource.DownloadUrls.Length: > 0 });
    }

    protected override async Task<IEnumerable<BundleSubAppDataModel.ResourceModel>> GetDownloadFiles(CancellationToken token) =>
        Model is null ? [] : await Model.GetDownloadFilesSafe(Language, ManagementData, IncludeAllSegments, token);

    /// <summary>When the structure file cannot be had, the folder stays marked.</summary>
    protected override async Task WriteIntegrityFiles(CancellationToken token)
    {
        // Each archive's hash is already saved by now, so only this mark can show that the
        // structure is still missing. A throw below skips its removal and SaveCacheInfo.
        CreateUnsafeMark(WholeFolder);
        if (FileDownloaded > 0)
            await DownloadStructure();

        RemoveUnsafeMark(WholeFolder);
        if (SubAppMan.IsEmbededSubApp(SubAppId))
            SubAppMan.CreatePartialSubApp(SubAppId);
    }

    protected override void SaveCacheInfo()
    {
        base.SaveCacheInfo();
        ManagementData.RefreshInfo();
    }

    private async Task DownloadStructure()
    {
        var target = PathUtil.Combine(TargetDirectory, SubAppManUtil.FILE_NAME_STRUCTURE);
        Exception? failure = null;
        // Two mirrors mean up to six requests, with a one-second pause after each failure; the
        // first success returns.
        foreach (var url in Model?.StructFileUrls ?? [])
        {
            Log.Info($"正在下载app.struct.json文件, url:{url}, dir:{target}");
            for (var attempt = 0; attempt < AttemptsPerMirror; attempt++)
            {
                var download = await DL.GetUrlAsync(url);
                failure = download is null ? DL.NotRunning() : download.Exception;
                if (download is { Exception: null })
                {
                    var staged = target + ".download";
                    // Written beside the target and then moved, so a broken write leaves no
                    // truncated file under the real name.
                    await FiDi.WriteAllBytesAsync(staged, download.ResultBytes() ?? []);
                    FiDi.Move(staged, target);
                    return;
                }

                await TaskUtil.Delay(RetrySeconds);
            }
        }

        if (failure is not null)
            throw failure;
    }
}
