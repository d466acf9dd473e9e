using JQV.Impl.Cheats;
using JQV.Impl.Logging;
using Lumwick.Zorv.Diagnostics;
using Main;

namespace App.Main;

public static partial class AppGlobal
{
    private const string InspectorTemplate = nameof(ObjectInspectorMgr);
    private const string PerfLevelPreference = "PerfLevel";
    private const int NoForcedLevel = -1;

    /// <summary>Null until the inspector is first opened.</summary>
    public static ObjectInspectorMgr? InspectorMgr { get => field.IfAlive(); set; }

    public static bool EnableObjectInspector
    {
        get => DataSave.BoolValue[nameof(EnableObjectInspector)];
        set => DataSave.BoolValue[nameof(EnableObjectInspector)] = value;
    }

    public static void AddCheats()
    {
        AppCheats.AddButton("LogLevel管理", CheatPanelLoggerSettings.ShowSettings);
        AppCheats.Add(Cheat.Entry.BoolField(
            "从资源服务器下载片段",
            SubAppResServerDataService.DownloadSegmentFromResServer,
            chosen => SubAppResServerDataService.DownloadSegmentFromResServer = chosen));
        AppCheats.AddButton("开关系统监视", SystemStat.Toggle);
    }

    /// <summary>Adds the option that forces a performance level from the next start on.</summary>
    public static void AddSwitchPrefLevelCheat()
    {
        string[] choices = ["Default", nameof(Sys.PerfLevel.Poor), nameof(Sys.PerfLevel.Average), nameof(Sys.PerfLevel.Good)];
        var stored = Preferences.GetInt(PerfLevelPreference, NoForcedLevel);
        var current = stored == NoForcedLevel ? choices[0] : ((Sys.PerfLevel)stored).ToString();
        AppCheats.Add(Cheat.Entry.ListOptionsField("切换性能指标（重启生效）", current, choices, choice =>
        {
            // A level's place among the choices is its number.
            if (Array.IndexOf(choices, choice) is >= 0 and var index)
                Preferences.SetInt(PerfLevelPreference, index == 0 ? NoForcedLevel : index);
        }));
    }

    public static void InitializeObjectInspector()
    {
        if (Sys.Info.IsDebugBuild)
            AppCheats.AddButton("层级检视器", OnClickObjectInspector);
    }

    public static void OnClickObjectInspector()
    {
        if (InspectorMgr is { } inspector)
        {
            inspector.Show();
        }
        else if (BuiltInResources.Load<SceneNode>(InspectorTemplate) is { } template)
        {
            var node = template.Instantiate().DontDestroyOnLoad();
            node.SetActive(true);
            InspectorMgr = node.GetComponent<ObjectInspectorMgr>();
        }
        else
        {
            Log.Warning("ObjectInspectorMgr not found.");
        }

        Cheat.Hide();
    }

    /// <summary>Takes away the host's views, which would cover the debug panel.</summary>
    public static void OnCheatPanelVisibilityChange(CheatPanel panel, bool visible)
    {
        if (!visible)
            return;

        if (Welcome.IsShown)
            Welcome.Leave();

        Ads.BannerAD.Hide();
    }

    private static void StartDebugTools()
    {
        Timed(nameof(InitializeObjectInspector), InitializeObjectInspector);
        Timed("CheatPanelSystemInfo.Initialize", CheatPanelSystemInfo.Initialize);
        Timed(nameof(WatchDebugPanel), WatchDebugPanel);
        EnableDiagnostics(true);
        Timed(nameof(AddCheats), AddCheats);
        SubAppVersionModifier.Init();

        static void WatchDebugPanel() => CheatPanel.Instance?.VisibilityChanged += OnCheatPanelVisibilityChange;

        static void Timed(string label, Action part)
        {
            using var watch = new Stopwatch(label);
            part();
        }
    }
}
