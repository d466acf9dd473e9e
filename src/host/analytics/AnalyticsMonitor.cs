namespace Lumwick.Orvu.Product;

/// <summary>Tells listeners when the app is paused and when it resumes.</summary>
public sealed class AnalyticsMonitor : SceneBehaviour
{
    public event Action<bool>? ApplicationPause;

    protected override void OnPause(bool paused) => ApplicationPause?.Invoke(paused);
}
