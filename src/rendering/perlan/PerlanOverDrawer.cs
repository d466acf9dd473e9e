namespace Tarnel.Rendering;

/// <summary>
/// Placed on a camera's node, draws the visible objects of each of its light modes once more after the transparent objects,
/// over the finished picture and with a depth buffer of their own, so that they show through everything else.
/// </summary>
public class PerlanOverDrawer : SceneBehaviour, ITarnelCustomPass<PerlanRenderContext>
{
    [Authored] private List<string?> m_LightModes = [];
    private readonly List<TarnelBaseRenderPass<PerlanRenderContext>?> m_Passes = [];
    private List<OverDrawObjectPass> m_AdditionalPasses = [];
    private List<OverDrawObjectPass> m_NewAdditionalPasses = [];

    /// <summary>The pass tags drawn over, in order; blank entries and repeats are passed over.</summary>
    public List<string?> LightModes => m_LightModes;

    /// <summary>One pass for each light mode, kept while the mode stays listed.</summary>
    public List<TarnelBaseRenderPass<PerlanRenderContext>?>? GetRenderPasses()
    {
        m_Passes.Clear();
        m_NewAdditionalPasses.Clear();
        foreach (var mode in m_LightModes)
        {
            if (string.IsNullOrWhiteSpace(mode) || Find(m_NewAdditionalPasses, mode) is not null)
            {
                continue;
            }

            var pass = Find(m_AdditionalPasses, mode) ?? new OverDrawObjectPass(mode);
            m_NewAdditionalPasses.Add(pass);
            m_Passes.Add(pass);
        }

        (m_AdditionalPasses, m_NewAdditionalPasses) = (m_NewAdditionalPasses, m_AdditionalPasses);
        return m_Passes;
    }

    private static OverDrawObjectPass? Find(List<OverDrawObjectPass> passes, string mode)
    {
        foreach (var pass in passes)
        {
            if (pass.LightMode == mode)
            {
                return pass;
            }
        }

        return null;
    }

    /// <summary>
    /// Draws the objects of one light mode over the camera's colour, opaque ones first, with the depth of a temporary that all
    /// such passes of the camera share and each clears.
    /// </summary>
    public class OverDrawObjectPass : TarnelBaseRenderPass<PerlanRenderContext>
    {
        private const uint RenderingLayers = 1;

        public static readonly int m_DepthTexture = PropertyId.Of("_OverDrawObjectPassTemp");
        private readonly string[] m_TagId = [""];

        public OverDrawObjectPass(string lightMode)
            : base(TarnelPassEvent.AfterRenderingTransparents, 1) => LightMode = lightMode;

        public string LightMode
        {
            get => m_TagId[0];
            set
            {
                m_TagId[0] = value;
                ProfilerTag = value;
            }
        }

        /// <summary>
        /// Declines a camera that draws straight to the screen. The depth temporary has the samples of the camera's buffer, so
        /// that it can be bound beside its colour.
        /// </summary>
        protected override bool OnInitialized(PerlanRenderContext context)
        {
            if (context.ColorTarget == BuiltinRenderTexture.CameraTarget || !base.OnInitialized(context))
            {
                return false;
            }

            ColorTarget = context.ColorTarget;
            (ColorLoadAction, ColorStoreAction) = (RenderBufferLoadAction.Load, RenderBufferStoreAction.Store);
            var samples = context.RenderBuffers[context.CameraIndex].msaa ? TarnelRenderContext.MultisampleCount : 1;
            context.Graphics.GetTemporaryRT(
                m_DepthTexture,
                new RenderTextureDescriptor(context.RenderWidth, context.RenderHeight, TextureFormat.None,
                    context.DepthFormat)
                { Samples = samples },
                FilterMode.Point);
            DepthTarget = new PropertyId(m_DepthTexture);
            DepthStoreAction = RenderBufferStoreAction.Store;
            IsClearDepth = true;
            return true;
        }

        protected override void CreateRendererListDescriptor(List<RendererListDescription> descriptions,
            PerlanRenderContext context)
        {
            var common = new RendererListDescription(context.CullingInfo)
            {
                PassTags = m_TagId,
                PerObjectData = context.DefaultPerObjectData,
                LayerMask = context.CullingParameters.CullingMask,
                RenderingLayerMask = RenderingLayers,
            };
            descriptions.Add(RenderQueueRange.Opaque.Choose(common with { Sorting = PassSorting.Opaque(context.CurrentCamera) }));
            descriptions.Add(RenderQueueRange.Transparent.Choose(common with { Sorting = PassSorting.Transparent }));
        }

        protected override void OnExecute(PerlanRenderContext context)
        {
            var graphics = context.Graphics;
            graphics.SetupCameraProperties(null);
            graphics.DrawRendererLists(RendererLists);
        }

        /// <summary>After every pass of the camera has drawn, so that each of them finds the temporary.</summary>
        protected override void OnClearnup(PerlanRenderContext context) => context.Graphics.ReleaseTemporaryRT(m_DepthTexture);
    }
}
