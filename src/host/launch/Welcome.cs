namespace Lumwick.Orvu.Product;

/// <summary>Accepted by <see cref="Welcome.Enter"/>; the host no longer offers these choices.</summary>
public sealed class WelcomeOptions
{
    public bool iosNoWelcomeAd;
    public bool noWelcomeUI;
}

/// <summary>Tells the host when the welcome scene is on screen, and when to draw its overlay over it.</summary>
public static class Welcome
{
    private const float PollSeconds = 0.1f;

    private static CancellationTokenSource? _sceneWait;
    private static CancellationTokenSource? _overlayWait;

    // The waits end with the routines of the stopped engine; their sources are only dropped, since a cancellation now would
    // run their continuations on an engine that has stopped.
    static Welcome() => Engine.Stopped += () => (_sceneWait, _overlayWait, SceneEntered, IsShown) = (null, null, false, false);

    public enum InitializeState
    {
        NotInitialized,
        Initializing,
        Initialized,
    }

    public static bool SceneEntered { get; private set; }

    /// <summary>Whether the host has been told to show the overlay.</summary>
    public static bool IsShown { get; private set; }

    public static InitializeState InitState => InitializeState.NotInitialized;

    private static Log.ILogger? Logger => Log.GetLogger(nameof(Welcome));

    public static void EnterScene() => EnterSceneAsync().Forget();

    /// <summary>Reports the scene as soon as the game has started, unless it is left before that.</summary>
    public static async Task EnterSceneAsync()
    {
        if (SceneEntered)
            return;

        var token = Renew(ref _sceneWait);
        if (!await WaitFor("EnterScene Wait IsGameStarted", () => NativeLaunchManager.IsGameStarted, token))
            return;

        Logger?.Info("EnterScene Complete");
        NativeLaunchManager.EnterWelcomeScene();
        SceneEntered = true;
    }

    public static void Enter(WelcomeOptions? options = null) => EnterAsync().Forget();

    /// <summary>Asks for the overlay as soon as the scene has been reported, unless it is left before that.</summary>
    public static async Task EnterAsync()
    {
        if (IsShown)
            return;

        var token = Renew(ref _overlayWait);
        if (!await WaitFor("EnterS Wait IsGameStarted", () => NativeLaunchManager.IsGameStarted, token)
            || !await WaitFor("Enter Wait SceneEntered", () => SceneEntered, token))
        {
            return;
        }

        Logger?.Info("Enter");
        NativeLaunchManager.ShowWelcomeOverlay();
        IsShown = true;
    }

    public static void Leave()
    {
        Cancel(ref _overlayWait);
        Logger?.Info("Leave0");
        if (!NativeLaunchManager.IsGameStarted || !SceneEntered || !IsShown)
            return;

        NativeLaunchManager.RemoveWelcomeOverlay();
        Logger?.Info("Leave1");
        IsShown = false;
    }

    public static void LeaveScene()
    {
        Cancel(ref _sceneWait);
        Logger?.Info("LeaveScene0");
        if (!NativeLaunchManager.IsGameStarted || !SceneEntered)
            return;

        NativeLaunchManager.LeaveWelcomeScene();
        Logger?.Info("LeaveScene1");
        SceneEntered = false;
    }

    /// <summary>Only reports that it no longer works.</summary>
    public static void Skip() => Logger?.Error("Skip功能在近期版本已经失效，并且会导致欢迎遮罩无法关闭问题，请勿使用！");

    private static void Cancel(ref CancellationTokenSource? wait)
    {
        wait.Terminate();
        wait = null;
    }

    private static CancellationToken Renew(ref CancellationTokenSource? wait)
    {
        Cancel(ref wait);
        wait = new CancellationTokenSource();
        return wait.Token;
    }

    /// <summary>False when the wait was cancelled.</summary>
    private static async Task<bool> WaitFor(string announcement, Func<bool> condition, CancellationToken token)
    {
        Logger?.Info(announcement);
        while (!token.IsCancellationRequested && !condition())
            await TaskUtil.Delay(PollSeconds);

        return !token.IsCancellationRequested;
    }
}
