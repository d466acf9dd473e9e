/*
 * Keeps the render settings of one camera and carries its matrices, colour and depth over from one
 * frame to the next. Within a frame, SetupProjectionMatrix shifts the projection by the current
 * jitter point, StoreColorTexture and StoreDepthTexture copy the sources they are given into
 * textures held here, and ResetProjectionMatrix gives up the custom projection. EndFrameRendering
 * then closes the frame: it records the matrices and takes up the jitter setting asked for
 * meanwhile. Both copies go through Store and share one material; OnFrame frees a copy whose
 * switch is off, and OnDestroyed frees both and the material.
 */
namespace Tarnel.Rendering;

/// <summary>
/// The camera of the render framework, placed beside an engine camera on the same node: its texture switches, temporal jitter,
/// last frame's matrices, and copies of last frame's colour and depth.
/// </summary>
public class EngineCamera : SceneBehaviour, ISulvekCamera
{
    /// <summary>The shader of the store copies when none is set.</summary>
    public const string DefaultCoreShader = "Hidden/Tarnel/Engine Camera";

    private const int JitterCount = 32;

    /// <summary>
    /// Built once for the type and read by each camera through its own m_JitterIndex, so two
    /// cameras can stand at different points.
    /// </summary>
    private static readonly Vector2[] JitterSequence = CreateJitterSequence();

    private Camera? m_Camera;
    [Authored] private bool m_ReadableBuffer;
    [Authored] private bool m_HDR;
    [Authored] private bool m_MultiSampleAntiAliasing;
    [Authored] private bool m_CreateColorTexture;
    [Authored] private bool m_ColorTextureMips;
    [Authored] private bool m_CreateDepthTexture;
    [Authored] private bool m_CreateMotionTexture;
    [Authored] private bool m_IsStoreColorTexture;
    [Authored] private bool m_IsStoreDepthTexture;
    [Authored] private bool m_PreRenderedDepth;
    [Authored] private bool m_PreRenderedNormal;
    [Authored] private Shader? m_CoreShader;
    [Authored] private SuperResolutionMode m_SuperResolution;
    [Authored] private ImageProcessorGroup? m_PostProcessing;
    /// <summary>
    /// The setting in force now. It changes only in EndFrameRendering, as m_JitterIndex does, so
    /// JitterOffset gives the same value throughout a frame.
    /// </summary>
    private bool m_Jitter;
    /// <summary>
    /// The request for the next frame. EndFrameRendering moves it to m_Jitter and clears it, so a
    /// caller that wants jitter to go on must ask again each frame.
    /// </summary>
    private bool m_JitterBack;
    private int m_JitterIndex;
    /// <summary>
    /// Taken from the temporary pool by Store and owned here until Release gives it back.
    /// </summary>
    private RenderTexture? m_ColorTexture;
    private RenderTexture? m_DepthTexture;
    private Material? m_CoreMaterial;
    private Matrix4x4 m_PreviousViewMatrix = Matrix4x4.Identity;
    private Matrix4x4 m_PreviousProjectionMatrix = Matrix4x4.Identity;
    /// <summary>
    /// Set by a write to either projection property, whether from SetupProjectionMatrix or from a
    /// caller. While it is false, ResetProjectionMatrix does nothing.
    /// </summary>
    private bool m_IsCustomProjection;

    /// <summary>The passes of the core shader.</summary>
    public static class CorePass
    {
        public const int CopyColor = 0;
        public const int CopyDepth = 1;
    }

    /// <summary>The engine camera on the same node.</summary>
    public Camera Camera => m_Camera.IsAlive() ? m_Camera : m_Camera = Node.GetComponent<Camera>()
        ?? throw new InvalidOperationException($"'{Node.Name}' has a render camera but no camera.");

    public object Pointer => Camera;

    string ISulvekCamera.Name
    {
        get => Camera.Node.Name;
        set => Camera.Node.Name = value;
    }

    public float NearClipPlane { get => Camera.NearClip; set => Camera.NearClip = value; }

    public float FarClipPlane { get => Camera.FarClip; set => Camera.FarClip = value; }

    public bool Orthographic { get => Camera.Orthographic; set => Camera.Orthographic = value; }

    public float OrthographicSize { get => Camera.OrthographicSize; set => Camera.OrthographicSize = value; }

    public float FieldOfView { get => Camera.FieldOfView; set => Camera.FieldOfView = value; }

    public float Aspect { get => Camera.Aspect; set => Camera.Aspect = value; }

    /// <summary>The pixel rectangle; a write sets the normalised viewport that gives it in the current target.</summary>
    public Rect Viewport
    {
        get => Camera.PixelRect;
        set
        {
            var camera = Camera;
            // Without a target texture the screen is the measure. On a 1920 by 1080 target, the
            // pixel rectangle (960, 0, 960, 1080) becomes the viewport (0.5, 0, 0.5, 1).
            var size = new Vector2(camera.TargetTexture?.Width ?? Screen.Width, camera.TargetTexture?.Height ?? Screen.Height);
            camera.Viewport = new Rect(value.position / size, value.size / size);
        }
    }

    /// <summary>The fraction of the pixel size at which the camera renders; 1 here.</summary>
    public virtual float RenderScale => 1;

    /// <summary>
    /// A group that has been destroyed reads as null, so callers need to test only for null.
    /// </summary>
    public ImageProcessorGroup? PostProcessing { get => m_PostProcessing.IfAlive(); set => m_PostProcessing = value; }

    public SuperResolutionMode SuperResolution { get => m_SuperResolution; set => m_SuperResolution = value; }

    public bool HDR { get => m_HDR; set => m_HDR = value; }

    public bool MultiSampleAntiAliasing { get => m_MultiSampleAntiAliasing; set => m_MultiSampleAntiAliasing = value; }

    public bool CreateColorTexture { get => m_CreateColorTexture; set => m_CreateColorTexture = value; }

    public bool ColorTextureMips { get => m_ColorTextureMips; set => m_ColorTextureMips = value; }

    public bool CreateDepthTexture { get => m_CreateDepthTexture; set => m_CreateDepthTexture = value; }

    public bool CreateMotionTexture { get => m_CreateMotionTexture; set => m_CreateMotionTexture = value; }

    public bool IsStoreColorTexture { get => m_IsStoreColorTexture; set => m_IsStoreColorTexture = value; }

    public bool IsStoreDepthTexture { get => m_IsStoreDepthTexture; set => m_IsStoreDepthTexture = value; }

    public bool PreRenderedDepth { get => m_PreRenderedDepth; set => m_PreRenderedDepth = value; }

    public bool PreRenderedNormal { get => m_PreRenderedNormal; set => m_PreRenderedNormal = value; }

    /// <summary>
    /// True when asked for, with multisampling, with pre-rendered depth, for any camera that is not a game camera, and at a
    /// render scale other than 1.
    /// </summary>
    public virtual bool ReadableBuffer
    {
        get => m_ReadableBuffer || m_MultiSampleAntiAliasing || m_PreRenderedDepth
            || Camera.CameraType != CameraType.Game || RenderScale != 1;
        // Writes only the authored switch. After false is written the getter can still give true,
        // for example while multisampling is on.
        set => m_ReadableBuffer = value;
    }

    public Shader? CoreShader { get => m_CoreShader.IfAlive(); set => m_CoreShader = value; }

    /// <summary>
    /// Null until StoreColorTexture has made a copy, and again once OnFrame has found the switch
    /// off.
    /// </summary>
    public RenderTexture? PreviousColorTexture => m_ColorTexture.IfAlive();

    public RenderTexture? PreviousDepthTexture => m_DepthTexture.IfAlive();

    /// <summary>
    /// A read straight after a write still gives the old value, because the write waits for
    /// EndFrameRendering.
    /// </summary>
    public bool Jitter
    {
        get => m_Jitter;
        set => m_JitterBack = value;
    }

    /// <summary>
    /// Halving brings the points from [-0.5, 0.5) to [-0.25, 0.25): a point of (0.25, -0.5) gives
    /// an offset of (0.125, -0.25).
    /// </summary>
    public Vector2 JitterOffset => m_Jitter ? JitterSequence[m_JitterIndex] * 0.5f : Vector2.Zero;

    public Vector3 Position
    {
        get => Camera.Transform.position;
        set => Camera.Transform.position = value;
    }

    public Matrix4x4 ViewMatrix { get => Camera.ViewMatrix; set => Camera.ViewMatrix = value; }

    public Matrix4x4 ProjectionMatrix
    {
        get => Camera.ProjectionMatrix;
        set => (Camera.ProjectionMatrix, m_IsCustomProjection) = (value, true);
    }

    public Matrix4x4 RawProjectionMatrix
    {
        get => Camera.NonJitteredProjectionMatrix;
        set => (Camera.NonJitteredProjectionMatrix, m_IsCustomProjection) = (value, true);
    }

    public Matrix4x4 PreviousViewMatrix => m_PreviousViewMatrix;

    public Matrix4x4 PreviousProjectionMatrix => m_PreviousProjectionMatrix;

    /// <summary>The point of the jitter sequence at an index; the points lie in [-0.5, 0.5).</summary>
    public static Vector2 GetJitterPoint(int index) => JitterSequence[index];

    /// <summary>
    /// Adds the jitter to whatever projection the camera holds now, so a second call without
    /// ResetProjectionMatrix in between would add it twice. With jitter off the camera is left
    /// untouched and no custom projection is marked.
    /// </summary>
    public void SetupProjectionMatrix()
    {
        if (!m_Jitter)
        {
            return;
        }

        var camera = Camera;
        var (width, height) = (camera.PixelRect.width, camera.PixelRect.height);
        var offset = JitterOffset;
        var projection = camera.ProjectionMatrix;
        var jittered = projection;
        if (camera.Orthographic)
        {
            // An orthographic projection leaves w at 1, so the shift goes into the constant column
            // and reaches the screen unchanged.
            jittered.m03 += offset.x / width;
            jittered.m13 += offset.y / height;
        }
        else
        {
            // In perspective w is minus the view z, so the shift goes into the z column. The
            // divide by w then cancels the distance, and near and far points move equally on the
            // screen.
            jittered.m02 += offset.x / width;
            jittered.m12 += offset.y / height;
        }

        ProjectionMatrix = jittered;
        // Keeps the projection without jitter readable beside the jittered one; EndFrameRendering
        // takes its previous projection from here.
        RawProjectionMatrix = projection;
    }

    public void ResetProjectionMatrix()
    {
        // A projection that a caller set through either property is dropped here too, not just the
        // jittered one.
        if (m_IsCustomProjection)
        {
            Camera.ResetProjectionMatrix();
            m_IsCustomProjection = false;
        }
    }

    /// <summary>
    /// Only the size and colour format of the descriptor are used. Bilinear filtering lets the copy
    /// be read between texels.
    /// </summary>
    public void StoreColorTexture(ISulvekGraphics graphics, RenderTargetId source, RenderTextureDescriptor descriptor) => Store(
        graphics, source, ref m_ColorTexture, m_IsStoreColorTexture,
        new RenderTextureDescriptor(descriptor.Width, descriptor.Height, descriptor.ColorFormat),
        FilterMode.Bilinear, "_ColorTexture", "Store Color Texture", CorePass.CopyColor);

    /// <summary>
    /// The colour format is None, so FormatOf compares by depth format. Point filtering matters: a
    /// blend of two neighbouring depths would be the depth of neither surface.
    /// </summary>
    public void StoreDepthTexture(ISulvekGraphics graphics, RenderTargetId source, RenderTextureDescriptor descriptor) => Store(
        graphics, source, ref m_DepthTexture, m_IsStoreDepthTexture,
        new RenderTextureDescriptor(descriptor.Width, descriptor.Height, TextureFormat.None, descriptor.DepthFormat),
        FilterMode.Point, "_DepthTexture", "Store Depth Texture", CorePass.CopyDepth);

    /// <summary>
    /// Keeps this frame's matrices as the previous ones and moves the
    /// jitter on; the pipeline calls it after every camera has rendered.
    /// </summary>
    public void EndFrameRendering()
    {
        m_PreviousViewMatrix = Camera.ViewMatrix;
        // Taken without jitter, so that comparing two frames shows movement and not the step from
        // one jitter point to the next.
        m_PreviousProjectionMatrix = Camera.NonJitteredProjectionMatrix;
        (m_Jitter, m_JitterBack) = (m_JitterBack, false);
        // Moves on even while jitter is off, and goes from 31 back to 0 so that it stays inside
        // the sequence.
        m_JitterIndex = (m_JitterIndex + 1) % JitterCount;
    }

    protected override void OnCreated()
    {
        // This may leave the field null. The Camera property then looks again when it is used, and
        // throws if there is still no camera.
        m_Camera = Node.GetComponent<Camera>();
        m_CoreShader ??= TarnelShaders.Find(DefaultCoreShader);
    }

    protected override void OnEnabled()
    {
        // Starts the history from the present matrices; otherwise the first frame would be
        // compared with the identity, or with matrices from before the component was disabled. The
        // field is tested rather than the Camera property, which would throw where there is no
        // camera.
        if (m_Camera.IsAlive())
        {
            m_PreviousViewMatrix = m_Camera.ViewMatrix;
            m_PreviousProjectionMatrix = m_Camera.NonJitteredProjectionMatrix;
        }
    }

    protected override void OnFrame()
    {
        // Store returns early when its switch is off and leaves the held texture alone, so this is
        // where a copy no longer wanted is given back.
        if (!m_IsStoreColorTexture)
        {
            Release(ref m_ColorTexture);
        }

        if (!m_IsStoreDepthTexture)
        {
            Release(ref m_DepthTexture);
        }

        if (m_CreateMotionTexture && m_Camera.IsAlive())
        {
            // The flags are added to the camera's mode, so those already set stay.
            m_Camera.DepthTextureMode |= DepthTextureMode.Depth | DepthTextureMode.MotionVectors;
        }
    }

    protected override void OnDestroyed()
    {
        Release(ref m_ColorTexture);
        Release(ref m_DepthTexture);
        // Store has this material made with HideAndDontSave, so its lifetime is managed by hand
        // and it must be destroyed with the component.
        Core.Destroy(m_CoreMaterial);
        m_CoreMaterial = null;
        base.OnDestroyed();
    }

    private static Vector2[] CreateJitterSequence()
    {
        var points = new Vector2[JitterCount];
        // Starts at 1 because Halton index 0 is 0 in every base and would put a point in the
        // corner. Index 1 gives 1/2 in base 2 and 1/3 in base 3, so the first point is about (0,
        // -0.167).
        for (var i = 1; i <= JitterCount; i++)
        {
            points[i - 1] = new Vector2(Tarnel.Math.Algorithm.GetHalton(i, 2) - 0.5f,
                Tarnel.Math.Algorithm.GetHalton(i, 3) - 0.5f);
        }

        return points;
    }

    private static void Release(ref RenderTexture? texture)
    {
        // Clearing the field makes a second call do nothing, so OnFrame can call this every frame.
        // It tests the reference itself, so a texture destroyed elsewhere is cleared from the
        // field as well.
        if (texture is not null)
        {
            RenderTexture.ReleaseTemporary(texture.IfAlive());
            texture = null;
        }
    }

    private void Store(
        ISulvekGraphics graphics, RenderTargetId source, ref RenderTexture? held, bool enabled,
        RenderTextureDescriptor wanted, FilterMode filter, string suffix, string sample, int pass)
    {
        // With the switch off or no material to be had, nothing is drawn and an earlier copy stays
        // as it was.
        if (!enabled || Core.Ensure(ref m_CoreMaterial, CoreShader, HideFlags.HideAndDontSave) is not { } material)
        {
            return;
        }

        // A held texture is reused while size and format match. After a resize from 1920 by 1080
        // to 1280 by 720 it goes back to the pool first, and the next step takes a new one.
        if (held.IsAlive() && (held.Width != wanted.Width || held.Height != wanted.Height || held.Format != FormatOf(wanted)))
        {
            Release(ref held);
        }

        if (!held.IsAlive())
        {
            held = RenderTexture.GetTemporary(wanted, filter);
            held.Name = Node.Name + suffix;
        }

        var target = new RenderTargetId(held);
        graphics.BeginSample(sample);
        // Keeps only the buffer that the pass writes: colour for CopyColor, depth for CopyDepth. A
        // new pass must be added to these choices, or its result may be discarded.
        var colorStore = pass == CorePass.CopyColor ? RenderBufferStoreAction.Store : RenderBufferStoreAction.DontCare;
        var depthStore = pass == CorePass.CopyDepth ? RenderBufferStoreAction.Store : RenderBufferStoreAction.DontCare;
        // Old contents need not be loaded, since the full-screen draw covers the target. The
        // target, viewport and source texture stay set after the call, so later drawing must set
        // its own.
        graphics.SetRenderTarget(
            target, RenderBufferLoadAction.DontCare, colorStore, RenderBufferLoadAction.DontCare, depthStore);
        graphics.SetViewport(new Rect(0, 0, wanted.Width, wanted.Height));
        graphics.SetGlobalTexture(Constants.SourceTextureId, source);
        graphics.DrawFullScreen(material, pass);
        graphics.EndSample(sample);
    }

    /// <summary>
    /// Colour takes precedence, and the depth format counts only where there is no colour, as in
    /// the descriptor that StoreDepthTexture builds.
    /// </summary>
    private static TextureFormat FormatOf(RenderTextureDescriptor descriptor) =>
        descriptor.ColorFormat != TextureFormat.None ? descriptor.ColorFormat : descriptor.DepthFormat;

    public static class Constants
    {
        public static readonly int SourceTextureId = PropertyId.Of("_SourceTexture");
    }
}
