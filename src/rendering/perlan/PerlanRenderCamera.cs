namespace Tarnel.Rendering;

/// <summary>Whether a camera draws a picture of its own or over the picture of the base camera whose overlays list it.</summary>
public enum RenderType
{
    Base = 0,
    Overlay = 1,
}

/// <summary>
/// The camera of the app's pipeline: a base camera with the overlay cameras drawn over
/// it, a render size bounded by a shortest and longest shorter side, its own shadow
/// distance, a shader that replaces the objects' own, and screen-space ambient occlusion.
/// </summary>
public class PerlanRenderCamera : EngineCamera, ICameraPreset
{
    public const int LowestMaximumResolution = 64;
    public const int HighestResolution = 8192;

    [Authored] private RenderType m_RenderType = RenderType.Base;
    [Authored] private int m_MaximumResolution = 1080;
    [Authored] private int m_MinimumResolution;
    [Authored] private float m_ShadowClipPlane = float.MaxValue;
    [Authored] private List<Camera?> m_Overlays = [];
    [Authored] private Shader? m_OverrideShader;
    [Authored] private AMBIENT_TYPES m_AmbientType = AMBIENT_TYPES.NONE;
    [Authored]
    private ScreenSpaceAmbientOcclusionPass<PerlanRenderContext> m_SSAO = new()
    {
        ProfilerTag =
        "ScreenSpaceAmbientOcclusion"
    };

    /// <summary>
    /// A change from base to overlay makes the camera clear depth alone, and back makes it clear to the sky box.
    /// </summary>
    public RenderType RenderType
    {
        get => m_RenderType;
        set
        {
            if (m_RenderType == RenderType.Base && value == RenderType.Overlay)
            {
                Camera.Clear = CameraClear.Depth;
            }
            else if (m_RenderType == RenderType.Overlay && value == RenderType.Base)
            {
                Camera.Clear = CameraClear.Skybox;
            }

            m_RenderType = value;
        }
    }

    /// <summary>The longest shorter side the camera renders at, 64 to 8192 pixels.</summary>
    public int MaximumResolution
    {
        get => m_MaximumResolution;
        set => m_MaximumResolution = System.Math.Clamp(value, LowestMaximumResolution, HighestResolution);
    }

    /// <summary>The shortest shorter side the camera renders at, 0 to 8192 pixels; the maximum wins where they cross.</summary>
    public int MinimumResolution
    {
        get => m_MinimumResolution; set => m_MinimumResolution = System.Math.Clamp(value, 0,
        HighestResolution);
    }

    /// <summary>How far from this camera shadows are cast; a write at or below 0 stores 0, which turns them off.</summary>
    public float ShadowClipPlane { get => m_ShadowClipPlane; set => m_ShadowClipPlane = value <= 0 ? 0 : value; }

    /// <summary>The cameras drawn over this one, in drawing order; entries may be empty or destroyed.</summary>
    public List<Camera?> Overlays => m_Overlays;

    /// <summary>When set, opaque and transparent objects draw with this shader instead of their own.</summary>
    public Shader? OverrideShader { get => m_OverrideShader.IfAlive(); set => m_OverrideShader = value; }

    public AMBIENT_TYPES AmbientType { get => m_AmbientType; set => m_AmbientType = value; }

    /// <summary>The camera's own ambient-occlusion pass, which holds its settings.</summary>
    public ScreenSpaceAmbientOcclusionPass<PerlanRenderContext> SSAO => m_SSAO;

    protected override void OnDestroyed()
    {
        m_SSAO.Release();
        base.OnDestroyed();
    }

    /// <summary>The shorter side of the pixel rectangle brought within the bounds, over that side.</summary>
    public override float RenderScale
    {
        get
        {
            var pixels = Camera.PixelRect;
            var shorter = System.Math.Min(pixels.width, pixels.height);
            if (shorter <= 0)
            {
                return 1;
            }

            return System.Math.Min(System.Math.Max(shorter, m_MinimumResolution), m_MaximumResolution) / shorter;
        }
    }

    /// <summary>Also true when an overlay that draws in this camera's stack needs a readable buffer.</summary>
    public override bool ReadableBuffer
    {
        get
        {
            if (base.ReadableBuffer)
            {
                return true;
            }

            foreach (var overlay in m_Overlays)
            {
                if (DrawsAsOverlay(overlay) is { ReadableBuffer: true })
                {
                    return true;
                }
            }

            return false;
        }
        set => base.ReadableBuffer = value;
    }

    /// <summary>Appends the overlays that draw in this base camera's stack, each given this camera's rectangle and HDR.</summary>
    public void GetCameraStack(List<Camera> cameras)
    {
        if (m_RenderType != RenderType.Base)
        {
            return;
        }

        var own = Camera;
        foreach (var overlay in m_Overlays)
        {
            if (DrawsAsOverlay(overlay) is not { } perlan)
            {
                continue;
            }

            perlan.Viewport = own.PixelRect;
            perlan.HDR = HDR;
            cameras.Add(perlan.Camera);
        }
    }

    /// <summary>The pipeline camera of an overlay entry that is alive, active and enabled and set up as an overlay.</summary>
    private static PerlanRenderCamera? DrawsAsOverlay(Camera? overlay) =>
        overlay.IsAlive() && overlay.IsActiveAndEnabled
        && overlay.Node.RequireComponent<PerlanRenderCamera>() is { RenderType: RenderType.Overlay } perlan
            ? perlan
            : null;
}
