namespace Lumwick.Platform.Tests;

/// <summary>Makes one call in the next frame, before the players' late frame.</summary>
internal sealed class FrameCaller : SceneBehaviour
{
    public Action? Call { get; set; }

    protected override void OnFrame()
    {
        Call?.Invoke();
        Call = null;
    }
}
