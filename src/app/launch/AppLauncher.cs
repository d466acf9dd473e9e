namespace App.Main;

/// <summary>Starts the first sub-app in step with the native host's splash page, and reports each stage to analytics.</summary>
public sealed class AppLauncher
{
    private const float SplashDueSeconds = 4;
    private const float SplashSeenSeconds = 5.5f;

    private static AppLauncher? _instance;

    // Completes, on the frame thread's turn, once start-up is complete and the host lets loading begin. A waiting load goes on
    // at once, in that same turn: the host's answer is a callback of the frame, which holds back changes to the callbacks that
    // the load may make until it has returned.
    private readonly TaskCompletionSource<SceneSwitchAnimation> _ready = new();

    static AppLauncher() => Engine.Stopped += () => _instance = null;

    private AppLauncher()
    {
    }

    private enum Stage
    {
        Begun = 20,
        StartupComplete = 27,
        CreatingSubApp = 40,
        LoadingSceneShown = 44,
        LoadingTarget = 45,
        TargetLoaded = 47,
        HostReady = 60,
        Started = 85,
    }

    /// <summary>The first access begins the handshake with the host.</summary>
    public static AppLauncher Ins
    {
        get
        {
            if (_instance is null)
                (_instance = new()).Initialize().Forget();

            return _instance;
        }
    }

    /// <param name="onSubAppLoaded">Runs when the sub-app exists and has not begun to start.</param>
    /// <param name="onSubAppStarted">Runs when its start-up task has completed.</param>
    public void LoadSubApp(string subAppId, Action<SubApp>? onSubAppLoaded = null, Action<SubApp>? onSubAppStarted = null) =>
        LoadAsync(subAppId, onSubAppLoaded, onSubAppStarted).Forget();

    /// <summary>A start so slow that the splash page is about to appear waits, so that the page does not just flash by.</summary>
    internal static async Task WaitForSplash()
    {
        Report(Stage.LoadingTarget);
        if (Time.RealNow <= SplashDueSeconds || NativeLaunchManager.IsGameLoaded)
            return;

        Log.Info("准备加载下个场景，但开屏页面即将展示，遂等待1~1.5s");
        await TaskUtil.Delay(SplashSeenSeconds - Time.RealNow);
    }

    private static void Report(Stage stage) => Analytics.Nerith.Event("ORVU_STARTUP", stage.ToString("D"));

    private async Task Initialize()
    {
        Report(Stage.Begun);
        var mayLoad = new TaskCompletionSource();
        NativeLaunchManager.EngineStart(() => mayLoad.TrySetResult());

        await AppStartupSystem.StartupContext;
        Report(Stage.StartupComplete);
        Log.Info("AppStartup Complete");

        await mayLoad.Task;
        _ready.TrySetResult(new());
    }

    private async Task LoadAsync(string subAppId, Action<SubApp>? onLoaded, Action<SubApp>? onStarted)
    {
        var animation = await _ready.Task;
        Report(Stage.CreatingSubApp);
        if (SubAppSystem.CreateSubApp(subAppId) is not { } subApp)
            return;

        onLoaded?.Invoke(subApp);
        var startup = subApp.StartupAsync(animation);
        while (Scene.CurrentSession is null && !startup.IsCompleted)
            await Task.Yield();

        if (Scene.CurrentSession is { } session)
            session.AddMiddleware(new Scene.AsyncActionMiddleware(WaitForSplash, Scene.MiddlewareProcessPhase.BeforeLoadTarget));
        else
            Log.Error("无法劫持子包加载任务");

        await startup;
        Report(Stage.Started);
        onStarted?.Invoke(subApp);
    }

    /// <summary>Draws nothing, as the host's splash page covers all. Its steps tell the host how far loading is.</summary>
    private sealed class SceneSwitchAnimation : Scene.ISwitchSceneAnimation
    {
        private readonly TaskCompletionSource _startGame = new();

        public Task CurrentToLoadingPhase() => Task.CompletedTask;

        public Task LoadingPhaseComplete()
        {
            Report(Stage.LoadingSceneShown);
            return Task.CompletedTask;
        }

        public async Task LoadingToTargetPhase()
        {
            Report(Stage.TargetLoaded);
            NativeLaunchManager.GameLoaded(() => _startGame.TrySetResult());
            await _startGame.Task;
            Report(Stage.HostReady);
        }

        public async Task TargetPhaseComplete()
        {
            // The scene has been drawn once before the host takes its page away.
            await TaskUtil.LateTick();
            await TaskUtil.LateTick();
            NativeLaunchManager.GameStarted();
        }
    }
}
