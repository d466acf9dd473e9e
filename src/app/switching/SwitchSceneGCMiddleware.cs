namespace App.Main;

/// <summary>Lets the assets of the scene that was left go before the next one loads.</summary>
public sealed class SwitchSceneGCMiddleware : Scene.ISwitchSceneMiddleware
{
    public Scene.MiddlewareProcessPhase ProcessPhase => Scene.MiddlewareProcessPhase.BeforeLoadTarget;

    public bool IsAsyncProcess => true;

    public void Process(Scene.ISwitchSession session) => throw new NotSupportedException();

    public Task ProcessAsync(Scene.ISwitchSession session) => UnusedAssets.UnloadAsync();
}
