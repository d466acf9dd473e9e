namespace Tarnel.Rendering;

/// <summary>Lays down the camera's depth, and optionally a normal texture, before the opaque objects.</summary>
public class TarnelPreRenderingPass<TContext>() : TarnelBaseRenderPass<TContext>(TarnelPassEvent.BeforeRenderingPrepasses, 1)
    where TContext : TarnelRenderContext
{
    public const string m_Tag = "PreRendering";
    public const string KW_RENDERED_NORMAL = "PRE_RENDERED_NORMAL";
    public static readonly int ID_PRE_RENDERING_NORMAL = PropertyId.Of("_PreRenderingNormal");
    public static readonly int ID_CAMERA_NORMAL_TEXTURE = PropertyId.Of("_CameraNormalTexture");

    private static readonly string[] Tags = [m_Tag];

    /// <summary>
    /// This frame's draws, which the depth is then vouched to hold, so that what reads it can tell it is unchanged.
    /// </summary>
    private readonly DrawStamp _drawn = new();

    /// <summary>
    /// The normal texture has the sample count of the camera's buffer, so
    /// that it can be bound beside its depth; samplers see it resolved.
    /// </summary>
    protected override bool OnInitialized(TContext context)
    {
        if (context.Graphics.CurrentCamera is not { PreRenderedDepth: true } camera)
        {
            // What was drawn last names meshes and textures that may be gone by now.
            _drawn.Clear();
            return false;
        }

        DepthTarget = context.DepthTarget;
        DepthStoreAction = RenderBufferStoreAction.Store;
        IsClearDepth = true;
        if (camera.PreRenderedNormal)
        {
            var samples = context.RenderBuffers[context.CameraIndex].msaa ? TarnelRenderContext.MultisampleCount : 1;
            ColorTarget = new PropertyId(ID_PRE_RENDERING_NORMAL);
            context.Graphics.GetTemporaryRT(
                ID_PRE_RENDERING_NORMAL,
                new RenderTextureDescriptor(context.RenderWidth, context.RenderHeight, TextureFormat.Rg16) { Samples = samples });
            ColorStoreAction = RenderBufferStoreAction.Store;
            (ClearColor, IsClearColor) = (Color.Clear, true);
        }
        else
        {
            ColorTarget = DepthTarget;
            (ColorLoadAction, ColorStoreAction) = (RenderBufferLoadAction.DontCare, RenderBufferStoreAction.DontCare);
            IsClearColor = false;
        }

        return true;
    }

    protected override void CreateRendererListDescriptor(List<RendererListDescription> descriptions, TContext context) =>
        descriptions.Add(RenderQueueRange.Opaque.Choose(new RendererListDescription(context.CullingInfo)
        {
            PassTags = Tags,
            LayerMask = context.CullingParameters.CullingMask,
            Sorting = PassSorting.Opaque(context.CurrentCamera),
        }));

    protected override void OnExecute(TContext context)
    {
        var graphics = context.Graphics;
        graphics.SetupCameraProperties(null);
        graphics.SetShaderKeyword(KW_RENDERED_NORMAL, graphics.CurrentCamera!.PreRenderedNormal);
        graphics.SetGlobalTexture(ID_CAMERA_NORMAL_TEXTURE, ColorTarget);
        _drawn.Clear();
        _drawn.Add(Viewport);
        graphics.BeginStampedDraws(_drawn);
        graphics.DrawRendererLists(RendererLists);
        graphics.EndStamp();

        // The targets were cleared when they were bound, so the draws tell all that they hold.
        if (IsClearDepth)
        {
            graphics.Vouch(DepthTarget, _drawn);
        }

        if (ColorTarget != DepthTarget && IsClearColor)
        {
            graphics.Vouch(ColorTarget, _drawn);
        }
    }
}
