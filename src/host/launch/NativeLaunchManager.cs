namespace Lumwick.Orvu.Product;

/// <summary>The status codes that the app reports to the host.</summary>
public static class LaunchStatus
{
    public const string HostClass = "com.torvel.lumwick.engine.EngineMessageManager";
    public const string HostMethod = "sendMessage";
    public const string Key = "gameStatus";

    public const string EngineStart = "0";
    public const string GameLoaded = "1";
    public const string GameStarted = "2";
    public const string LeaveWelcomeScene = "3";
    public const string RemoveWelcomeOverlay = "4";
    public const string ShowWelcomeOverlay = "5";
    public const string EnterWelcomeScene = "6";
    public const string RequestExit = "10";
    public const string ExitComplete = "100";
}

/// <summary>The handshake by which the host's splash hands the screen over to the app. Nothing here times out.</summary>
public static class NativeLaunchManager
{
    /// <summary>The callback type of the host's answers.</summary>
    public const string COM_ACT = "CommonAction";

    private static Handshake _engineStart = new();
    private static Handshake _gameLoad = new();

    static NativeLaunchManager() => Engine.Stopped += () => (_engineStart, _gameLoad, IsGameStarted) = (new(), new(), false);

    /// <summary>Whether the host has answered <see cref="GameLoaded"/>, which it does when its splash has finished.</summary>
    public static bool IsGameLoaded => _gameLoad.Answered;

    public static bool IsGameStarted { get; private set; }

    public static void Initialize()
    {
        NativeCallbackInterface.RegisterHandler(COM_ACT, "LoadGame", _ => _engineStart.Answer());
        NativeCallbackInterface.RegisterHandler(COM_ACT, "StartGame", _ => _gameLoad.Answer());
    }

    /// <summary>Reports that the engine runs, and calls back once the host lets the app begin loading.</summary>
    public static void EngineStart(Action beginLoadGameCallback)
    {
        ArgumentNullException.ThrowIfNull(beginLoadGameCallback);
        _engineStart.Ask(LaunchStatus.EngineStart, beginLoadGameCallback);
    }

    /// <summary>Reports that the first content is loaded, and calls back once the host lets the app show it.</summary>
    public static void GameLoaded(Action? endLoadGameCallback) => _gameLoad.Ask(LaunchStatus.GameLoaded, endLoadGameCallback);

    public static void GameStarted()
    {
        SendRawMessage(LaunchStatus.GameStarted);
        IsGameStarted = true;
    }

    public static void LeaveWelcomeScene() => SendRawMessage(LaunchStatus.LeaveWelcomeScene);

    public static void RemoveWelcomeOverlay() => SendRawMessage(LaunchStatus.RemoveWelcomeOverlay);

    public static void ShowWelcomeOverlay() => SendRawMessage(LaunchStatus.ShowWelcomeOverlay);

    public static void EnterWelcomeScene() => SendRawMessage(LaunchStatus.EnterWelcomeScene);

    public static void RequestExit() => SendRawMessage(LaunchStatus.RequestExit);

    public static void ExitComplete() => SendRawMessage(LaunchStatus.ExitComplete);

    public static void SendRawMessage(string code)
    {
        Log.Info($"EngineMessageManager.sendMessage {{ key: {LaunchStatus.Key}, message: {code} }}");
        NativeHost.CallStatic(LaunchStatus.HostClass, LaunchStatus.HostMethod, LaunchStatus.Key, code);
    }

    /// <summary>A status that the host answers once. Only the latest caller is called back.</summary>
    private sealed class Handshake
    {
        private Action? _waiting;

        public bool Answered { get; private set; }

        public void Ask(string status, Action? callback)
        {
            if (Answered)
            {
                callback?.Invoke();
                return;
            }

            _waiting = callback;
            SendRawMessage(status);
        }

        public void Answer()
        {
            Answered = true;
            Interlocked.Exchange(ref _waiting, null)?.Invoke();
        }
    }
}
