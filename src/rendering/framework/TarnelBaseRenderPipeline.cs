namespace Tarnel.Rendering;

/// <summary>
/// Drives a frame of the framework: the context's set-up, one stack for each camera with a render and clean-up for each of its
/// cameras, the end of the frame for the cameras, and the frame's clean-up, which runs what was recorded.
/// </summary>
public abstract class TarnelBaseRenderPipeline<TContext> : RenderPipeline
    where TContext : TarnelRenderContext
{
    private const string NoGlobalSettings = "Not find valid global settings.";

    private readonly TarnelBaseRenderPipelineAsset<TContext> m_Asset;
    private TContext m_RenderContext;
    private TarnelBaseRenderer<TContext> m_Renderer;

    protected TarnelBaseRenderPipeline(TarnelBaseRenderPipelineAsset<TContext> asset)
    {
        m_Asset = asset;
        m_RenderContext = CreateContext();
        m_Renderer = CreateRenderer();
        Core.Caster.Dispatch(Core.Events.RENDER_PIPELINE_CHANGE, null);
    }

    public TContext RenderContext => m_RenderContext;

    public TarnelBaseRenderer<TContext> Renderer => m_Renderer;

    public override void Render(RenderContext context, ReadOnlySpan<Camera> cameras)
    {
        if (m_RenderContext.IsDisposed)
        {
            EngineLog.Error("Render context was accidentally disposed.");
            m_RenderContext = CreateContext();
        }

        if (m_Renderer.IsDisposed)
        {
            EngineLog.Error("Renderer was accidentally disposed.");
            m_Renderer = CreateRenderer();
        }

        Lumwick.Platform.Graphics.LightsUseLinearIntensity = Lumwick.Platform.Graphics.ColorSpace == ColorSpace.Linear;
        m_Renderer.AddFeature(m_Asset.Features);
        try
        {
            if (!m_RenderContext.Setup(context))
            {
                EngineLog.Error(NoGlobalSettings);
                return;
            }

            foreach (var camera in cameras)
            {
                RenderStack(camera);
            }

            foreach (var camera in cameras)
            {
                if (camera.IsAlive() && camera.Node.GetComponent<EngineCamera>() is { } component)
                {
                    component.EndFrameRendering();
                }
            }

            m_RenderContext.Cleanup();
        }
        finally
        {
            m_Renderer.ClearFeature();
        }
    }

    public override void Dispose()
    {
        m_RenderContext.Dispose();
        m_Renderer.Dispose();
        Core.Caster.Dispatch(Core.Events.RENDER_PIPELINE_CHANGE, null);
    }

    protected abstract TContext CreateContext();

    protected abstract TarnelBaseRenderer<TContext> CreateRenderer();

    /// <summary>
    /// One camera's stack. Whatever a camera raises is logged and ends that stack, and the clean-ups still run, so that nothing
    /// of it reaches the next camera or frame.
    /// </summary>
    private void RenderStack(Camera camera)
    {
        var context = m_RenderContext;
        try
        {
            if (camera.IsAlive() && context.SetupRenderLoop(camera))
            {
                RenderCameras(context);
            }
        }
        catch (Exception error)
        {
            EngineLog.Exception(error, camera);
        }
        finally
        {
            try
            {
                context.CleanupRenderLoop();
            }
            catch (Exception error)
            {
                EngineLog.Exception(error, camera);
            }
        }
    }

    private void RenderCameras(TContext context)
    {
        var renderer = m_Renderer;
        renderer.StartRenderLoop(context);
        try
        {
            while (context.SetupRender())
            {
                try
                {
                    renderer.Render(context);
                }
                finally
                {
                    context.CleanupRender();
                }
            }
        }
        finally
        {
            // Once more after the stack, also when a camera's set-up raised: it undoes the keywords and projection that the
            // set-up had applied, and runs what it recorded.
            try
            {
                context.CleanupRender();
            }
            finally
            {
                renderer.EndRenderLoop(context);
            }
        }
    }
}
