namespace Lumwick.Platform;

/// <summary>What a pipeline draws with. What it hands out is valid until the pipeline returns.</summary>
public sealed class RenderContext
{
    private readonly Arena<CullingResults> _cullings = new(static () => new CullingResults(), static results => results.Clear());
    private readonly Arena<RendererList> _lists = new(static () => new RendererList(), static list => list.Clear());

    internal RenderContext()
    {
    }

    /// <summary>Finds the renderers and lights that a camera sees, and tells their listeners and the camera's.</summary>
    public CullingResults Cull(Camera camera)
    {
        var results = _cullings.Take();
        Notices.Send<ICameraListener, Camera>(camera.Node, camera, static (listener, camera) => listener.OnPreCull(camera));
        results.Fill(camera);
        return results;
    }

    public RendererList CreateRendererList(in RendererListDescription description)
    {
        var list = _lists.Take();
        list.Fill(description);
        return list;
    }

    /// <summary>Makes a camera's target the camera target, binds it, and sets the viewport and the camera properties.</summary>
    public void SetupCamera(Camera camera)
    {
        Notices.Send<ICameraListener, Camera>(camera.Node, camera, static (listener, camera) => listener.OnPreRender(camera));
        var gpu = Graphics.Gpu;
        gpu.CameraTarget = camera.TargetTexture;
        gpu.Bind(RenderTargetId.CameraTarget);
        gpu.SetViewport(camera.PixelRect);
        gpu.SetCameraProperties(CameraProperties.For(camera));
    }

    /// <summary>Runs a list at once. What it binds stays bound for the next one, and the list keeps its commands.</summary>
    public void Execute(CommandList commands) => commands.Run(Graphics.Gpu);

    /// <summary>Runs a pipeline. A listener that renders another camera meanwhile comes through here again.</summary>
    internal void Run(RenderPipeline pipeline, ReadOnlySpan<Camera> cameras)
    {
        var (cullings, lists) = (_cullings.Taken, _lists.Taken);
        try
        {
            pipeline.Render(this, cameras);
        }
        catch (Exception error)
        {
            EngineLog.Exception(error, pipeline);
        }

        _cullings.ReleaseFrom(cullings);
        _lists.ReleaseFrom(lists);
    }
}
