using JQV.Impl.Perf;
using ScriptRuntime;

namespace App.Main;

/// <summary>The app shell's process-wide objects, and its own two start-up steps.</summary>
public static partial class AppGlobal
{
    public const string VERSION = "12";
    public const string REVISION = "20251119110807";

    internal const string FullVersion = $"{VERSION} ({REVISION})";

    private const string LastVersionKey = "lastVersion";
    private const string PreviousVersionKey = "lastVersionData";
    private const string BaseInfoKey = "base-info-recorded";

    private static bool _initialized;
    private static bool _started;

    static AppGlobal() => Engine.Stopped += () =>
        (_initialized, _started, Res, DataSave, InspectorMgr) = (false, false, null!, null!, null);

    /// <summary>The app's resource manager, from <see cref="Startup"/> on.</summary>
    public static Res.IResourceManager Res { get; private set; } = null!;

    /// <summary>The app's save region, from <see cref="Initialize"/> on.</summary>
    public static Save.IRegion DataSave { get; private set; } = null!;

    /// <summary>Whether the main sub-app is the one that runs.</summary>
    public static bool IsRootSubApp => SubAppSystem.IsRootSubApp;

    /// <summary>The early step: the save region and the back key.</summary>
    public static void Initialize()
    {
        if (_initialized)
            return;

        _initialized = true;
        DataSave = Save.Regions[".orvu"];
        EscapeHandler.__Startup__();
    }

    /// <summary>The late step: observers of scene switches, debug tools and reports.</summary>
    public static void Startup()
    {
        if (_started)
            return;

        _started = true;
        Res = JQV.Res.GetManager("App");
        Tweens.SafeMode = !Sys.Info.IsDebugBuild;
        SwitchSceneADControl.Init();
        InsertADAutoShow.Init();
        SceneTagManager.Initialize();
        SceneLoadReporter.Initialize();

        if (Sys.Info.IsDebugBuild)
            StartDebugTools();
        else
            StartReleaseDiagnostics();

        CrashReporter.SetCustomInfo("Lang", Sys.Info.Language);
        CrashReporter.SetCustomInfo("Region", Sys.Info.Region);
        CrashReporter.SetCustomInfo("Perf", Sys.Perf.Overall.ToString());
        CrashHelper.SetUserId(OpenProtocolQuick.GetOpenID());
        CheckLastVersion();
        TryRecordBaseInfo();
    }

    /// <summary>Tags crash reports with the version that ran before the last update.</summary>
    public static void CheckLastVersion()
    {
        var texts = DataSave.StringValue;
        var last = DataSave.Has(LastVersionKey) ? texts[LastVersionKey] : "";
        if (last != Device.AppVersion)
            (texts[LastVersionKey], texts[PreviousVersionKey]) = (Device.AppVersion, last);

        CrashReporter.SetCustomInfo("LastVer", texts[PreviousVersionKey] is { Length: > 0 } previous ? previous : "NO_SET");
    }

    /// <summary>Describes the device to analytics, once for each installation.</summary>
    public static void TryRecordBaseInfo()
    {
        if (DataSave.Has(BaseInfoKey))
            return;

        DataSave.BoolValue[BaseInfoKey] = true;
        var (info, channel) = (Sys.Info, Sys.Info.ChannelInfo);
        Analytics.Quorlen.Record("ORVU_SYS_INFO", new Dictionary<string, object>
        {
            ["PerfLevel"] = Sys.Perf.Overall.ToString(),
            ["Language"] = info.Language,
            ["Region"] = info.Region,
            ["FreeDiskSpace"] = info.FreeDiskSpace,
            ["Architecture"] = info.Support64Bit ? "64" : "32",
            ["FreeMemory"] = info.FreeMemoryMB,
            ["IsMainlandChannel"] = Convert.ToInt32(channel.IsMainlandChannel),
            ["IsMainlandChannelOversea"] = Convert.ToInt32(channel.IsMainlandChannelOversea),
            ["IsForeignChannel"] = Convert.ToInt32(channel.IsForeignChannel),
            ["IsPureMainlandChannel"] = Convert.ToInt32(channel.IsPureMainlandChannel),
        });
    }

    /// <summary>Takes the device's performance level from the sub-app's own whitelist, when that names the device.</summary>
    public static void TryEvaluatePerf(string subAppID)
    {
        if (SubAppMan.GetData(subAppID).GetExistingFilePath(Whitelist.FILE_NAME) is not { Length: > 0 } path)
            return;

        var whitelist = LWJson.Deserialize<Whitelist>(FiDi.ReadAllText(path));
        if (whitelist?.TryGetLevel(Device.Model) is { } level and not Sys.PerfLevel.None)
            Sys.Perf.SetPerfLevel(level);
    }

    private static void StartReleaseDiagnostics()
    {
        var releaseDebug = Sys.Info.IsReleaseDebug;
        EnableDiagnostics(releaseDebug);
        if (releaseDebug)
            SystemStat.Show();

        // Written after the facade has been switched off, and the release log must say why it is quiet.
        EngineLog.KeptInRelease($"release debug:{releaseDebug}");
    }

    private static void EnableDiagnostics(bool enabled)
    {
        Log.GlobalEnabled = enabled;
        HotUpdateRuntimeScriptEngine.SetUnloadValidation(enabled);
    }
}
