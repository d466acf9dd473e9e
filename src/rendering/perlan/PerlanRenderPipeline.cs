namespace Tarnel.Rendering;

/// <summary>
/// The app's own pipeline: one <see cref="PerlanRenderContext"/> and one <see cref="PerlanUniversalRenderer"/>.
/// </summary>
public sealed class PerlanRenderPipeline(PerlanRenderPipelineAsset asset) : TarnelBaseRenderPipeline<PerlanRenderContext>(asset)
{
    protected override PerlanRenderContext CreateContext() => new();

    protected override TarnelBaseRenderer<PerlanRenderContext> CreateRenderer() => new PerlanUniversalRenderer();

    /// <summary>The shader pass tags that the opaque and transparent passes draw.</summary>
    public static class ShaderTypes
    {
        public const string Default = ShaderPass.DefaultTag;
        public const string Additional0 = "Additional0";
        public const string Additional1 = "Additional1";

        /// <summary>The third additional tag is written "Additional3"; shaders carry it under that name.</summary>
        public const string Additional2 = "Additional3";
    }
}
