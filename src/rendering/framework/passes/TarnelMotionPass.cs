/*
 * Redraws the visible opaque objects with a motion vector material into a temporary texture at
 * render size, and publishes it under the property id given to the constructor. OnInitialized
 * takes a colour and a depth temporary, CreateRendererListDescriptor describes the draws, and
 * OnExecute issues them and binds the result globally. The two temporaries end at different times:
 * depth at the end of OnExecute, colour in OnClearnup.
 */
namespace Tarnel.Rendering;

/// <summary>
/// Draws each opaque object's motion since the last frame into a two-channel texture that temporal effects read.
/// </summary>
public class TarnelMotionPass<TContext> : TarnelBaseRenderPass<TContext>
    where TContext : TarnelRenderContext
{
    private readonly int m_ResultId;
    private readonly string[] m_Filter;
    private Material? m_MotionMaterial;

    public TarnelMotionPass(int resultId)
        : this(resultId, ShaderPass.DefaultTag)
    {
    }

    public TarnelMotionPass(int resultId, string filter)
        : base(TarnelPassEvent.BeforeRenderingPrepasses, 1) => (m_ResultId, m_Filter) = (resultId, [filter]);

    /// <summary>Held for the drawn objects' rendering layers; the draw does not filter by it.</summary>
    public uint RenderingLayerMask { get; set; } = 1;

    protected override bool OnInitialized(TContext context)
    {
        // Both checks come before any texture is taken, so a declined frame requests no
        // temporaries here.
        if (context.Graphics.CurrentCamera is not { CreateMotionTexture: true }
            || Core.Ensure(ref m_MotionMaterial, context.GetShader(Constants.ShaderId), HideFlags.HideAndDontSave) is null)
        {
            return false;
        }

        var (width, height) = (context.RenderWidth, context.RenderHeight);
        var graphics = context.Graphics;
        graphics.GetTemporaryRT(Constants.TempId, new RenderTextureDescriptor(width, height, TextureFormat.RgHalf),
            FilterMode.Bilinear);
        graphics.GetTemporaryRT(Constants.DepthId, new RenderTextureDescriptor(width, height, TextureFormat.None,
            TextureFormat.Depth16));
        (ColorTarget, DepthTarget) = (new PropertyId(Constants.TempId), new PropertyId(Constants.DepthId));
        ColorStoreAction = RenderBufferStoreAction.Store;
        // Temporaries can carry old contents, and pixels that no opaque object covers are not
        // drawn, so both targets start cleared.
        IsClearColor = true;
        IsClearDepth = true;
        return true;
    }

    /// <summary>
    /// The filter tag picks which objects take part by the passes of their own shaders, but pass 0
    /// of the override material does the drawing. That material is set because OnInitialized
    /// declines without it.
    /// </summary>
    protected override void CreateRendererListDescriptor(List<RendererListDescription> descriptions, TContext context) =>
        descriptions.Add(RenderQueueRange.Opaque.Choose(new RendererListDescription(context.CullingInfo)
        {
            PassTags = m_Filter,
            PerObjectData = PerObjectData.MotionVectors,
            LayerMask = context.CullingParameters.CullingMask,
            Sorting = PassSorting.Opaque(context.CurrentCamera),
            OverrideMaterial = m_MotionMaterial,
            OverridePass = 0,
        }));

    protected override void OnExecute(TContext context)
    {
        var graphics = context.Graphics;
        graphics.SetupCameraProperties(null);
        graphics.DrawRendererLists(RendererLists);
        graphics.SetGlobalTexture(m_ResultId, new PropertyId(Constants.TempId));
        // Depth only served the draws above. The colour texture stays held until OnClearnup,
        // because later passes read it through m_ResultId after this method returns.
        graphics.ReleaseTemporaryRT(Constants.DepthId);
    }

    protected override void OnClearnup(TContext context) => context.Graphics.ReleaseTemporaryRT(Constants.TempId);

    public static class Constants
    {
        public static readonly int ShaderId = Core.GetID("Hidden/Tarnel/Motion Vectors");
        public static readonly int TempId = PropertyId.Of("_MotionPassTemp0");
        public static readonly int DepthId = PropertyId.Of("_MotionPasDepth");
        public const string LightMode = "MotionVectors";
    }
}
