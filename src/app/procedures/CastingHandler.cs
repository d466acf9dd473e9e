namespace App.Main;

/// <summary>Answers the Back and Quit messages of a sub-app. A message may carry the animation for the switch.</summary>
public abstract class CastingHandler : ISubAppCastingHandler
{
    public virtual void AddListeners(Cast.ICaster caster)
    {
        caster.Add(MessageNames.Back, OnBack);
        caster.Add(MessageNames.Quit, OnQuit);
    }

    public abstract void OnBack(object? data);

    public abstract void OnQuit(object? data);

    protected static Scene.ISwitchSceneAnimation? AnimationOf(object? data) =>
        data as Scene.ISwitchSceneAnimation ?? Scene.DefaultSwitchSceneAnimation;
}
