namespace Lumwick.Platform;

/// <summary>Turns cameras into pictures. Overlay drawing follows it, whichever pipeline is in use.</summary>
public abstract class RenderPipeline : IDisposable
{
    /// <summary>Draws the cameras, which come in order of depth: all of a frame, or one that was told to render now.</summary>
    public abstract void Render(RenderContext context, ReadOnlySpan<Camera> cameras);

    public virtual void Dispose()
    {
    }
}

/// <summary>The settings of a pipeline; assign one to <see cref="Graphics.PipelineAsset"/> to draw with it.</summary>
public abstract class RenderPipelineAsset : ConfigAsset
{
    public abstract RenderPipeline CreatePipeline();
}
