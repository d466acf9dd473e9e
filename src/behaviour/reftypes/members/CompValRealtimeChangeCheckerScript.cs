using Lumwick.Platform;
using Verdalis;

namespace CobaltMarten;

/// <summary>Gives a beat on every frame to all the sources that watch something on its node.</summary>
public sealed class CompValRealtimeChangeCheckerScript : SceneBehaviour
{
    public SimpleEvent OnUpdate { get; } = new();

    protected override void OnFrame() => OnUpdate.Trigger();
}
