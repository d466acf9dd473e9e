/*
 * Runs three full-screen passes that pass their results on through two temporary targets: edges
 * found in the source go to the first, blend weights worked out from those edges go to the second,
 * and the last pass reads the source again with the weights and writes the destination. Initialize
 * must have returned true before Execute runs, since it makes the material and checks the lookup
 * textures that Execute uses unchecked. Passes receive their inputs through global shader
 * properties, so each one must be set before the draw that reads it.
 */
namespace Tarnel.Rendering;

/// <summary>
/// Smooths edges by the shapes they form: finds the edges, weighs each by the pattern of its line through two lookup textures,
/// then blends each pixel with its neighbours by those weights.
/// </summary>
public class SubpixelMorphologicalAntialiasing : ImageProcessor
{
    public enum QUALITIES
    {
        LOW = 0,
        MEDIUM = 1,
        HIGH = 2,
    }

    /// <summary>
    /// The values are handed to DrawFullScreen as pass indices, so they must match the order of the
    /// passes in the shader.
    /// </summary>
    public enum Pass
    {
        Edge = 0,
        Blend = 1,
        Neighbor = 2,
    }

    [Authored] private Shader? m_CoreShader;
    [Authored] private Texture2D? m_AreaTexture = SmaaLookupTextures.Area;
    [Authored] private Texture2D? m_SearchTexture = SmaaLookupTextures.Search;
    [Authored] private QUALITIES m_Quality = QUALITIES.LOW;
    private Material? m_CoreMaterial;

    /// <summary>
    /// Equal to the priority of TemporaryAntiAliasing, so this number alone doesn't order the two.
    /// </summary>
    public override int Priority => 10000;

    public Shader? CoreShader { get => m_CoreShader; set => m_CoreShader = value; }

    /// <summary>The coverage of edge pixels by the shape of their line; a new effect has the shipped one.</summary>
    public Texture2D? AreaTexture { get => m_AreaTexture; set => m_AreaTexture = value; }

    /// <summary>Where a search along an edge ends; a new effect has the shipped one.</summary>
    public Texture2D? SearchTexture { get => m_SearchTexture; set => m_SearchTexture = value; }

    public QUALITIES Quality { get => m_Quality; set => m_Quality = value; }

    public override bool Initialize(ISulvekGraphics graphics)
    {
        if (!m_CoreShader.IsAlive())
        {
            m_CoreShader = TarnelShaders.Find("Hidden/Tarnel/SubpixelMorphologicalAntialiasing");
        }

        // Any of three causes ends in the one error below: no material, or either lookup texture
        // missing, as when a setter was given null.
        if (Core.Ensure(ref m_CoreMaterial, m_CoreShader, HideFlags.HideAndDontSave) is not null
            && m_AreaTexture.IsAlive() && m_SearchTexture.IsAlive())
        {
            return true;
        }

        EngineLog.Error("smaa asset is missing.");
        return false;
    }

    public override void Execute(
        ISulvekGraphics graphics, RenderTarget source, RenderTarget destination, RenderTextureDescriptor descriptor)
    {
        var material = m_CoreMaterial!;
        graphics.BeginSample("SubpixelMorphologicalAntialiasing");
        // Both keywords are written on each run, so one left on by a run at another quality is
        // turned off. HIGH has no keyword of its own: it is the case with both off.
        graphics.SetShaderKeyword(Constants.LowQuality, m_Quality == QUALITIES.LOW);
        graphics.SetShaderKeyword(Constants.MediumQuality, m_Quality == QUALITIES.MEDIUM);
        graphics.SetGlobalTexture(Constants.AreaTexture, new RenderTargetId(m_AreaTexture));
        graphics.SetGlobalTexture(Constants.SearchTexture, new RenderTargetId(m_SearchTexture));
        // The intermediates keep the size of the image but need neither depth nor multisampling.
        var plain = descriptor with { DepthFormat = TextureFormat.None, Samples = 1 };
        graphics.GetTemporaryRT(Constants.Temp0, plain with { ColorFormat = TextureFormat.Rg8 }, FilterMode.Bilinear);
        graphics.GetTemporaryRT(Constants.Temp1, plain with { ColorFormat = TextureFormat.Rgba8 }, FilterMode.Bilinear);

        Bind(graphics, Constants.Temp0);
        graphics.SetGlobalTexture(Constants.BaseTexture, source);
        graphics.DrawFullScreen(material, (int)Pass.Edge);

        Bind(graphics, Constants.Temp1);
        graphics.SetGlobalTexture(Constants.BaseTexture, Constants.Temp0);
        graphics.DrawFullScreen(material, (int)Pass.Blend);

        graphics.SetGlobalTexture(Constants.BlendTexture, Constants.Temp1);
        Bind(graphics, destination);
        // The base texture still names the edge target from the pass before; without setting it
        // back, the last pass would blend edges instead of the image.
        graphics.SetGlobalTexture(Constants.BaseTexture, source);
        graphics.DrawFullScreen(material, (int)Pass.Neighbor);

        graphics.ReleaseTemporaryRT(Constants.Temp0);
        graphics.ReleaseTemporaryRT(Constants.Temp1);
        graphics.EndSample("SubpixelMorphologicalAntialiasing");
    }

    /// <summary>
    /// Only the material is destroyed, as the effect made it for itself; the default lookup
    /// textures are shared through SmaaLookupTextures.
    /// </summary>
    protected override void OnDestroyed() => Core.Destroy(m_CoreMaterial);

    // No viewport of its own: each draw covers the target with the viewport that binding it leaves.
    private static void Bind(ISulvekGraphics graphics, RenderTargetId target) => graphics.SetRenderTarget(
        target, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store, RenderBufferLoadAction.DontCare,
        RenderBufferStoreAction.DontCare);

    public static class Constants
    {
        public const string LowQuality = "_SMAA_PRESET_LOW";
        public const string MediumQuality = "_SMAA_PRESET_MEDIUM";
        /// <summary>
        /// Serves both as the name under which the temporary is allocated and released and as the
        /// target or texture that the passes bind.
        /// </summary>
        public static readonly RenderTarget Temp0 = new("_SMAATemp0");
        public static readonly RenderTarget Temp1 = new("_SMAATemp1");
        public static readonly RenderTarget BaseTexture = new("_SMAABaseTexture");
        public static readonly RenderTarget BlendTexture = new("_BlendTexture");
        public static readonly RenderTarget AreaTexture = new("_AreaTexture");
        public static readonly RenderTarget SearchTexture = new("_SearchTexture");
    }
}
