using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using Lumwick.Platform.UI;

namespace Pipeline;

/// <summary>
/// The one scene of the sample: everything in it is authored, so its code only opens it, names it, gives it the soft light
/// from all around that its faces turned from the lights show, and leads home.
/// </summary>
[SceneEntrance("pipeline")]
public sealed class PipelineScene : SScene
{
    /// <summary>A dim evening blue, so that what no light reaches is shaded and not black.</summary>
    private static readonly Color Surroundings = new(0.03f, 0.035f, 0.05f);

    private SphericalHarmonicsL2 _before;

    protected override void OnAssemble()
    {
        TPKMObjectRegistry.GetByID("home")!.GetComponent<Button>()!.Clicked
            .AddListener(() => TPKMTunnel.Caster?.Send(MessageNames.Quit));
        TPKMObjectRegistry.GetByID("caption")!.GetComponent<Text>()!.Content =
            Sys.Info.Language == "zh" ? "光与影" : "Light and shadow";
        _before = RenderSettings.AmbientProbe;
        RenderSettings.AmbientProbe = SphericalHarmonicsL2.Uniform(Surroundings);
    }

    protected override void OnPrepareDispose() => RenderSettings.AmbientProbe = _before;
}
