using JQV.Impl.Switching;

namespace App.Main;

/// <summary>A go-back stack that can also leave a whole sub-app.</summary>
public abstract class AppMainGoBackManager : GoBackManager
{
    /// <summary>A switch, not yet begun, out of the current sub-app. Null when there is nowhere to go.</summary>
    public abstract Scene.ISwitchSession? SubAppGoBack(Scene.ISwitchSceneAnimation? animation);
}

/// <summary>Leaves a sub-app for the newest scene of another.</summary>
public class BundleGoBackManager : AppMainGoBackManager
{
    public override Scene.ISwitchSession? SubAppGoBack(Scene.ISwitchSceneAnimation? animation) =>
        Current is { } current ? GoBackInternal(entry => entry.SubAppId != current.SubAppId, animation) : GoRoot(animation);
}
