using static Lumwick.Orvu.SubAppSys.BundleSubAppDataModel;
using static Lumwick.Orvu.SubAppSys.SubAppManUtil;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>Builds the record of a sub-app's installed version from its structure file on the resource server.</summary>
public static class SubAppResServerDataService
{
    private const string SwitchKey = "DownloadSegmentsFromResServer";
    private const string Placeholder = "fakeInfo";
    private const long PlaceholderSize = 100_000;
    private const float PollSeconds = 0.1f;

    private static readonly Dictionary<string, DataHolder> Holders = [];

    static SubAppResServerDataService() => Engine.Stopped += Holders.Clear;

    /// <summary>The saved choice of whether segments are to come from the resource server.</summary>
    public static bool DownloadSegmentFromResServer
    {
        get => Save.Regions[SubAppMan.SaveRegionName].BoolValue[SwitchKey];
        set => Save.Regions[SubAppMan.SaveRegionName].BoolValue[SwitchKey] = value;
    }

    /// <summary>The folder of the installed version; null when that is unknown.</summary>
    public static string? GetRequestUrl(string subAppId) =>
        (subAppId == MainSubAppCtrl.SUBAPP_ID ? LoadBranch(subAppId) : LoadVersion(subAppId)) is { Length: > 0 } version
            ? GetRequestUrl(subAppId, version)
            : null;

    /// <param name="version">For the main sub-app, its branch.</param>
    public static string GetRequestUrl(string subAppId, string version)
    {
        var platform = Sys.Info.IsAndroidPlatform ? "android" : "ios";
        var folder = (ZorvCfg.App.ProjectCode(), subAppId) switch
        {
            (SubAppDataHelper.StandaloneProjectCode, _) => $"standalone/{subAppId}",
            (var project, MainSubAppCtrl.SUBAPP_ID) => $"main/{project}/{version}/{platform}",
            _ => $"subapp/{subAppId}/{platform}/{version}",
        };
        return AppUtil.UrlCombine(SubAppHosts.Resources, "3D/orvu-projs", folder) + "/";
    }

    /// <summary>
    /// Null on failure, and while another caller's load is under way. A record, an unknown version and an unreadable structure
    /// are remembered for the whole run; after any other failure the next call tries again.
    /// </summary>
    public static async Task<SubAppModel?> LoadDataAsync(string subAppId, CancellationToken token)
    {
        if (!Holders.TryGetValue(subAppId, out var holder))
            Holders[subAppId] = holder = new();

        if (holder is { ErrorOccured: false, Data: null, LoadingTask: null or { IsCompleted: true } })
        {
            var loading = holder.LoadingTask = LoadDataInternal(subAppId, holder);
            loading.LogFailure();
            while (!loading.IsCompleted)
                await TaskUtil.Delay(PollSeconds, token);
        }

        return holder.Data;
    }

    private static SubAppVersionInfo VersionRecord(string id) => LoadVersionQuick(SubAppMan.GetData(id).WritableFolder);

    private static string? LoadVersion(string id)
    {
        if (VersionRecord(id) is { IsEmpty: false } record)
            return record.Version;

        Log.Info("无法读取当前子包的版本信息");
        return null;
    }

    private static string? LoadBranch(string id)
    {
        var record = VersionRecord(id);
        if (record is { IsEmpty: true, Revision: "0" })
        {
            Log.Info($"无法读取子包({id})的版本信息");
            return null;
        }

        if (string.IsNullOrEmpty(record.Branch))
            Log.Info($"无法获取子包({id})的分支名称");

        return record.Branch;
    }

    private static async Task LoadDataInternal(string id, DataHolder holder)
    {
        if (GetRequestUrl(id) is not { } folderUrl)
        {
            holder.ErrorOccured = true;
            return;
        }

        var download = await DL.GetUrlAsync(folderUrl + FILE_NAME_STRUCTURE) ?? throw DL.NotRunning();
        if (download.Exception is { } failure)
            throw failure;

        var json = LWJson.DeserializeSafeMode(download.ResultString());
        if (json is { IsDictionary: true } && json.To<SubAppStructInfo>() is { } info)
        {
            holder.Data = Describe(id, info.presetFileHashes ?? [], folderUrl);
            return;
        }

        holder.ErrorOccured = true;
        Log.Error($"无法解析目标子包({id})app.struct.json文件");
    }

    private static SubAppModel Describe(string id, Dictionary<string, string> hashes, string folderUrl)
    {
        var prefix = SubAppDataHelper.GetFidelityString(upperCase: false).ToLowerInvariant() + "_";
        var version = LoadVersion(id) ?? DottedVersion.None;
        var keys = hashes.Keys
            .Where(name => name.StartsWith(prefix, StringComparison.Ordinal))
            .Select(name => name[prefix.Length..]);
        return new()
        {
            Guid = Guid.NewGuid().ToString("N"),
            Id = id,
            Name = id,
            VersionCode = version,
            LowestMainVersion = version,
            Entry = Placeholder,
            CoverImageUrl = Placeholder,
            DefaultResource = Resource(PART_DEFAULT),
            CodeResource = Resource(PART_CODE),
            LangResources = [.. keys.Where(allLanguages.Contains).Select(Resource)],
            SegmentResources = [.. keys.Where(key => key.Contains('$')).Select(Resource)],
        };

        KeyResourceModel Resource(string key)
        {
            var name = key == PART_CODE ? key : prefix + key;
            var url = $"{folderUrl}{name}.zip";
            return new()
            {
                Key = key, FileHash = hashes[name], FileSize = PlaceholderSize, SizeIsPlaceholder = true, DownloadUrls = [url],
            };
        }
    }

    private sealed class DataHolder
    {
        public SubAppModel? Data { get; set; }

        public bool ErrorOccured { get; set; }

        public Task? LoadingTask { get; set; }
    }
}
