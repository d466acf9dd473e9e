namespace ScriptRuntime.Kelpmoor;

/// <summary>Chooses the animation between scenes: the daemon domain's, when it has one.</summary>
public static class CrossLoadingManager
{
    static CrossLoadingManager() => Engine.Stopped += () => CurrentSwitchAnimation = null;

    public static Scene.ISwitchSceneAnimation? CurrentSwitchAnimation { get; private set; }

    /// <param name="defaultAnim">The choice without a daemon animation; null for the scene service's default.</param>
    public static void Initialize(Scene.ISwitchSceneAnimation? defaultAnim = null)
    {
        var offered = DaemonAssembly.Current?.GetType("CrossLoading.LoadingAnimation")?.CreateInstance().Target;
        if (offered is not Scene.ISwitchSceneAnimation animation)
        {
            CurrentSwitchAnimation = defaultAnim ?? Scene.DefaultSwitchSceneAnimation;
            return;
        }

        CurrentSwitchAnimation = animation;
        Scene.DefaultSwitchSceneAnimation = animation;
        Log.Info($"CrossLoading转场动画加载成功！，当前实例为：{animation}");
    }
}
