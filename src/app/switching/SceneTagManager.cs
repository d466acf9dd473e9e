namespace App.Main;

/// <summary>Keeps the crash-report tags in step with the active scene, so that a report says where the app was.</summary>
/// <remarks>
/// The full tag begins with two digits. The first is 0 during a change of sub-app, 1 within one, and 2 once a scene has stood
/// for a while; the second is 1 for a scene that has just been entered.
/// </remarks>
public static class SceneTagManager
{
    private const string NoScene = "EMPTY";
    private const string LoadingScene = "__Loading__";
    private const float SettleSeconds = 3;

    private static readonly object TimerOwner = new();

    private static bool _initialized;
    private static string _lastSceneId = NoScene;
    private static string _curSceneId = NoScene;
    private static (string From, string To)? _subAppChange;

    static SceneTagManager() => Engine.Stopped += () =>
    {
        Scenes.ActiveChanged -= OnSceneChanged;
        (_initialized, _lastSceneId, _curSceneId, _subAppChange) = (false, NoScene, NoScene, null);
    };

    public static void Initialize()
    {
        if (_initialized)
            return;

        _initialized = true;
        SubAppSystem.AddGlobalStageHandler(new SceneTagManagerBeforeStartHandler());
        SubAppSystem.AddGlobalStageHandler(new SceneTagManagerStartedHandler());
        Scenes.ActiveChanged += OnSceneChanged;
    }

    public static string GetSubAppId() => RunningSubApp.Id is { } id ? SimplyId(id) : "NONE";

    /// <summary>The part of a sub-app's id before the first dot.</summary>
    public static string SimplyId(string id) => id.Split('.')[0];

    public static string GetSceneNameFromPath(string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        return name.EndsWith(AuthoredDocument.SceneExtension, StringComparison.OrdinalIgnoreCase)
            ? name[..^AuthoredDocument.SceneExtension.Length]
            : name;
    }

    public static void SetSubAppChangeMode(string tarId)
    {
        Note($"STM starting:{tarId}");
        _subAppChange = (GetSubAppId(), SimplyId(tarId));
    }

    public static void CleanSubAppChangeMode()
    {
        Note($"STM started:{_subAppChange?.To}");
        _subAppChange = null;
    }

    public static void OnSceneChanged(SceneHandle previous, SceneHandle next)
    {
        UnsafeGlobalTimer.RemoveAll(TimerOwner);
        var isLoading = LoadingScene.Equals(next.Name, StringComparison.OrdinalIgnoreCase);
        var route = isLoading ? EnterLoadingScene() : EnterScene(next);
        var (kind, package) = _subAppChange is var (from, to) ? (0, $"{from}>{to}") : (1, GetSubAppId());

        CrashReporter.SetCustomInfo("PackageName", package);
        Publish(route, $"{kind}{(isLoading ? 0 : 1)}:{package}:{route}");
        if (!isLoading)
            MarkFinalize();
    }

    public static void MarkFinalize() => UnsafeGlobalTimer.AddTimeout(TimerOwner, Finalizes, SettleSeconds);

    /// <summary>Tags the scene as settled: a crash from now on has nothing to do with the switch.</summary>
    public static void Finalizes() => Publish(_curSceneId, $"20:{GetSubAppId()}:{_curSceneId}");

    private static string EnterLoadingScene()
    {
        _lastSceneId = _curSceneId;
        var target = GetSceneNameFromPath(PendingSwitch.Session?.TargetScene ?? "");
        return string.IsNullOrWhiteSpace(target) ? $"{_lastSceneId}>LD" : $"{_lastSceneId}>LD>{target}";
    }

    private static string EnterScene(SceneHandle scene)
    {
        _curSceneId = scene.Name.ToLowerInvariant();
        return $"{_lastSceneId}>{_curSceneId}";
    }

    private static void Publish(string scene, string fullTag)
    {
        CrashReporter.SetCustomInfo("Scene", scene);
        CrashHelper.SetCustomInfo("SceneFull", fullTag);
        Note($"STM scene changed:{fullTag}");
    }

    private sealed class SceneTagManagerBeforeStartHandler() : StageHandler(SubAppStageValue.BeforeStart)
    {
        public override void Handle(SubApp subApp) => SetSubAppChangeMode(subApp.Id);
    }

    private sealed class SceneTagManagerStartedHandler() : StageHandler(SubAppStageValue.Started)
    {
        public override void Handle(SubApp subApp) => CleanSubAppChangeMode();
    }

    /// <summary>
    /// A line of the release log too, where the crash reports and the launch's checks read which sub-app and scene were on.
    /// </summary>
    private static void Note(string line)
    {
        // The facade is off in a release build; the switches must stay in its log.
        EngineLog.KeptInRelease(line);
    }
}
