namespace JQV;

/// <summary>Runs at once in one phase of a scene switch.</summary>
public abstract class SwitchMiddleware(Scene.MiddlewareProcessPhase phase) : Scene.ISwitchSceneMiddleware
{
    public Scene.MiddlewareProcessPhase ProcessPhase => phase;

    public bool IsAsyncProcess => false;

    public abstract void Process(Scene.ISwitchSession session);

    public Task ProcessAsync(Scene.ISwitchSession session) => throw OtherHalf.Call(this, nameof(Process));
}

/// <summary>Runs in one phase of a scene switch, which awaits its task.</summary>
public abstract class AsyncSwitchMiddleware(Scene.MiddlewareProcessPhase phase) : Scene.ISwitchSceneMiddleware
{
    public Scene.MiddlewareProcessPhase ProcessPhase => phase;

    public bool IsAsyncProcess => true;

    public void Process(Scene.ISwitchSession session) => throw OtherHalf.Call(this, nameof(ProcessAsync));

    public abstract Task ProcessAsync(Scene.ISwitchSession session);
}
