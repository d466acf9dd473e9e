using JQV.Impl.Android;
using JQV.Impl.Cheats;
using Lumwick.Orvu;
using Lumwick.Orvu.Product;

namespace JQV.Impl.Info;

/// <summary>The facts of an Android device, most of them asked of the host.</summary>
public sealed class BasicInfo : Sys.IInfo
{
    internal const string Chinese = "zh";

    private const string English = "en";
    private const string LastLanguageKey = "_lastLang";
    private const string FreeMemoryRoute = "util/getAvailMemory";
    private const float FreeMemoryRefreshSeconds = 5f;
    private const int BytesPerMebibyte = 1 << 20;
    private const int MaxConfigWrappings = 3;

    private readonly DiskSpace _freeDiskSpace = DiskSpace.Free();
    private readonly DiskSpace _totalDiskSpace = DiskSpace.Total();
    private readonly JQV.Request.LazyProtocol _freeMemory = new(FreeMemoryRoute, FreeMemoryRefreshSeconds);
    private bool? _releaseDebug;

    public BasicInfo()
    {
        Channel = ApplicationMetadata.GetString("UMENG_CHANNEL", "A000");
        Language = ChooseLanguage();
        LastLanguage = Preferences.GetString(LastLanguageKey) is { Length: > 0 } last ? last : Language;
        Preferences.SetString(LastLanguageKey, Language);

        IsPreviewMode = AskPreviewMode();
        if (IsPreviewMode)
            Log.Info("!!!!!进入预览模式!!!!!");
    }

    public string Language { get; }

    public string LastLanguage { get; }

    public string Region => string.IsNullOrEmpty(field) ? field = AskRegion() : field;

    public string Channel { get; }

    public string CodeName => ZorvCfg.App["code_name"] ?? "";

    public Sys.IChannelInfo ChannelInfo { get; } = new BasicChannelInfo();

    public bool IsDebugBuild => Device.IsDebugBuild;

    public string BundleId => Device.BundleId;

    public bool IsHarmonyOS => false;

    public bool IsAndroidPlatform => true;

    public bool IsIOSPlatform => false;

    public bool IsEditor => false;

    public bool HasFreeDiskSpace => FreeDiskSpace > 0;

    public int FreeDiskSpace => _freeDiskSpace.Megabytes;

    public int TotalDiskSpace => _totalDiskSpace.Megabytes;

    public bool IsPortrait => Screen.IsPortrait;

    public bool Support64Bit => Environment.Is64BitProcess;

    public bool IsPureEdition => false;

    /// <summary>A release build whose host has debugging switched on.</summary>
    public bool IsReleaseDebug => !IsDebugBuild && (_releaseDebug ??= AskReleaseDebug());

    public bool IsPreviewMode { get; }

    public Sys.NetworkInfoValue NetworkInfo => Device.Network switch
    {
        NetworkReach.Local => Sys.NetworkInfoValue.Local,
        NetworkReach.Cellular => Sys.NetworkInfoValue.Cellular,
        _ => Sys.NetworkInfoValue.Disconnected,
    };

    /// <summary>The largest int when the host does not tell.</summary>
    public int FreeMemoryMB
    {
        get
        {
            var (success, data) = _freeMemory.GetValue();
            if (data?.Raw is long bytes)
                return (int)(bytes / BytesPerMebibyte);

            if (success)
                Log.Error($"无法解析{FreeMemoryRoute}的返回值：{LWJson.Serialize(data)}");

            return int.MaxValue;
        }
    }

    private static SystemInfoPage? DebugPage
    {
        get
        {
            if (CheatPanel.Instance is null)
                Log.Warning("过早添加信息，CheatPanel尚未初始化");

            return CheatPanel.Instance?.SystemInfo;
        }
    }

    public void AddDebugInfo(string name, string? data, string? category = null) => AddDebugInfo(name, () => data, category);

    public void AddDebugInfo(string name, Func<string?> dataGetter, string? category = null) =>
        InsertDebugInfo(name, dataGetter, int.MaxValue, category);

    public void InsertDebugInfo(string name, string? data, int index, string? category = null) =>
        InsertDebugInfo(name, () => data, index, category);

    public void InsertDebugInfo(string name, Func<string?> dataGetter, int index, string? category = null) =>
        DebugPage?.Insert(category, index, name, dataGetter);

    public void RemoveDebugInfo(string? category) => DebugPage?.Remove(category);

    public void RemoveDebugInfo(string? category, string name) => DebugPage?.Remove(category, name);

    private static string ChooseLanguage()
    {
        var listed = ZorvCfg.App["supported_languages"] is { Length: > 0 } list ? list : Chinese;
        var supported = listed.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var wanted = UnionUtils.AppConfig?.Language is { Length: > 0 } language ? language : Chinese;
        Log.Info($"native lang: {wanted}");
        if (supported.Contains(wanted))
            return wanted;

        return supported.Contains(English) ? English : Chinese;
    }

    private static string AskRegion() =>
        OpenProtocol.Invoke("base/getCountry") is (true, var data) ? data?.AsString() ?? "" : "N/A";

    private static bool AskPreviewMode()
    {
        var reply = LegacyFunctions.OpenProtocol("lumwick://util/getRuntimeEnvironment");
        if (string.IsNullOrEmpty(reply) || LWJson.DeserializeSafeMode(reply)?.AsDictionary() is not { } envelope)
            return false;

        return envelope.GetValueOrDefault("status")?.AsInt() == OpenProtocol.SuccessStatus
            && envelope.GetValueOrDefault("data")?.AsString() is { } data
            && "preview".Equals(LWJson.DeserializeSafeMode(data)?.AsString(), StringComparison.OrdinalIgnoreCase);
    }

    private static bool AskReleaseDebug()
    {
        // Not through a logger: the log service asks this question while it starts.
        var reply = NativeReflect.CallStatic<string>("getAppConfig");
        EngineLog.Info(reply ?? "");
        if (string.IsNullOrEmpty(reply))
            return false;

        // Some hosts wrap the object in a JSON string, more than once.
        var config = LWJson.Deserialize(reply);
        for (var i = 0; i < MaxConfigWrappings && config is { IsDictionary: false }; i++)
            config = LWJson.Deserialize(config.AsString());

        if (config?.AsDictionary() is { } members)
            return members.GetValueOrDefault("isDebug")?.AsBool() ?? false;

        EngineLog.Error("无法解析getAppConfig源数据");
        return false;
    }
}
