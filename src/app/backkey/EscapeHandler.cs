namespace App.Main;

/// <summary>Decides what the back key does: the newest handler that wants a press takes it, or else the default action.</summary>
public static class EscapeHandler
{
    private const string ToastResource = "android_escape_toast";
    private const string Chinese = "zh";

    private static readonly TimeSpan SecondPressWindow = TimeSpan.FromSeconds(2.5);
    private static readonly List<Registration> Handlers = [];

    private static Action? _defaultHandler;
    private static EscapeHandlingScript? _handlingScript;
    private static long? _toastShownAt;

    static EscapeHandler()
    {
        Engine.Stopped += () =>
        {
            for (var at = Handlers.Count - 1; at >= 0; at--)
                End(at);

            (_defaultHandler, _toastShownAt) = (null, null);
        };

        // A sub-app's handler left registered would outlive its code, keep it in memory and take the key on the home screen.
        Engine.ReleasingCode += code =>
        {
            for (var at = Handlers.Count - 1; at >= 0; at--)
            {
                if (Handlers[at].Handler.IsFrom(code))
                    End(at);
            }

            _defaultHandler = _defaultHandler.Without(code);
        };
    }

    public static void __Startup__()
    {
        if (!_handlingScript.IsAlive())
            _handlingScript = ProductGlobal.RootSceneNode.AddComponent<EscapeHandlingScript>();
    }

    /// <param name="handler">
    /// Gives true when it has used the press. One that is already registered, or an equal one (the same method of the same
    /// target), stays as it is.
    /// </param>
    /// <param name="token">
    /// Unregisters the handler. It ends this registration only: once the handler has been unregistered, it leaves alone an
    /// equal one registered since.
    /// </param>
    public static void RegisterHandler(Func<bool> handler, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (IndexOf(handler) >= 0)
            return;

        var registration = new Registration(handler);
        Handlers.Add(registration);
        registration.Token = token.Register(() =>
        {
            // Ended at once, wherever the token is cancelled; only the main thread changes the list.
            registration.MarkEnded();
            if (Engine.IsMainThread)
                Handlers.Remove(registration);
            else
                Engine.Post(() => Handlers.Remove(registration));
        });
    }

    /// <summary>Unregisters the handler that is equal to this one (the same method of the same target), if any.</summary>
    public static void UnRegisterHandler(Func<bool> handler)
    {
        if (handler is not null && IndexOf(handler) is var at and >= 0)
            End(at);
    }

    /// <summary>Replaces <see cref="DefaultHandler"/>; null brings it back.</summary>
    public static void SetDefaultHandler(Action? action) => _defaultHandler = action;

    /// <summary>Handles one press. During a scene switch it is dropped.</summary>
    public static void __Trigger__()
    {
        if (PendingSwitch.Session is not null)
        {
            Log.Info("当前正在场景跳转，忽略此次返回键请求。");
            return;
        }

        // A copy, since a handler may unregister itself or others.
        var newestFirst = Enumerable.Reverse(Handlers).ToList();
        if (!newestFirst.Exists(static registration => registration.IsOn && Takes(registration.Handler)))
            Takes(RunDefault);
    }

    /// <summary>Saves, and then goes back or towards the exit in the way of this platform and channel.</summary>
    public static void DefaultHandler()
    {
        Save.Provider.Save();
        var info = Sys.Info;
        if (info.IsIOSPlatform || info.IsHarmonyOS)
            return;

        if (info.IsPreviewMode)
            DoubleClickEscape();
        else if (info.ChannelInfo.IsForeignChannel || info.Language != Chinese)
            GoogleEscape();
        else
            LegacyFunctions.ShowClosingAdvertisement();
    }

    /// <summary>Goes back to the last module scene; at the root it asks for a second press.</summary>
    public static void GoogleEscape()
    {
        if (Scene.GoBackManager?.Peek(Scene.Tag.Module) is not null)
            Scene.GoBack();
        else
            DoubleClickEscape();
    }

    /// <summary>Shows "press again", or exits when that has just been shown.</summary>
    public static void DoubleClickEscape()
    {
        if (_toastShownAt is { } shown && Time.Clock.GetElapsedTime(shown) <= SecondPressWindow)
        {
            Save.Provider.Save();
            Request.OpenProtocol("base/exit");
            return;
        }

        _toastShownAt = Time.Clock.GetTimestamp();
        Toast.Force(ToastText(Sys.Info.Language.ToLowerInvariant()));
    }

    private static bool RunDefault()
    {
        (_defaultHandler ?? DefaultHandler)();
        return true;
    }

    private static bool Takes(Func<bool> handler)
    {
        try
        {
            return handler();
        }
        catch (Exception failure)
        {
            Log.Exception(failure);
            return false;
        }
    }

    private static int IndexOf(Func<bool> handler)
    {
        for (var at = 0; at < Handlers.Count; at++)
        {
            if (!Handlers[at].IsEnded && Handlers[at].Handler.Equals(handler))
                return at;
        }

        return -1;
    }

    /// <summary>Removes a registration and its token's hook, which would keep the handler, and its code, in memory.</summary>
    private static void End(int at)
    {
        Handlers[at].Token.Unregister();
        Handlers.RemoveAt(at);
    }

    private static string ToastText(string language)
    {
        var table = LWJson.DeserializeSafeMode(BuiltInResources.Load<TextAsset>(ToastResource)?.Text)?.AsDictionary();
        return (table?.GetValueOrDefault(language) ?? table?.GetValueOrDefault("en"))?.AsString()
            ?? (language == Chinese ? "再按一次退出" : "Press again to exit");
    }

    /// <summary>A handler as registered, with the hook by which its token ends this registration.</summary>
    private sealed class Registration(Func<bool> handler)
    {
        private volatile bool _ended;

        public Func<bool> Handler { get; } = handler;

        public CancellationTokenRegistration Token { get; set; }

        /// <summary>
        /// Whether its token was cancelled: then it neither takes the key nor stands for its handler, though a token cancelled
        /// on another thread leaves it on the list until the main thread comes to take it off.
        /// </summary>
        public bool IsEnded => _ended;

        /// <summary>Whether it still stands: not ended, nor taken off the list, as by a handler pressed before it.</summary>
        public bool IsOn => !_ended && Handlers.Contains(this);

        public void MarkEnded() => _ended = true;
    }
}
