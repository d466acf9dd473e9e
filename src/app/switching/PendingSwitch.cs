namespace App.Main;

/// <summary>The scene switch that has been created and has not ended.</summary>
internal static class PendingSwitch
{
    public static Scene.ISwitchSession? Session =>
        Scene.CurrentSession is { State: not Scene.SwitchSessionState.Ended } session ? session : null;
}
