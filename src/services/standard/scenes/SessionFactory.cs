namespace JQV.Impl.Switching;

/// <summary>Makes the standard sessions.</summary>
public sealed class SessionFactory : Scene.ISwitchSessionFactory
{
    public Scene.ISwitchSession Create(string targetSceneName, Scene.LoadFrom loadFrom, Scene.Tag tag) =>
        new SceneSwitchSession(targetSceneName, loadFrom, tag);

    public void Redirect(Scene.ISwitchSession session, string targetSceneName, Scene.LoadFrom loadFrom, Scene.Tag tag) =>
        (session as SceneSwitchSessionBase)?.Redirect(targetSceneName, loadFrom, tag);
}
