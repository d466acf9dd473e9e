/*
 * Chooses the job for a request, fills it and starts it. An applet request gets its own
 * downloader; for others, Plan creates a ModularSubAppDownloader and AddParts gives it modules,
 * following CorrelateOptions so that related requests share the job. AddMainPart asks CheckUseGAD
 * whether the store's pack may take part. The modules have to be in place before StartDownload,
 * because a running job refuses more.
 */
using Lumwick.Orvu.CocosApplets;
using Lumwick.Orvu.Product;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>Turns a request into a running job: one module for each part that it and its related requests ask for.</summary>
public sealed class ModularSuperDownloaderFactory : IDownloaderFactory
{
    public ISubAppSuperDownloader CreateDownloader(DownloadOptions options) => CreateDownloader(options, analyticsInfo: null);

    public ISubAppSuperDownloader CreateDownloader(DownloadOptions options, Dictionary<string, object?>? analyticsInfo)
    {
        ArgumentNullException.ThrowIfNull(options);
        IReportingDownloader job = options is CocosAppletDownloadOptions applet
            ? new CocosAppletDownloader(applet.SubAppId, applet.NumberId, applet.UnzipUsingOpenProtocol)
            : Plan(options);
        // Comes before the start, because a job can fail and send its event before StartDownload
        // returns.
        job.AddMoreInfo(analyticsInfo);
        job.StartDownload();
        return job;
    }

    /// <summary>
    /// Adds, for each request of the chain, its main part, its named segments and its extra ones. In preview mode, nothing.
    /// </summary>
    public void AddParts(DownloadOptions options, ModularSubAppDownloader downloader)
    {
        ArgumentNullException.ThrowIfNull(options);
        // The job then has no modules and ends with the NoModules error.
        if (Sys.Info.IsPreviewMode)
            return;

        var (id, lang) = (options.SubAppId, options.OverrideLang);
        // For such a sub-app only the segments named in the request are added.
        var comesWithApp = GoogleAssetDelivery.IsInstallDownload(id);
        if (!comesWithApp && !options.OnlySegments)
            AddMainPart(options, downloader);
        if (options.Segments is [_, ..])
            downloader.AddModule(new SubAppSegmentsDownloader(id, options.Segments, lang));
        if (!comesWithApp && WantsExtraSegments(options))
            downloader.AddModule(new SubAppExtraSegmentsDownloader(id, options.SegmentsDownloadPolicy, lang));

        // The recursion ends at the request without a related one, so a chain must not lead back
        // to itself.
        if (options.CorrelateOptions is { } related)
        {
            Log.Info($"正在添加关联子包下载,ID: {related.SubAppId}");
            AddParts(related, downloader);
        }
    }

    /// <summary>
    /// The store's pack must serve when there is no server list, and may when it is not older than the listed version.
    /// </summary>
    public (bool Force, bool Use) CheckUseGAD(string subAppId)
    {
        if (!SubAppDataService.Current.HasData)
            return (true, true);

        // A sub-app missing from the list counts as version None. With 1.2 packed and 1.3 listed
        // the result is (false, false), and with 1.3 packed it is (false, true).
        var listed = SubAppDataService.Current.GetData(subAppId)?.VersionCode ?? DottedVersion.None;
        var packed = GoogleAssetDelivery.GetAssetInfo(subAppId)?.Version;
        var isCurrent = DottedVersion.Compare(packed, listed) >= 0;
        if (!isCurrent)
            Log.Info($"GAD资源版本号{packed}小于目标版本号{listed}不同，不进行GAD下载");

        return (false, isCurrent);
    }

    private static bool WantsExtraSegments(DownloadOptions options)
    {
        var service = SubAppDataService.Current;
        // The policy All goes to the main part as a flag instead. Without server data there is no
        // list to ask about extra segments, so a sub-app that the store can deliver does without
        // them.
        if (options.SegmentsDownloadPolicy is SegmentsDownloadPolicy.None or SegmentsDownloadPolicy.All
            || (!service.HasData && GoogleAssetDelivery.CanDownload(options.SubAppId)))
        {
            return false;
        }

        // Raised while the request is still being planned, so no job is started.
        return service.GetData(options.SubAppId)?.HasExtraSegments
            ?? throw new NullReferenceException("SubAppDataService.Current.GetData = null");
    }

    private ModularSubAppDownloader Plan(DownloadOptions options)
    {
        var job = new ModularSubAppDownloader(options.SubAppId, options.OverrideLang, options);
        AddParts(options, job);
        return job;
    }

    private void AddMainPart(DownloadOptions options, ModularSubAppDownloader job)
    {
        var id = options.SubAppId;
        var allSegments = options.SegmentsDownloadPolicy == SegmentsDownloadPolicy.All;
        var mainPart = new SubAppMainPartDownloader(id, allSegments, options.OverrideLang);
        // The version check runs only for a sub-app that the store can deliver. Otherwise, or when
        // the pack is too old, the main part is added unwrapped.
        if (!GoogleAssetDelivery.CanDownload(id) || CheckUseGAD(id) is not (var force, Use: true))
        {
            job.AddModule(mainPart);
            return;
        }

        if (!force)
            Log.Info($"本次下载子包{id}的主体将在下载失败以后尝试使用GAD下载");

        // True only when there is no server data; it spares DownloadAsync the wait for it.
        job.forceGAD = force;
        job.AddModule(new GADSubAppDownloadWrapper(mainPart, force));
    }
}
