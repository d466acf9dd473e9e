/*
 * Holds one set of long-lived passes and loads them with the current camera's state before queuing
 * them. The constructor fixes the shader tags once; OnInitializePasses then copies the global
 * settings into the lighting pass and the camera's override shader into both object passes. Since
 * the passes are shared between cameras, a value written for one stays until it is overwritten.
 * Ambient occlusion alone is borrowed from the camera's component, which owns it.
 */
namespace Tarnel.Rendering;

/// <summary>
/// The renderer of the app's pipeline: lighting, motion vectors, the depth pre-pass, the camera's ambient occlusion, opaque and
/// transparent objects, the colour and depth copies and post-processing, configured again for every camera.
/// </summary>
public sealed class PerlanUniversalRenderer : TarnelBaseRenderer<PerlanRenderContext>
{
    private readonly string[] m_DefaultShaderTypes =
    [
        PerlanRenderPipeline.ShaderTypes.Default, PerlanRenderPipeline.ShaderTypes.Additional0,
        PerlanRenderPipeline.ShaderTypes.Additional1, PerlanRenderPipeline.ShaderTypes.Additional2,
    ];

    private readonly TarnelLightingPass<PerlanRenderContext> m_LightingPass = new() { ProfilerTag = "Lighting" };
    private readonly TarnelMotionPass<PerlanRenderContext> m_MotionPass = new(PropertyId.Of("_CameraMotionTexture"))
    {
        ProfilerTag =
        "Motion Vectors"
    };
    private readonly TarnelPreRenderingPass<PerlanRenderContext> m_DepthOnlyPass = new() { ProfilerTag = "Depth Only" };
    private readonly TarnelDrawObjectPass<PerlanRenderContext> m_OpaquePass = new(true) { ProfilerTag = "Draw Opaque" };
    private readonly TarnelCopyDepthPass<PerlanRenderContext> m_CopyDepthPass =
        new(PropertyId.Of("_CameraDepthTexture"), TarnelPassEvent.AfterRenderingOpaques) { ProfilerTag = "Copy Depth" };
    private readonly TarnelCopyColorPass<PerlanRenderContext> m_CopyColorPass =
        new(PropertyId.Of("_CameraColorTexture"), TarnelPassEvent.AfterRenderingSkybox) { ProfilerTag = "Copy Color" };
    private readonly TarnelDrawObjectPass<PerlanRenderContext> m_TransparentPass = new(false)
    {
        ProfilerTag =
        "Draw Transparent"
    };
    private readonly TarnelPostProcessingPass<PerlanRenderContext> m_PostProcessingPass = new()
    {
        ProfilerTag =
        "Post Processing"
    };

    public PerlanUniversalRenderer()
    {
        // Both passes get the same array, so changing an element would alter the tags of opaque
        // and transparent drawing alike.
        m_OpaquePass.ShaderTypes = m_DefaultShaderTypes;
        m_TransparentPass.ShaderTypes = m_DefaultShaderTypes;
    }

    /// <summary>The lighting pass, which keeps what it found for the camera last drawn.</summary>
    public TarnelLightingPass<PerlanRenderContext> LightingPass => m_LightingPass;

    protected override void OnInitializePasses(PerlanRenderContext context)
    {
        // With no settings, or settings of another type, the lighting pass is left as it was and
        // the remaining passes are still added.
        if (context.GlobalSettings is PerlanRenderPipelineGlobalSettings settings)
        {
            m_LightingPass.ConfigureCookie(settings.LightCookiesResolution);
            m_LightingPass.ConfigureShadows(settings.ShadowmapResolution,
                settings.SoftShadow ? ShadowType.Soft : ShadowType.Hard);
            if (settings.LightCulling == LightCullingType.PerTile)
            {
                // The culling kernel is not handed over here: PerlanRenderContext.OnSetup
                // registers it under LightTilesManager.CoreId.
                m_LightingPass.UseTilesCulling(settings.LightsTilesResolution);
            }
        }

        var camera = context.CurrentCamera.Node.GetComponent<PerlanRenderCamera>();
        // Assigned even when null, because otherwise the override of the camera drawn before would
        // carry over to this one.
        m_OpaquePass.OverrideShader = camera?.OverrideShader;
        m_TransparentPass.OverrideShader = camera?.OverrideShader;
        AddPass(m_LightingPass);
        AddPass(m_MotionPass);
        AddPass(m_DepthOnlyPass);
        // Added ahead of the opaque pass although its event is AfterRenderingOpaques, so these
        // calls do not follow the order of the events.
        AddPass(m_CopyDepthPass);
        AddPass(m_CopyColorPass);
        AddPass(m_OpaquePass);
        AddPass(m_TransparentPass);
        AddPass(m_PostProcessingPass);
        if (camera is { AmbientType: AMBIENT_TYPES.SCREEN_SPACE })
        {
            AddPass(camera.SSAO);
        }
        else
        {
            // A pass that is not added cannot return its own texture, so a camera switched from
            // SCREEN_SPACE to NONE would otherwise hold its occlusion until destroyed.
            camera?.SSAO.GiveBack();
        }
    }

    /// <summary>
    /// The cameras' occlusion textures are left out because PerlanRenderCamera releases its own in
    /// OnDestroyed.
    /// </summary>
    protected override void OnDispose()
    {
        m_LightingPass.ReleaseCookieAtlas();
        m_LightingPass.ReleaseTiles();
        m_LightingPass.ReleaseShadowmaps();
        m_PostProcessingPass.GiveBack();
    }
}
