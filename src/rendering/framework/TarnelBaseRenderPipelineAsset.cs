namespace Tarnel.Rendering;

/// <summary>The settings asset of a pipeline of the framework, with the render features that take part in every frame.</summary>
public abstract class TarnelBaseRenderPipelineAsset<TContext> : RenderPipelineAsset
    where TContext : TarnelRenderContext
{
    #pragma warning disable IDE1006 // Authored data binds this name as it stands.
    [Authored] private List<TarnelRenderFeature<TContext>?> m_Features = [];
    #pragma warning restore IDE1006

    public List<TarnelRenderFeature<TContext>?> Features => m_Features;

    /// <summary>Where the pipeline's shaders live; none here.</summary>
    public virtual string ShaderPath => "";
}
