namespace JQV.Impl.Switching;

/// <summary>Starts <see cref="Scene"/> with a white fade and a loader of built-in scenes.</summary>
public sealed class Bootstrapper : IBootstrapper
{
    public void Execute()
    {
        Scene.DefaultSwitchSceneAnimation = new SimpleSceneSwitchAnimation();
        Scene.SetInstance(new SessionFactory());
        Scene.SetInstance(new GoBackManager());
        Scene.SetInstance(new SimpleSceneLoader());
    }
}
