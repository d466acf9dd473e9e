namespace Tarnel.Rendering;

/// <summary>
/// The settings of the app's pipeline that hold for every camera: light culling, shadows, cookies and build switches.
/// </summary>
public class PerlanRenderPipelineGlobalSettings : TarnelRenderPipelineGlobalSettings
{
    [Authored] private LightCullingType m_LightCulling = LightCullingType.PerObject;
    [Authored] private LightTilesManager.Resolution m_LightsTilesResolution = LightTilesManager.Resolution.Middle;
    [Authored] private ComputeShader? m_LightTilesCullingShader;
    [Authored] private float m_ShadowClipPlane = 1000;
    [Authored] private TextureResolution m_ShadowmapResolution = TextureResolution._0;
    [Authored] private bool m_SoftShadow;
    [Authored] private TextureResolution m_LightCookiesResolution = TextureResolution._0;
    [Authored] private bool m_Stripping = true;
    [Authored] private RemainMixedLightMode m_RetainLightMode = RemainMixedLightMode.IndirectOnly;

    /// <summary>The mixed-lighting modes that builds keep shader variants for.</summary>
    [Flags]
    public enum RemainMixedLightMode
    {
        IndirectOnly = 1,
        Subtractive = 2,
        Shadowmask = 4,
    }

    public LightCullingType LightCulling => m_LightCulling;

    public LightTilesManager.Resolution LightsTilesResolution => m_LightsTilesResolution;

    /// <summary>The kernel of tiled light culling; the pipeline's own when none is set.</summary>
    public ComputeShader? LightTilesCullingShader =>
        m_LightTilesCullingShader.IsAlive() ? m_LightTilesCullingShader : m_LightTilesCullingShader =
            TarnelShaders.FindCompute("LightTilesCore");

    /// <summary>The farthest shadow distance; a write at or below 0 stores 0, which turns shadows off.</summary>
    public float ShadowClipPlane { get => m_ShadowClipPlane; set => m_ShadowClipPlane = value <= 0 ? 0 : value; }

    public TextureResolution ShadowmapResolution { get => m_ShadowmapResolution; set => m_ShadowmapResolution = value; }

    public bool SoftShadow { get => m_SoftShadow; set => m_SoftShadow = value; }

    public TextureResolution LightCookiesResolution { get => m_LightCookiesResolution; set => m_LightCookiesResolution = value; }

    public bool Stripping { get => m_Stripping; set => m_Stripping = value; }

    public RemainMixedLightMode RetainLightMode { get => m_RetainLightMode; set => m_RetainLightMode = value; }

    public override void Clone(object o)
    {
        base.Clone(o);
        if (o is not PerlanRenderPipelineGlobalSettings other)
        {
            return;
        }

        (m_LightCulling, m_LightsTilesResolution, m_LightTilesCullingShader) =
            (other.m_LightCulling, other.m_LightsTilesResolution, other.m_LightTilesCullingShader);
        (m_ShadowClipPlane, m_ShadowmapResolution, m_SoftShadow) = (other.m_ShadowClipPlane, other.m_ShadowmapResolution,
            other.m_SoftShadow);
        (m_LightCookiesResolution, m_Stripping, m_RetainLightMode) =
            (other.m_LightCookiesResolution, other.m_Stripping, other.m_RetainLightMode);
    }
}
