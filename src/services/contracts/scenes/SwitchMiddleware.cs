namespace JQV;

/// <summary>Runs at once in one phase of a scene switch.</summary>
public abstract class SwitchMiddleware(Scene.MiddlewareProcessPhase phase) : Scene.ISwitchSceneMiddleware
{
    public Scene.MiddlewareProcessPhase ProcessPhase => phase;

    public bool IsAsyncProcess => false;

    public abstract void Process(Scene.ISwitchSession session);

    public Task ProcessAsync(Scene.ISwitchSession session) => throw new NotSupportedException();
}
