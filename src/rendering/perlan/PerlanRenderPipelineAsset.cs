namespace Tarnel.Rendering;

/// <summary>
/// The asset of the app's pipeline: the engine makes it active, and it lists the features that add passes. Once it is loaded,
/// materials may name the pipeline's lit shader.
/// </summary>
public class PerlanRenderPipelineAsset : TarnelBaseRenderPipelineAsset<PerlanRenderContext>, IAfterLoad
{
    /// <summary>The lit shader of the pipeline, which draws the default and the three additional pass tags.</summary>
    public const string LitShader = "Tarnel/Forward Lit";

    public override RenderPipeline CreatePipeline() => new PerlanRenderPipeline(this);

    public void OnAfterLoad() => TarnelShaders.Find(LitShader);
}
