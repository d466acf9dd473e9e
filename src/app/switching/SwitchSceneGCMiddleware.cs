namespace App.Main;

/// <summary>Lets the assets of the scene that was left go before the next one loads.</summary>
public sealed class SwitchSceneGCMiddleware() : AsyncSwitchMiddleware(Scene.MiddlewareProcessPhase.BeforeLoadTarget)
{
    public override Task ProcessAsync(Scene.ISwitchSession session) => UnusedAssets.UnloadAsync();
}
