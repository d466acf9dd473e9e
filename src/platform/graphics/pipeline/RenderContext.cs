namespace Lumwick.Platform;

/// <summary>What a pipeline draws with. What it hands out is valid until the pipeline returns.</summary>
public sealed class RenderContext
{
    // Tested against depth, so that a pipeline may draw the sky after its opaque objects, into what they left uncovered.
    private static readonly RenderStateOverride SkyState =
        new(Depth: new DepthState(Write: false, CompareFunction.LessEqual), Cull: CullMode.Off);

    private readonly Arena<CullingResults> _cullings = new(static () => new CullingResults(), static results => results.Clear());
    private readonly Arena<RendererList> _lists = new(static () => new RendererList(), static list => list.Clear());
    private readonly ImageEffects _effects = new();

    // Whose draws the stamps of shadow casters take in.
    private readonly StampOwner _stamping = new();

    /// <summary>The pipeline run under way, by which a recording tells that the lists it names are still its own.</summary>
    private int _run;
    private int _runs;

    // Pipelines let go of while a run was under way, and how deep the runs under way are.
    private readonly List<RenderPipeline> _retired = [];
    private int _depth;

    internal RenderContext()
    {
    }

    /// <summary>The camera properties that shaders read now: those of the camera last set up, or set since.</summary>
    public CameraProperties CameraProperties => Graphics.Gpu.CameraProperties;

    /// <summary>Finds the renderers and lights that a camera sees, and tells their listeners and the camera's.</summary>
    public CullingResults Cull(Camera camera)
    {
        camera.TryGetCullingParameters(out var parameters);
        return Cull(parameters);
    }

    /// <summary>Culls with parameters that a pipeline narrowed, and tells the listeners of the camera's node.</summary>
    public CullingResults Cull(in CullingParameters parameters)
    {
        var results = _cullings.Take();
        var camera = parameters.Camera;
        Notices.Send<ICameraListener, Camera>(camera.Node, camera, static (listener, camera) => listener.OnPreCull(camera));
        results.Fill(parameters);
        return results;
    }

    public RendererList CreateRendererList(in RendererListDescription description)
    {
        var list = _lists.Take();
        list.Fill(description);
        return list;
    }

    /// <summary>
    /// Makes a camera's target the camera target, binds it, and sets the viewport and the camera properties. For a camera with
    /// image effects the camera target is a texture of the camera's size, which goes through the effects into the camera's own
    /// target when the next camera is set up or the pipeline returns.
    /// </summary>
    public void SetupCamera(Camera camera)
    {
        Notices.Send<ICameraListener, Camera>(camera.Node, camera, static (listener, camera) => listener.OnPreRender(camera));
        var gpu = Graphics.Gpu;
        gpu.CameraTarget = camera.TargetTexture;
        var hasEffects = _effects.Begin(gpu, camera);
        gpu.Bind(RenderTargetId.CameraTarget);
        gpu.SetViewport(hasEffects ? new Rect(0, 0, camera.PixelWidth, camera.PixelHeight) : camera.PixelRect);
        gpu.SetCameraProperties(CameraProperties.For(camera));
    }

    /// <summary>
    /// Draws at once the sky box that the camera clears to, around wherever its view matrix puts it, behind everything that is
    /// drawn before or after it. A camera without a sky box material leaves the target as it is.
    /// </summary>
    public void DrawSkybox(Camera camera)
    {
        if (camera.SkyboxMaterial is not { } material)
        {
            return;
        }

        // Its corners stay inside the far plane and its faces outside the near one.
        var (near, far) = (camera.NearClip, camera.FarClip);
        var halfSide = (near + far / MathF.Sqrt(3)) / 2;
        var matrix = Matrix4x4.Translate(camera.ViewMatrix.Inverse.Position) * Matrix4x4.Scale(Vector3.One * (2 * halfSide));
        var gpu = Graphics.Gpu;
        gpu.StateOverride = SkyState;
        try
        {
            gpu.DrawPasses(Primitives.Cube, 0, matrix, material, CommandList.AllPasses, null);
        }
        finally
        {
            gpu.StateOverride = default;
        }
    }

    /// <summary>Draws the renderers that a description chooses at once, without a list that outlives the call.</summary>
    public void DrawRenderers(in RendererListDescription description) => CreateRendererList(description).Draw(Graphics.Gpu);

    /// <summary>
    /// Draws at once the passes tagged <see cref="ShadowDrawingSettings.PassTag"/> of the opaque renderers that throw a shadow of
    /// the settings' light into its split, whether the camera sees them or not; a culling without shadow casters draws nothing.
    /// </summary>
    public void DrawShadows(in ShadowDrawingSettings settings) => ShadowList(settings)?.Draw(Graphics.Gpu);

    /// <summary>
    /// Writes into the stamp what <see cref="DrawShadows"/> would draw with these settings now, and draws nothing, so that a
    /// pass can tell whether a shadow map that it kept would come out the same. With a recording, the casters' draws are kept
    /// there, for <see cref="DrawRecorded"/> to draw should the map be drawn again.
    /// </summary>
    public void StampShadows(in ShadowDrawingSettings settings, DrawStamp stamp, DrawRecording? recording = null)
    {
        var gpu = Graphics.Gpu;
        using var run = gpu.BeginRun(_stamping, endsItsStamp: true);
        gpu.SetStamp(stamp, recording: recording);
        var list = ShadowList(settings);
        recording?.Begin(list, _run);
        list?.Draw(gpu);
        gpu.SetStamp(null);
    }

    /// <summary>
    /// Draws what a recording kept, in the pipeline run that recorded it, without asking the renderers to draw again. False
    /// when what it drew may differ from what was stamped, such as a mesh changed since or a recording of another run.
    /// </summary>
    public bool DrawRecorded(DrawRecording recording) => recording.Draw(Graphics.Gpu, _run);

    private RendererList? ShadowList(in ShadowDrawingSettings settings)
    {
        if (settings.Culling.ShadowDistance <= 0)
        {
            return null;
        }

        var list = _lists.Take();
        list.FillShadows(settings);
        return list;
    }

    /// <summary>
    /// Runs a list at once. What it binds stays bound for the next one, and the list keeps its commands; a stamp that it left
    /// open stays open for its later commands until the frame ends.
    /// </summary>
    public void Execute(CommandList commands) => commands.Run(Graphics.Gpu, endsItsStamp: false);

    /// <summary>Runs a pipeline. A listener that renders another camera meanwhile comes through here again.</summary>
    internal void Run(RenderPipeline pipeline, ReadOnlySpan<Camera> cameras)
    {
        var (cullings, lists) = (_cullings.Taken, _lists.Taken);
        var outer = _effects.Suspend();
        var outerRun = _run;
        _run = ++_runs;
        _depth++;
        try
        {
            pipeline.Render(this, cameras);
            _effects.Finish(Graphics.Gpu);
        }
        catch (Exception error)
        {
            EngineLog.Exception(error, pipeline);
        }
        finally
        {
            _depth--;
        }

        _effects.Resume(outer);
        _run = outerRun;

        _cullings.ReleaseFrom(cullings);
        _lists.ReleaseFrom(lists);
        // Each is taken off before its dispose, which may draw a camera and so come back here: it is disposed once.
        while (_depth == 0 && _retired.Count > 0)
        {
            var retired = _retired[0];
            _retired.RemoveAt(0);
            Guarded.Call(retired, static retired => retired.Dispose());
        }
    }

    /// <summary>
    /// Disposes a pipeline that is no longer drawn with. One let go of while a run is under way, as by a pass or a draw that
    /// switches pipelines, is disposed when the outermost run returns, so that the cameras of that run are drawn whole.
    /// </summary>
    internal void Retire(RenderPipeline? pipeline)
    {
        if (pipeline is null)
        {
            return;
        }

        if (_depth > 0)
        {
            _retired.Add(pipeline);
            return;
        }

        Guarded.Call(pipeline, static pipeline => pipeline.Dispose());
    }
}
