namespace Tarnel.Rendering;

/// <summary>The settings asset of a pipeline of the framework, with the render features that take part in every frame.</summary>
public abstract class TarnelBaseRenderPipelineAsset<TContext> : RenderPipelineAsset
    where TContext : TarnelRenderContext
{
    [Authored] private List<TarnelRenderFeature<TContext>?> m_Features = [];

    public List<TarnelRenderFeature<TContext>?> Features => m_Features;

    /// <summary>Where the pipeline's shaders live; none here.</summary>
    public virtual string ShaderPath => "";
}
