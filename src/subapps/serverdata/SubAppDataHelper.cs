using System.Text;
using Lumwick.Orvu.Product;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>
/// What the app tells the content server about itself, and the copy of the server's list that it keeps on disk.
/// </summary>
public static class SubAppDataHelper
{
    public const string SERVER_DATA_FILE_NAME = "server.dat";
    public const string CACHE_FILE_NAME = "download_cache.dat";

    internal const string StandaloneProjectCode = "x";

    private const string TestService = "contentdata-test";
    private const string ReleaseService = "contentdata";
    private const string UnknownPlatform = "not_supported";

    private static readonly string[] ServerModeLabels = ["内测", "正式", "外测"];
    private static bool _initialized;
    private static string? _customAppId;
    private static string? _resourceTypeCode;

    static SubAppDataHelper() => Engine.Stopped += () => (_initialized, _customAppId, _resourceTypeCode) = (false, null, null);

    public static Log.ILogger Logger => Log.GetLogger(nameof(SubAppDataService));

    /// <summary>Whether the device gets the resources of low fidelity.</summary>
    public static bool IsSD => Sys.Perf.Overall < Sys.PerfLevel.Average;

    private static string CachePath => Path.Combine(Paths.Persistent, SubAppManUtil.SUB_APP_FOLDER_NAME, SERVER_DATA_FILE_NAME);

    /// <summary>Offers the choice of server in the debug panel, once.</summary>
    public static void Init()
    {
        if (_initialized)
            return;

        _initialized = true;
        DebugOptions.Add(Cheat.Entry.ListOptionsField(
            "子包服务器",
            ServerModeLabels[LWServerDataRequest.ServerMode],
            ServerModeLabels,
            label => LWServerDataRequest.ServerMode = Array.IndexOf(ServerModeLabels, label)));
    }

    public static string GetServerUrl()
    {
        Init();
        return LWServerDataRequest.GetMainstayBaseUrl(LWServerDataRequest.ServerMode == 0 ? TestService : ReleaseService);
    }

    /// <summary>Every app has a main sub-app, so the server knows each by its project code.</summary>
    public static string GetServerSubAppId(string subAppId) =>
        subAppId == MainSubAppCtrl.SUBAPP_ID ? $"{ZorvCfg.App.ProjectCode()}.{subAppId}" : subAppId;

    public static string GetAppId() => _customAppId ?? Device.BundleId;

    /// <param name="appId">Null goes back to the package's identifier.</param>
    public static void SetCustomAppId(string? appId) => _customAppId = appId;

    public static void ForceUseX2() => _resourceTypeCode = "X2";

    public static void ForceUseX4() => _resourceTypeCode = "X4";

    /// <summary>A forced fidelity is always in upper case.</summary>
    public static string GetFidelityString(bool upperCase) => _resourceTypeCode
        ?? $"{(upperCase ? 'X' : 'x')}{(IsSD ? '2' : '4')}";

    public static string GetPlatform() => Sys.Info.IsAndroidPlatform ? "android" : Sys.Info.IsIOSPlatform ? "ios"
        : UnknownPlatform;

    public static bool MatchSectionName(string key, string sectionType, string sectionName) =>
        SubAppManUtil.MatchSectionName(key, sectionType, sectionName);

    /// <summary>The cached list, else the main sub-app's preset one. A change of language drops the cache.</summary>
    public static M? LoadServerData<M>(out bool isPresetData)
        where M : class
    {
        isPresetData = false;
        if (Sys.Info.LastLanguage != Sys.Info.Language)
        {
            Logger.Info("语言不对删除缓存数据");
            DeleteServerData();
        }

        if (FiDi.Exists(CachePath).IsFile)
        {
            var text = DeObfuscateStr(Encoding.UTF8.GetString(FiDi.ReadAllBytes(CachePath)));
            try
            {
                return text.Length == 0 ? null : LWJson.DeserializeSafeMode(text)?.To<M>();
            }
            catch (Exception failure)
            {
                Logger.Exception(failure);
            }
        }

        var preset = LoadPreset<M>();
        isPresetData = preset is not null;
        return preset;
    }

    /// <summary>A failure is logged.</summary>
    public static void SaveServerData(object data)
    {
        try
        {
            FiDi.WriteAllBytes(CachePath, Encoding.UTF8.GetBytes(ObfuscateStr(LWJson.Serialize(data))));
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Logger.Exception(failure);
        }
    }

    public static void DeleteServerData(string? path = null) => FiDi.Delete(string.IsNullOrEmpty(path) ? CachePath : path);

    /// <summary>The stored form of the cache's text, which at present is the text itself.</summary>
    public static string ObfuscateStr(string text) => text;

    public static string DeObfuscateStr(string text) => text;

    private static M? LoadPreset<M>()
        where M : class
    {
        var platform = GetPlatform();
        if (platform == UnknownPlatform)
        {
            Logger.Error("当前平台不支持读取预设子包数据");
            platform = "";
        }

        try
        {
            var name = $"server-data-preset-{platform}-{Sys.Info.Language}.json";
            var path = SubAppMan.DefaultSubAppData.GetBetterPerfFilePathSync(name);
            if (path is null || LWJson.DeserializeSafeMode(FiDi.ReadAllText(path)) is not { } json)
                return null;

            Logger.Info("已使用预设子包数据");
            return json.To<M>();
        }
        catch (Exception failure)
        {
            Logger.Exception(failure);
            return null;
        }
    }
}
