namespace Tarnel.Rendering;

/// <summary>A settings asset of the pipeline asset that hands its own passes to the renderer every frame.</summary>
public abstract class TarnelRenderFeature<TContext> : ConfigAsset
    where TContext : TarnelRenderContext
{
    public abstract List<TarnelBaseRenderPass<TContext>?>? GetRenderPasses();
}

/// <summary>A component on a camera's node that adds passes to that camera alone.</summary>
public interface ITarnelCustomPass<TContext>
    where TContext : TarnelRenderContext
{
    List<TarnelBaseRenderPass<TContext>?>? GetRenderPasses();
}
