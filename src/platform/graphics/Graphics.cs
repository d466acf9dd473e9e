using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>Draws each frame: the pipeline's cameras, then the overlay. It works the same without a device.</summary>
public static partial class Graphics
{
    private static readonly RenderContext Context = new();
    private static readonly CommandList Overlay = new() { Name = "Overlay" };
    private static readonly GraphicsBuffer OverlayGlobals = GlobalProperties.CreateBuffer();
    private static RenderPipeline? _pipeline;
    private static RenderPipelineAsset? _pipelineSource;

    static Graphics()
    {
        FrameLoop.Add(FramePhase.Draw, DrawFrame);
        Engine.ReleasingCode += code =>
        {
            DrawingOverlay = DrawingOverlay.Without(code);
            ForgetSettingsOf(code);
        };
        Engine.Stopped += () =>
        {
            PipelineAsset = null;
            ResetSettings();
            Attach(null);
        };
    }

    /// <summary>
    /// Records what is drawn over all cameras. The list starts on the screen with depth and stencil cleared, and world space is
    /// pixels from the bottom left. Listeners outlive <see cref="Engine.Stop"/>.
    /// </summary>
    public static event Action<CommandList>? DrawingOverlay;

    /// <summary>
    /// The pipeline to draw with from now on; null, or a destroyed asset, means the default renderer. Set while cameras are
    /// drawn, it leaves the run under way to the pipeline that draws it, which is disposed when that run returns.
    /// </summary>
    public static RenderPipelineAsset? PipelineAsset
    {
        // A destroyed asset is let go of, since its class may be that of a sub-app which is being unloaded.
        get => field = field.IfAlive();
        set
        {
            if (field != value)
            {
                field = value;
                DropPipeline();
            }
        }
    }

    /// <summary>False in a headless run, where nothing is drawn and everything reads back as zeros.</summary>
    public static bool HasDevice => Device is not HeadlessDevice;

    /// <summary>Swaps front and back faces until it is set back or the frame ends, as drawing a mirror's view needs.</summary>
    public static bool InvertCulling
    {
        get => Gpu.InvertCulling;
        set => Gpu.InvertCulling = value;
    }

    /// <summary>How many colour targets can be drawn into at once.</summary>
    public static int MaxColorTargets => ColorTargets.Capacity;

    internal static Gpu Gpu { get; private set; } = new(new HeadlessDevice());

    internal static IGraphicsDevice Device => Gpu.Device;

    private static RenderPipeline Pipeline
    {
        get
        {
            if (_pipelineSource != PipelineAsset)
            {
                DropPipeline();
            }

            _pipelineSource = PipelineAsset;
            if (_pipeline is null)
            {
                // A listener of its making that draws a camera makes one meanwhile, which stays; this one is let go.
                var made = CreatePipeline();
                if (_pipeline is null)
                {
                    _pipeline = made;
                }
                else
                {
                    Context.Retire(made);
                }
            }

            return _pipeline;
        }
    }

    /// <summary>For hosts: draws on this device until the engine stops. The host frees the device after that.</summary>
    public static void Attach(IGraphicsDevice? device)
    {
        DropPipeline();
        Gpu = new Gpu(device ?? new HeadlessDevice());
        Gpu.Bind(RenderTargetId.CameraTarget);
    }

    /// <summary>
    /// The projection as the device takes it. On this back-end, whose rows start at
    /// the bottom in textures as on the screen, it is the same matrix either way.
    /// </summary>
    public static Matrix4x4 GetGpuProjectionMatrix(in Matrix4x4 projection, bool renderIntoTexture) => projection;

    /// <summary>
    /// Runs a list at once. The bound target and viewport are afterwards what they were before, and a stamp that the list left
    /// open is ended.
    /// </summary>
    public static void Execute(CommandList commands)
    {
        using var detour = Gpu.BeginDetour();
        commands.Run(Gpu, endsItsStamp: true);
    }

    /// <summary>Runs a single <see cref="CommandList.Blit"/> at once.</summary>
    public static void Blit(
        RenderTargetId source, RenderTargetId destination, Material? material = null, int pass = CommandList.AllPasses)
    {
        using var commands = CommandList.Rent(nameof(Blit));
        commands.Blit(source, destination, material, pass);
        Execute(commands);
    }

    /// <summary>
    /// Copies what has been drawn so far into a new texture, which the caller destroys. The screen holds a whole frame from the
    /// end-of-frame routines until the window shows it.
    /// </summary>
    public static Texture2D ReadPixels(RenderTargetId source, RectInt? area = null, TextureFormat format = TextureFormat.Rgba8) =>
        Gpu.ReadPixels(source, area, format);

    /// <summary>Makes sure that frames are drawn; the static constructor does the work.</summary>
    internal static void Wake()
    {
    }

    internal static void RenderNow(Camera camera)
    {
        using var detour = Gpu.BeginDetour();
        Context.Run(Pipeline, [camera]);
    }

    private static void DrawFrame()
    {
        using var lease = ListPool<Camera>.Rent(out var cameras);
        Camera.GetAll(cameras);
        if (!cameras.Exists(static camera => camera.ClearsWholeScreen))
        {
            Gpu.Bind(RenderTargetId.CameraTarget);
            Gpu.Clear(ClearFlags.All, Color.Black, depth: 1, stencil: 0);
        }

        Context.Run(Pipeline, CollectionsMarshal.AsSpan(cameras));
        Renderer.UpdateVisibility();
        DrawOverlay();
        Gpu.EndFrame();
    }

    private static void DrawOverlay()
    {
        const float depthRange = 1000;
        DrawingOverlay.Raise(Overlay);
        if (Overlay.Count == 0)
        {
            return;
        }

        // Set up on the device at once, as a list of its own would only record the same calls to run them straight after.
        Gpu.CameraTarget = null;
        Gpu.InvertCulling = false;
        Gpu.Bind(RenderTargetId.CameraTarget);
        Gpu.Clear(ClearFlags.Depth | ClearFlags.Stencil, default, depth: 1, stencil: 0);
        Gpu.SetViewProjection(Camera.FlipZ, Matrix4x4.Ortho(0, Screen.Width, 0, Screen.Height, -depthRange, depthRange));
        GlobalProperties.Now(ambient: Color.White).Apply(OverlayGlobals);
        Overlay.Run(Gpu, endsItsStamp: true);
        Overlay.Clear();
    }

    private static RenderPipeline CreatePipeline()
    {
        try
        {
            return PipelineAsset?.CreatePipeline() ?? new DefaultPipeline();
        }
        catch (Exception error)
        {
            EngineLog.Exception(error, PipelineAsset);
            return new DefaultPipeline();
        }
    }

    private static void DropPipeline()
    {
        Context.Retire(_pipeline);
        (_pipeline, _pipelineSource) = (null, null);
    }
}
