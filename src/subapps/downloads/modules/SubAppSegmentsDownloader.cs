using static Lumwick.Orvu.SubAppSys.BundleSubAppDataModel;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>Fetches some segments of a sub-app, and the common one that they build on.</summary>
public abstract class SegmentsDownloadModule(string subAppId, string? lang) : SubAppFilesDownloadModuleCommon(subAppId, lang)
{
    public abstract string[] Segments { get; }

    protected override Task<bool> CheckNoServerData(CancellationToken token) =>
        Task.FromResult(Model is not { } model || Segments.Any(name => !model.GetSegmentResource(name).Any()));

    protected override async Task<IEnumerable<ResourceModel>> GetDownloadFiles(CancellationToken token) =>
        Model is null || Segments is [] ? [] : await Model.GetSegmentFilesSafe(Segments, ManagementData, Language, token);
}

/// <summary>Fetches the segments that a request names.</summary>
public class SubAppSegmentsDownloader(string subAppId, string[] segmentNames, string? lang) : SegmentsDownloadModule(subAppId,
    lang)
{
    public override string[] Segments { get; } =
        segmentNames is [_, ..] ? segmentNames : throw new ArgumentNullException(nameof(segmentNames));

    public override string Name => "Segments";

    public override float TotalProgressShare => 0.3f;

    public override bool CheckPlayable(SubAppManagementData data) =>
        data.CheckPlayableAll(Segments, CheckAccuracy.Medium, alsoCheckBase: false);
}

/// <summary>Fetches named segments of the installed version from the resource server, whatever the server's list says.</summary>
public class SubAppResServerSegmentsDownloader(string subAppId, string[] segmentNames, string? lang)
    : SubAppSegmentsDownloader(subAppId, segmentNames, lang)
{
    /// <summary>For the caller's own use.</summary>
    public string? Version { get; set; }

    protected override Task<bool> CheckNoServerData(CancellationToken token) => Task.FromResult(false);

    protected override async Task<IEnumerable<ResourceModel>> GetDownloadFiles(CancellationToken token)
    {
        Model = await SubAppResServerDataService.LoadDataAsync(SubAppId, token)
            ?? throw new NullReferenceException("无法获取子包资源服务器数据");
        return await base.GetDownloadFiles(token);
    }
}

/// <summary>Fetches the segments that the sub-app's launch options list for a policy.</summary>
public class SubAppExtraSegmentsDownloader(string subAppId, SegmentsDownloadPolicy policy, string? lang)
    : SegmentsDownloadModule(subAppId, lang)
{
    public SegmentsDownloadPolicy SegmentsDownloadPolicy => policy;

    /// <summary>Read at first use, by when the job's main part has brought the launch options.</summary>
    public override string[] Segments => field ??= SegmentsDownloadUtil.GetPolicySegments(SubAppId, policy);

    public override string Name => "ExtraSegments";

    public override float TotalProgressShare => 0.2f;

    public override bool CheckPlayable(SubAppManagementData data) => data.CheckPlayable(CheckAccuracy.Medium, policy);
}
