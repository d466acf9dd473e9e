namespace Tarnel.Rendering;

/// <summary>
/// What the pipeline carries through a frame and every pass reads: the graphics, the stack of cameras being drawn with one
/// render buffer each, the current camera's culling and lights, the formats, and a registry of shaders, textures and compute
/// shaders by id. A concrete context decides which cameras form a stack.
/// </summary>
public abstract partial class TarnelRenderContext : IDisposable
{
    public const string ENGINE_LEGACY_PROPERTY = "ENGINE_LEGACY_PROPERTY";

    private const int NoTemporary = -2;
    /// <summary>The samples of a multisampled render buffer.</summary>
    public const int MultisampleCount = 4;

    private readonly InternalAssets<Shader> m_ShaderAssets = new();
    private readonly InternalAssets<Texture> m_TextureAssets = new();
    private readonly InternalAssets<ComputeShader> m_ComputeShaderAssets = new();
    private readonly List<Camera> m_Cameras = [];
    private readonly List<RenderBuffer> m_RenderBuffers = [];
    private readonly ShaderIdAllocator m_ShaderId = new("RenderBuffer");
    private readonly List<Light> m_Lights = [];
    private readonly EngineGraphics m_Graphics = new();
    private int m_CameraIndex;
    private PerObjectData m_InitializedPerObjectData;
    private CullingParameters m_CullingParameters;
    private CullingResults? m_CullingInfo;
    private bool m_IsDisposed;

    /// <summary>
    /// True when constant buffers are missing or the process has 4-byte pointers: shaders then read plain values.
    /// </summary>
    public static bool IsLegacy { get; } = !GraphicsInfo.SupportsConstantBuffer || IntPtr.Size == 4;

    public EngineGraphics Graphics => m_Graphics;

    public bool IsDisposed => m_IsDisposed;

    public TarnelRenderPipelineGlobalSettings? GlobalSettings { get; set; }

    public TextureFormat ColorFormat { get; set; }

    public TextureFormat DepthFormat { get; set; }

    /// <summary>What the draws of the current camera ask for; a hook may change it for one camera.</summary>
    public PerObjectData DefaultPerObjectData { get; set; }

    public CullingResults CullingInfo => m_CullingInfo ?? CullingResults.Empty;

    public CullingParameters CullingParameters => m_CullingParameters;

    /// <summary>The current camera's visible lights: index k is visible light k of the culling.</summary>
    public IReadOnlyList<Light> Lights => m_Lights;

    /// <summary>The cameras of the current stack; entry 0 is the base camera.</summary>
    public IReadOnlyList<Camera> Cameras => m_Cameras;

    public IReadOnlyList<RenderBuffer> RenderBuffers => m_RenderBuffers;

    public Camera BaseCamera => m_Cameras[0];

    public Camera CurrentCamera => m_Cameras[m_CameraIndex];

    public int CameraIndex => m_CameraIndex;

    public bool IsBaseCamera => m_CameraIndex == 0;

    public bool IsFinalCamera => m_CameraIndex + 1 == m_Cameras.Count;

    public RenderTargetId ColorTarget => m_RenderBuffers[m_CameraIndex].colorTarget;

    public RenderTargetId DepthTarget => m_RenderBuffers[m_CameraIndex].depthTarget;

    public int RenderWidth => m_RenderBuffers[m_CameraIndex].width;

    public int RenderHeight => m_RenderBuffers[m_CameraIndex].height;

    /// <summary>Whether the current camera draws into multisampled textures.</summary>
    public bool IsMultisampled => m_RenderBuffers[m_CameraIndex].msaa;

    /// <summary>The colour of the camera before this one in the stack; the base camera's own.</summary>
    public RenderTargetId PreviousTarget => m_RenderBuffers[System.Math.Max(m_CameraIndex - 1, 0)].colorTarget;

    /// <summary>
    /// Where this camera's picture ends up: the next camera's buffer, or for the final one the base camera's output.
    /// </summary>
    public RenderTargetId OutputTarget =>
        IsFinalCamera ? OutputOf(BaseCamera) : m_RenderBuffers[m_CameraIndex + 1].colorTarget;

    public int OutputStartX => IsFinalCamera ? (int)BaseCamera.PixelRect.x : 0;

    public int OutputStartY => IsFinalCamera ? (int)BaseCamera.PixelRect.y : 0;

    public int OutputWidth => IsFinalCamera ? BaseCamera.PixelWidth : m_RenderBuffers[m_CameraIndex + 1].width;

    public int OutputHeight => IsFinalCamera ? BaseCamera.PixelHeight : m_RenderBuffers[m_CameraIndex + 1].height;

    /// <summary>What the final pass presents: the colour target, unless the post effects left the picture elsewhere.</summary>
    public RenderTargetId PresentedColor
    {
        get => field == BuiltinRenderTexture.None ? ColorTarget : field;
        internal set;
    }

    /// <summary>
    /// Whether the passes that draw the camera's colour and depth vouch for what they leave, for a later pass that keeps its work
    /// while what it reads is unchanged; writing their draws down costs time, so only while one does.
    /// </summary>
    public bool VouchesForColor { get; set; }

    public void SetAsset(Shader? asset) => m_ShaderAssets.Set(asset);

    public void SetAsset(string name, Shader? asset) => m_ShaderAssets.Set(name, asset);

    public void SetAsset(int id, Shader? asset) => m_ShaderAssets.Set(id, asset);

    public void SetAsset(Texture? asset) => m_TextureAssets.Set(asset);

    public void SetAsset(string name, Texture? asset) => m_TextureAssets.Set(name, asset);

    public void SetAsset(int id, Texture? asset) => m_TextureAssets.Set(id, asset);

    public void SetAsset(ComputeShader? asset) => m_ComputeShaderAssets.Set(asset);

    public void SetAsset(string name, ComputeShader? asset) => m_ComputeShaderAssets.Set(name, asset);

    public void SetAsset(int id, ComputeShader? asset) => m_ComputeShaderAssets.Set(id, asset);

    public Shader? GetShader(int id) => m_ShaderAssets.Get(id);

    public Shader? GetShader(string name) => m_ShaderAssets.Get(name);

    public Texture? GetTexture(int id) => m_TextureAssets.Get(id);

    public Texture? GetTexture(string name) => m_TextureAssets.Get(name);

    public ComputeShader? GetComputeShader(int id) => m_ComputeShaderAssets.Get(id);

    public ComputeShader? GetComputeShader(string name) => m_ComputeShaderAssets.Get(name);

    /// <summary>Starts a frame; false without global settings, and then nothing is drawn.</summary>
    public bool Setup(RenderContext context)
    {
        m_Graphics.Reset(context);
        m_Graphics.SetShaderKeyword(ENGINE_LEGACY_PROPERTY, IsLegacy);
        OnSetup();
        if (GlobalSettings.IfAlive() is not { } settings)
        {
            GlobalSettings = null;
            return false;
        }

        SetAsset(Constants.CopyColorShaderId, settings.CopyColorShader);
        SetAsset(Constants.CopyDepthShaderId, settings.CopyDepthShader);
        SetAsset(Constants.MotionVectorsShaderId, settings.MotionVectorShader);
        SetAsset(Constants.DepthOnlyId, settings.DepthOnlyShader);
        m_Graphics.SetupGlobalProperties();
        return true;
    }

    /// <summary>
    /// Sets up the stack of one camera: its cameras and a render buffer for each. False when the camera is drawn in another
    /// camera's stack, or when its base camera has no pixels to draw; a stacked camera without pixels is left out of the stack.
    /// </summary>
    public bool SetupRenderLoop(Camera camera)
    {
        m_InitializedPerObjectData = PerObjectDataOf(GlobalSettings!);
        m_ShaderId.Reset();
        m_CameraIndex = 0;
        m_Cameras.Clear();
        m_RenderBuffers.Clear();
        m_Cameras.Add(camera);
        if (!OnSetupRenderLoop(camera, m_Cameras))
        {
            return false;
        }

        var baseCamera = m_Cameras[0];
        var component = CameraOf(baseCamera);
        ColorFormat = component.HDR ? GraphicsInfo.HDRFormat
            : Lumwick.Platform.Graphics.ColorSpace == ColorSpace.Linear ? TextureFormat.Rgba8Srgb : TextureFormat.Rgba8;
        DepthFormat = TextureFormat.Depth24Stencil8;

        var pixels = baseCamera.PixelRect;
        var (width, height) = ((int)(component.RenderScale * pixels.width), (int)(component.RenderScale * pixels.height));
        if (width <= 0 || height <= 0)
        {
            // A camera with no pixels, or scaled down to none, has nothing to draw into.
            m_Cameras.Clear();
            return false;
        }

        if (baseCamera.Viewport != new Rect(0, 0, 1, 1) || component.ReadableBuffer)
        {
            m_RenderBuffers.Add(RequestBuffer(width, height, component.MultiSampleAntiAliasing));
        }
        else
        {
            var output = OutputOf(baseCamera);
            m_RenderBuffers.Add(new RenderBuffer(output, output, NoTemporary, NoTemporary, width, height, false));
        }

        for (var i = 1; i < m_Cameras.Count; i++)
        {
            var stacked = CameraOf(m_Cameras[i]);
            var (w, h) = ((int)(stacked.RenderScale * pixels.width), (int)(stacked.RenderScale * pixels.height));
            if (w <= 0 || h <= 0)
            {
                // Scaled down to no pixels, a stacked camera is left out and the others of the stack still draw.
                m_Cameras.RemoveAt(i--);
                continue;
            }

            var previous = m_RenderBuffers[i - 1];
            m_RenderBuffers.Add(w == previous.width && h == previous.height && stacked.MultiSampleAntiAliasing == previous.msaa
                ? previous
                : RequestBuffer(w, h, stacked.MultiSampleAntiAliasing));
        }

        return true;
    }

    /// <summary>
    /// Prepares the next camera of the stack: its camera properties and culling. False when none is left or it can't be culled.
    /// </summary>
    public bool SetupRender()
    {
        if (m_CameraIndex >= m_Cameras.Count)
        {
            return false;
        }

        DefaultPerObjectData = m_InitializedPerObjectData;
        PresentedColor = BuiltinRenderTexture.None;
        VouchesForColor = false;
        OnSetupRender();
        var camera = CurrentCamera;
        m_Graphics.SetupCameraProperties(CameraOf(camera));
        if (!ConfigureCullingParameters(camera, out var parameters))
        {
            return false;
        }

        m_CullingInfo = m_Graphics.Cull(parameters);
        m_Lights.Clear();
        var lights = m_CullingInfo.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            m_Lights.Add(lights[i]);
        }

        m_CullingParameters = parameters;
        return true;
    }

    /// <summary>Ends one camera: its keywords and projection are undone and what it recorded is run.</summary>
    public void CleanupRender()
    {
        OnCleanupRender();
        m_Graphics.ClearShaderKeywords();
        m_Graphics.CleanCameraProperties();
        m_Graphics.SubmitCommand();
        m_CameraIndex++;
    }

    /// <summary>Ends a stack: the release of its temporaries is recorded.</summary>
    public void CleanupRenderLoop()
    {
        OnCleanupRenderLoop();
        foreach (var buffer in m_RenderBuffers)
        {
            Release(buffer.colorTargetId);
            Release(buffer.depthTargetId);
        }
    }

    /// <summary>Ends the frame: everything recorded is run.</summary>
    public void Cleanup()
    {
        OnCleanup();
        m_Graphics.Submit();
    }

    public void Dispose()
    {
        if (m_IsDisposed)
        {
            return;
        }

        m_IsDisposed = true;
        OnDispose();
        m_Graphics.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The framework camera of an engine camera, which the concrete context sees to.</summary>
    public static EngineCamera CameraOf(Camera camera) => camera.Node.GetComponent<EngineCamera>()
        ?? throw new InvalidOperationException($"The camera '{camera.Node.Name}' has no render camera.");

    /// <summary>Sets <see cref="GlobalSettings"/>, once a frame.</summary>
    protected virtual void OnSetup()
    {
    }

    /// <summary>
    /// Appends the cameras that draw over this one, in drawing order; false when this camera is drawn in another's stack.
    /// </summary>
    protected abstract bool OnSetupRenderLoop(Camera camera, List<Camera> cameras);

    protected virtual void OnSetupRender()
    {
    }

    protected virtual void OnCleanupRender()
    {
    }

    protected virtual void OnCleanupRenderLoop()
    {
    }

    protected virtual void OnCleanup()
    {
    }

    protected virtual void OnDispose()
    {
    }

    /// <summary>The engine's culling parameters of the camera; false when it has none.</summary>
    protected virtual bool ConfigureCullingParameters(Camera camera, out CullingParameters cullingParameters) =>
        camera.TryGetCullingParameters(out cullingParameters);

    private static RenderTargetId OutputOf(Camera camera) =>
        camera.TargetTexture is { } texture ? new RenderTargetId(texture) : BuiltinRenderTexture.CameraTarget;

    private static PerObjectData PerObjectDataOf(TarnelRenderPipelineGlobalSettings settings)
    {
        var data = PerObjectData.Lightmaps | PerObjectData.LightData | PerObjectData.LightIndices;
        if (settings.UseLightProbe)
        {
            data |= PerObjectData.LightProbe | PerObjectData.OcclusionProbe;
        }

        if (settings.UseReflectionProbes)
        {
            data |= PerObjectData.ReflectionProbes;
        }

        return data;
    }

    private RenderBuffer RequestBuffer(int width, int height, bool msaa)
    {
        var (colorId, depthId) = (m_ShaderId.Get(), m_ShaderId.Get());
        var samples = msaa ? MultisampleCount : 1;
        m_Graphics.GetTemporaryRT(
            colorId, new RenderTextureDescriptor(width, height, ColorFormat) { Samples = samples }, FilterMode.Bilinear);
        m_Graphics.GetTemporaryRT(
            depthId, new RenderTextureDescriptor(width, height, TextureFormat.None, DepthFormat) { Samples = samples });
        return new RenderBuffer(new PropertyId(colorId), new PropertyId(depthId), colorId, depthId, width, height, msaa);
    }

    private void Release(int id)
    {
        if (id != NoTemporary)
        {
            m_Graphics.ReleaseTemporaryRT(id);
        }
    }

    /// <summary>The ids of the framework's utility shaders.</summary>
    public static class Constants
    {
        public static readonly int CopyColorShaderId = Core.GetID("Hidden/Tarnel/Copy Color");
        public static readonly int CopyDepthShaderId = Core.GetID("Hidden/Tarnel/Copy Depth");
        public static readonly int MotionVectorsShaderId = Core.GetID("Hidden/Tarnel/Motion Vectors");
        public static readonly int DepthOnlyId = Core.GetID("Hidden/Tarnel/Depth Only");
    }

    /// <summary>Where one camera of a stack draws, at which size, with or without multisampling.</summary>
    public readonly record struct RenderBuffer(
        RenderTargetId colorTarget, RenderTargetId depthTarget, int colorTargetId, int depthTargetId, int width, int height,
        bool msaa);

    /// <summary>Assets by id; an entry whose object was destroyed is forgotten when it is next asked for.</summary>
    public sealed class InternalAssets<T>
        where T : EngineObject
    {
        private readonly Dictionary<int, T> m_Assets = [];

        public void Set(int id, T? asset)
        {
            if (asset is null)
            {
                m_Assets.Remove(id);
            }
            else
            {
                m_Assets[id] = asset;
            }
        }

        public void Set(string name, T? asset) => Set(Core.GetID(name), asset);

        public void Set(T? asset)
        {
            if (asset.IsAlive())
            {
                Set(asset.Name, asset);
            }
        }

        public T? Get(int id)
        {
            if (!m_Assets.TryGetValue(id, out var asset))
            {
                return null;
            }

            if (asset.IsAlive())
            {
                return asset;
            }

            m_Assets.Remove(id);
            return null;
        }

        public T? Get(string name) => Get(Core.GetID(name));
    }
}
