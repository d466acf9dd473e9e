namespace Tarnel.Rendering;

/// <summary>Draws the visible renderers whose shader passes carry one of a set of tags, once or up to 128 times.</summary>
public class TarnelDrawObjectPass<TContext> : TarnelBaseRenderPass<TContext>
    where TContext : TarnelRenderContext
{
    public const int MaximumLoops = 128;

    private string[]? m_ShaderTypes;
    private int m_Loops = 1;
    private bool m_IsOpaque = true;
    private RenderQueueRange m_Range;
    private RenderStateOverride m_StateBlock;
    private RendererListDescription? m_Params;

    /// <summary>This camera's draws and what their targets held, which the targets are then vouched to hold.</summary>
    private readonly VouchedDraws _vouched = new();

    public TarnelDrawObjectPass()
        : base(1)
    {
    }

    public TarnelDrawObjectPass(bool isOpaque)
        : base(isOpaque ? TarnelPassEvent.BeforeRenderingOpaques : TarnelPassEvent.BeforeRenderingTransparents, 1)
    {
        m_IsOpaque = isOpaque;
        m_Range = isOpaque ? RenderQueueRange.Opaque : RenderQueueRange.Transparent;
    }

    /// <summary>The tags of the drawn shader passes; the setter copies the array, and null or empty leaves none.</summary>
    public string[]? ShaderTypes
    {
        get => m_ShaderTypes;
        set => m_ShaderTypes = value is { Length: > 0 } ? [.. value] : null;
    }

    public int Loops { get => m_Loops; set => m_Loops = value; }

    public bool IsOpaque { get => m_IsOpaque; set => m_IsOpaque = value; }

    public RenderQueueRange Range { get => m_Range; set => m_Range = value; }

    /// <summary>Replaces the objects' shaders for one camera; cleared after it.</summary>
    public Shader? OverrideShader { get; set; }

    public uint RenderingLayerMask { get; set; } = uint.MaxValue;

    public void ConfigureDepthState(bool enable, DepthState depthState) =>
        m_StateBlock = m_StateBlock with { Depth = enable ? depthState : null };

    protected override bool OnInitialized(TContext context)
    {
        if (m_ShaderTypes is null || m_Loops < 1 || m_Loops > MaximumLoops)
        {
            return false;
        }

        (ColorTarget, DepthTarget) = (context.ColorTarget, context.DepthTarget);
        (ColorLoadAction, ColorStoreAction) = (RenderBufferLoadAction.Load, RenderBufferStoreAction.Store);
        (DepthLoadAction, DepthStoreAction) = (RenderBufferLoadAction.Load, RenderBufferStoreAction.Store);
        return true;
    }

    protected override void CreateRendererListDescriptor(List<RendererListDescription> descriptions, TContext context)
    {
        var description = m_Range.Choose(new RendererListDescription(context.CullingInfo)
        {
            PassTags = m_ShaderTypes!,
            PerObjectData = context.DefaultPerObjectData,
            LayerMask = context.CullingParameters.CullingMask,
            RenderingLayerMask = RenderingLayerMask,
            State = m_StateBlock,
            OverrideShader = OverrideShader,
            Sorting = m_IsOpaque ? PassSorting.Opaque(context.CurrentCamera) : PassSorting.Transparent,
        });
        if (m_Loops == 1)
        {
            m_Params = null;
            descriptions.Add(description);
        }
        else
        {
            m_Params = description;
        }
    }

    protected override void OnExecute(TContext context)
    {
        var graphics = context.Graphics;
        graphics.SetupCameraProperties(null);
        if (m_Params is not { } parameters)
        {
            graphics.SetGlobalVector(Constants.DrawPassParamId, new Vector4(0, 1, 0, 0));
            // A pass without both targets binds neither, and draws into whatever was bound before.
            if (context.VouchesForColor && ColorTarget != BuiltinRenderTexture.None && DepthTarget != BuiltinRenderTexture.None)
            {
                DrawVouched(graphics, new Rect(0, 0, context.RenderWidth, context.RenderHeight));
                return;
            }

            _vouched.Forget();
            graphics.DrawRendererLists(RendererLists);
            return;
        }

        _vouched.Forget();

        for (var i = 0; i < m_Loops; i++)
        {
            graphics.SetGlobalVector(Constants.DrawPassParamId, new Vector4(i, m_Loops, 0, 0));
            graphics.DrawRendererList(parameters);
        }
    }

    protected override void OnClearnup(TContext context) => OverrideShader = null;

    /// <summary>
    /// Draws the lists and vouches for the colour and depth they leave: their draws, after what each target held when bound,
    /// its clear value where it was cleared whole and its own voucher where it was loaded.
    /// </summary>
    private void DrawVouched(EngineGraphics graphics, Rect whole)
    {
        var drawn = _vouched.Begin();
        drawn.Add(Viewport);
        if ((IsClearColor || IsClearDepth) && Viewport != whole)
        {
            // A clear reaches only the viewport, and what lies outside it is not known.
            drawn.MarkUncertain();
        }

        Held(graphics, drawn, ColorTarget, IsClearColor, ColorLoadAction, ClearColor);
        if (DepthTarget != ColorTarget)
        {
            Held(graphics, drawn, DepthTarget, IsClearDepth, DepthLoadAction, default);
        }
        else if (IsClearDepth != IsClearColor)
        {
            // One target of both, one part cleared and the other loaded: its voucher went with the clear.
            drawn.MarkUncertain();
        }

        graphics.BeginStampedDraws(drawn);
        graphics.DrawRendererLists(RendererLists);
        graphics.EndStamp();
        var voucher = _vouched.Finish();
        graphics.Vouch(ColorTarget, voucher);
        if (DepthTarget != ColorTarget)
        {
            graphics.Vouch(DepthTarget, voucher);
        }
    }

    /// <summary>
    /// Writes down what a target held when the pass bound it; one neither cleared nor loaded holds nothing known.
    /// </summary>
    private static void Held(
        EngineGraphics graphics, DrawStamp drawn, RenderTargetId target, bool cleared, RenderBufferLoadAction load, Color clear)
    {
        if (target == BuiltinRenderTexture.None)
        {
            return;
        }

        drawn.Add(cleared);
        if (cleared)
        {
            drawn.Add(clear);
        }
        else if (load == RenderBufferLoadAction.Load)
        {
            graphics.StampHeld(drawn, target);
        }
        else
        {
            drawn.MarkUncertain();
        }
    }

    public static class Constants
    {
        public static readonly int DrawPassParamId = PropertyId.Of("_DrawPassParam");
    }
}
