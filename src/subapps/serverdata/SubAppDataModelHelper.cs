using static Lumwick.Orvu.SubAppSys.BundleSubAppDataModel;
using static Lumwick.Orvu.SubAppSys.SubAppManUtil;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>
/// Compares the server's record of a sub-app with the installed one, and lists the archives that are still needed.
/// </summary>
/// <remarks>The asynchronous forms first wait until the folder concerned is no longer marked as being written.</remarks>
public static partial class SubAppDataModelHelper
{
    private const int ServerIsNewer = 1;
    private const float FirstPollSeconds = 0.05f;
    private const float PollGrowsBelowSeconds = 4f;

    /// <returns>
    /// 1 when the server is ahead or nothing is installed, 0 at the same version, -1 when the server is behind.
    /// </returns>
    public static int CheckServerDataVersionResult(SubAppModel? dataModel, SubAppManagementData? subAppManData)
    {
        if (dataModel is null || subAppManData is not { Exists: true })
            return ServerIsNewer;

        var relation = DottedVersion.Compare(dataModel.VersionCode, subAppManData.InstalledVersion);
        if (relation < 0)
        {
            SubAppMan.Logger.Error($"({nameof(CheckServerDataVersionResult)})子包本地版本号：{subAppManData.InstalledVersion}"
                + $" vs 服务端版本号：{dataModel.VersionCode}，出现了版本号降级行为，请检查！");
        }

        return relation;
    }

    /// <summary>
    /// A part is held against the server's hash when the server is ahead, else against the sub-app's own preset one.
    /// </summary>
    public static bool CheckNeedsDownload(
        SubAppModel? dataModel, SubAppManagementData? data, string key, int serverDataVersionResult)
    {
        if (dataModel is null || data is not { Exists: true, StructInfo: { } installed })
            return dataModel is not null;

        var local = data.IntegrityFileHashes.GetValueOrDefault(key);
        var packaged = data.EmbededStructInfoFirst is { IsPartial: true } partial ? partial : null;
        if (serverDataVersionResult < ServerIsNewer)
            return !(packaged?.CheckEmbeddedHashMatches(key, local) ?? installed.CheckHashMatches(key, local));

        var subject = $"CheckNeedsDownload（{data.Id}, {key})";
        var offered = dataModel.GetResourceByFullName(key);
        if (offered is null)
            SubAppMan.Logger.Info($"{subject} 服务器子包数据不包含当前资源的信息，请检查");
        if (offered?.FileHash is not { Length: > 0 } server)
            return false;

        // A part that has never been downloaded is the packaged one, which the preset hash describes.
        var matches = packaged is not null && packaged.CheckIsEmbeddedResourceWithEmptyHash(key, local)
            ? packaged.CheckHashMatches(key, server)
            : server.Equals(local, StringComparison.OrdinalIgnoreCase);
        if (!matches)
            SubAppMan.Logger.Info($"{subject} 服务器校验码({server.ToUpperInvariant()})与本地({(local ?? "null").ToUpperInvariant()})不一致");

        return !matches;
    }

    /// <summary>The resources, the code, the language's package and, if asked, every segment.</summary>
    public static IEnumerable<KeyResourceModel> GetDownloadFiles(
        SubAppModel? dataModel, SubAppManagementData? data, string lang, bool includeAllSegments,
        int? serverDataVersionResult = null)
    {
        RequireLanguage(lang);
        if (dataModel is null)
            return [];

        var relation = serverDataVersionResult ?? CheckServerDataVersionResult(dataModel, data);
        List<KeyResourceModel> files =
        [
            .. Needed([dataModel.DefaultResource, dataModel.CodeResource]),
            .. Needed(dataModel.LangResources.Where(package => package.Key == lang)).Take(1),
            .. Needed(includeAllSegments ? dataModel.SegmentResources : []),
        ];
        return files;

        IEnumerable<KeyResourceModel> Needed(IEnumerable<KeyResourceModel?> resources) => resources
            .OfType<KeyResourceModel>()
            .Where(resource => dataModel.IsValidResource(resource) && CheckNeedsDownload(dataModel, data, resource.Key,
                relation));
    }

    public static Task<IEnumerable<KeyResourceModel>> GetDownloadFilesAsync(
        SubAppModel? dataModel, SubAppManagementData data, string lang, bool includeAllSegments, CancellationToken token) =>
        GetDownloadFilesAsync(dataModel, data, lang, includeAllSegments, CheckServerDataVersionResult(dataModel, data), token);

    public static async Task<IEnumerable<KeyResourceModel>> GetDownloadFilesAsync(
        SubAppModel? dataModel, SubAppManagementData data, string lang, bool includeAllSegments, int serverDataVersionResult,
        CancellationToken token)
    {
        RequireLanguage(lang);
        if (dataModel is not null)
            await WaitForUnsafeMark(data, segmentName: null, token);

        return GetDownloadFiles(dataModel, data, lang, includeAllSegments, serverDataVersionResult);
    }

    /// <summary>Ends when the mark of the sub-app's folder, or of one segment's, is removed or has expired.</summary>
    public static Task WaitForUnsafeMark(SubAppManagementData data, string? segmentName, CancellationToken token)
    {
        var folder = string.IsNullOrEmpty(segmentName)
            ? data.WritableFolder
            : PathUtil.Combine(data.WritableFolder, GetSegmentSubDirectory(segmentName));
        return WaitForWriter(folder, FirstPollSeconds, token);
    }

    internal static async Task WaitForWriter(string folder, float firstPollSeconds, CancellationToken token)
    {
        var delay = firstPollSeconds;
        while (HasUnsafeMark(folder, checkExpiration: true))
        {
            Log.Info($"正在等待其他文件解压完毕,当前文件夹:{folder}");
            await TaskUtil.Delay(delay, token);
            if (delay < PollGrowsBelowSeconds)
                delay *= 2;
        }
    }

    internal static string LanguageOrDevice(string? lang) => string.IsNullOrWhiteSpace(lang) ? Sys.Info.Language : lang;

    private static void RequireLanguage(string lang)
    {
        if (string.IsNullOrEmpty(lang))
            throw new ArgumentNullException(nameof(lang));
    }
}
