using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform.UI;

namespace Pipeline;

/// <summary>The one scene of the sample: everything in it is authored, so its code only opens it, names it and leads home.</summary>
[SceneEntrance("pipeline")]
public sealed class PipelineScene : SScene
{
    protected override void OnAssemble()
    {
        TPKMObjectRegistry.GetByID("home")!.GetComponent<Button>()!.Clicked
            .AddListener(() => TPKMTunnel.Caster?.Send(MessageNames.Quit));
        TPKMObjectRegistry.GetByID("caption")!.GetComponent<Text>()!.Content =
            Sys.Info.Language == "zh" ? "光与影" : "Light and shadow";
    }
}
