namespace App.Main;

/// <summary>Has the host show its welcome overlay over the first entry scene of the sub-app that was launched first.</summary>
public static class AutoWelcome
{
    /// <summary>Keeps the overlay from being shown or removed. Entering and leaving the scene are still reported.</summary>
    public static bool disabled;

    private static EnterMode _enterMode;
    private static string? _defaultResKey;
    private static string? _defaultSubAppId;
    private static WelcomeOptions _options = new();

    static AutoWelcome() => Engine.Stopped += () =>
        (disabled, _enterMode, _defaultResKey, _defaultSubAppId, _options) = (false, EnterMode.Normal, null, null, new());

    public enum EnterMode
    {
        Normal,
        Skip,
        Disabled,
    }

    public static void Init(SubApp subApp)
    {
        _defaultSubAppId = subApp.Id;
        _defaultResKey = subApp.LaunchArgs.Entries?.FirstOrDefault()?.resKey;
        Log.Info($"AutoWelcome.Init\nid: {_defaultSubAppId}\n_defaultResKey: {_defaultResKey}");
    }

    public static void SetEnterMode(EnterMode enterMode) => _enterMode = enterMode;

    public static void ConfigureWelcomeOptions(Action<WelcomeOptions>? configureAction) => configureAction?.Invoke(_options);

    public static bool CheckDisabled() => disabled || _enterMode == EnterMode.Disabled;

    /// <summary>Called when a switch to that scene has completed.</summary>
    public static void TryEnter(string? resKey)
    {
        Log.Info($"AutoWelcome.TryEnter, targetScene: {resKey}");
        if (resKey != _defaultResKey || RunningSubApp.Id is not { } id || id != _defaultSubAppId)
            return;

        Welcome.EnterScene();
        if (!MayChangeOverlay())
            return;

        if (_enterMode == EnterMode.Skip)
            Welcome.Skip();
        else
            Welcome.Enter();
    }

    /// <summary>Called before a switch loads that scene.</summary>
    public static void TryLeave(string? resKey)
    {
        Log.Info($"AutoWelcome.TryLeave, targetScene: {resKey}");
        if (resKey == _defaultResKey && !IsAnotherSubAppStarting())
            return;

        // The overlay can be removed only while its scene counts as entered.
        if (MayChangeOverlay() && _enterMode == EnterMode.Normal)
            Welcome.Leave();

        Welcome.LeaveScene();
    }

    /// <summary>Keys are unique only within a sub-app.</summary>
    private static bool IsAnotherSubAppStarting() =>
        SubAppSystem.LoadedSubApps.Any(subApp => subApp.State == SubApp.StateValue.Starting && subApp.Id != _defaultSubAppId);

    private static bool MayChangeOverlay()
    {
        if (!CheckDisabled())
            return true;

        Log.Info("AutoWelcome.Disabled");
        return false;
    }
}

/// <summary>Enters the welcome scene when a switch to it has completed.</summary>
public sealed class AutoWelcomeEnterMiddleware() : SwitchMiddleware(Scene.MiddlewareProcessPhase.Complete)
{
    public override void Process(Scene.ISwitchSession session) => AutoWelcome.TryEnter(session.TargetScene);
}

/// <summary>Leaves the welcome scene before another one loads.</summary>
public sealed class AutoWelcomeLeaveMiddleware() : SwitchMiddleware(Scene.MiddlewareProcessPhase.BeforeLoadTarget)
{
    public override void Process(Scene.ISwitchSession session) => AutoWelcome.TryLeave(session.TargetScene);
}
