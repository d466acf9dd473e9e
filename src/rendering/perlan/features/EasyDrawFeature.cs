namespace Tarnel.Rendering;

/// <summary>
/// Draws the visible objects whose shaders carry a chosen pass tag into a texture of their
/// own, at a share of the camera's render size, and publishes it as a global texture for
/// the passes after it; while nothing with that tag is visible, the texture is black.
/// </summary>
public class EasyDrawFeature : TarnelRenderFeature<PerlanRenderContext>
{
    [Authored] private string m_LightMode = "EasyDraw";
    [Authored] private string m_ColorPropertyName = "_EasyDrawColorTexture";
    [Authored] private TextureFormat m_ColorFormat = TextureFormat.Rgba8;
    [Authored] private FilterMode m_ColorFilter = FilterMode.Bilinear;
    [Authored] private string m_DepthPropertyName = "_EasyDrawDepthTexture";
    [Authored] private TextureFormat m_DepthFormat = TextureFormat.Depth24Stencil8;
    [Authored] private float m_RenderScale = 1;
    [Authored] private Vector2Int m_QueueRange = new(0, RenderQueue.Last);
    [Authored] private PerObjectData m_ObjectData = PerObjectData.None;
    [Authored] private SortingCriteria m_Criteria = SortingCriteria.None;
    [Authored] private TarnelPassEvent m_PassEvent = TarnelPassEvent.BeforeRenderingOpaques;
    [Authored] private int m_PassEventOffset;
    private readonly List<TarnelBaseRenderPass<PerlanRenderContext>?> m_Pass = [new EasyDrawPass()];
    private string? m_CurrentColorPropertyName;
    private string? m_CurrentDepthPropertyName;
    private string? m_CurrentLightMode;

    public string LightMode { get => m_LightMode; set => m_LightMode = value; }

    public string ColorPropertyName { get => m_ColorPropertyName; set => m_ColorPropertyName = value; }

    public TextureFormat ColorFormat { get => m_ColorFormat; set => m_ColorFormat = value; }

    public FilterMode ColorFilter { get => m_ColorFilter; set => m_ColorFilter = value; }

    public string DepthPropertyName { get => m_DepthPropertyName; set => m_DepthPropertyName = value; }

    /// <summary>Kept and offered; the texture is drawn without depth.</summary>
    public TextureFormat DepthFormat { get => m_DepthFormat; set => m_DepthFormat = value; }

    /// <summary>The size of the texture against the camera's render size, 0 to 1; below 0.05 nothing is drawn.</summary>
    public float RangeScale { get => m_RenderScale; set => m_RenderScale = System.Math.Clamp(value, 0, 1); }

    public Vector2Int QueueRange { get => m_QueueRange; set => m_QueueRange = value; }

    public PerObjectData ObjectData { get => m_ObjectData; set => m_ObjectData = value; }

    public SortingCriteria Criteria { get => m_Criteria; set => m_Criteria = value; }

    public TarnelPassEvent PassEvent { get => m_PassEvent; set => m_PassEvent = value; }

    /// <summary>Added to <see cref="PassEvent"/>; a write takes effect at the next camera.</summary>
    public int PassEventOffset { get => m_PassEventOffset; set => m_PassEventOffset = value; }

    /// <summary>The feature's one pass, with the settings applied.</summary>
    public EasyDrawPass Pass => (EasyDrawPass)m_Pass[0]!;

    public override List<TarnelBaseRenderPass<PerlanRenderContext>?>? GetRenderPasses()
    {
        Setup();
        return m_Pass;
    }

    /// <summary>
    /// Hands the settings to the pass. A blank light mode or property name is passed over: the pass keeps what it had, and the
    /// other settings still apply.
    /// </summary>
    private void Setup()
    {
        var pass = Pass;
        if (Changed(m_LightMode, ref m_CurrentLightMode))
        {
            pass.Tag = m_CurrentLightMode;
        }

        if (Changed(m_ColorPropertyName, ref m_CurrentColorPropertyName))
        {
            pass.ColorPropertyId = PropertyId.Of(m_CurrentColorPropertyName!);
        }

        if (Changed(m_DepthPropertyName, ref m_CurrentDepthPropertyName))
        {
            pass.DepthPropertyId = PropertyId.Of(m_CurrentDepthPropertyName!);
        }

        pass.ProfilerTag = m_CurrentLightMode ?? "";
        pass.Range = new RenderQueueRange(m_QueueRange.x, m_QueueRange.y);
        pass.ObjectData = m_ObjectData;
        pass.Criteria = m_Criteria;
        pass.ColorFormat = m_ColorFormat;
        pass.ColorFilter = m_ColorFilter;
        pass.DepthFormat = TextureFormat.None;
        pass.RenderScale = m_RenderScale;
        pass.RenderEvent = (TarnelPassEvent)((int)m_PassEvent + m_PassEventOffset);
    }

    private static bool Changed(string? wanted, ref string? applied)
    {
        if (string.IsNullOrWhiteSpace(wanted) || wanted == applied)
        {
            return false;
        }

        applied = wanted;
        return true;
    }

    /// <summary>
    /// Draws the tagged objects into a texture of its own and leaves it bound as a global texture until the camera ends.
    /// </summary>
    public class EasyDrawPass() : TarnelBaseRenderPass<PerlanRenderContext>(1)
    {
        /// <summary>The property id of a name that was never given.</summary>
        public const int NoProperty = -1;

        private const float SmallestScale = 0.05f;

        private readonly string[] _tags = [""];
        private bool _requested;

        /// <summary>The shader pass tag of the drawn objects; none while no light mode was given.</summary>
        public string? Tag { get; set; }

        public int ColorPropertyId { get; set; } = NoProperty;

        public int DepthPropertyId { get; set; } = NoProperty;

        public RenderQueueRange Range { get; set; } = RenderQueueRange.All;

        public PerObjectData ObjectData { get; set; }

        public SortingCriteria Criteria { get; set; }

        public TextureFormat ColorFormat { get; set; } = TextureFormat.Rgba8;

        public FilterMode ColorFilter { get; set; } = FilterMode.Bilinear;

        public TextureFormat DepthFormat { get; set; }

        public float RenderScale { get; set; } = 1;

        protected override bool OnInitialized(PerlanRenderContext context)
        {
            _requested = false;
            return Tag is not null && ColorPropertyId != NoProperty && ColorFormat != TextureFormat.None
                && Range.UpperBound >= Range.LowerBound && RenderScale >= SmallestScale;
        }

        protected override void CreateRendererListDescriptor(List<RendererListDescription> descriptions,
            PerlanRenderContext context)
        {
            _tags[0] = Tag!;
            descriptions.Add(Range.Choose(new RendererListDescription(context.CullingInfo)
            {
                PassTags = _tags,
                PerObjectData = ObjectData,
                LayerMask = context.CullingParameters.CullingMask,
                Sorting = Criteria,
            }));
        }

        /// <summary>With nothing to draw both textures read black, and the pass declines.</summary>
        protected override bool OnPrepare(PerlanRenderContext context)
        {
            var graphics = context.Graphics;
            var (width, height) = ((int)(context.RenderWidth * RenderScale), (int)(context.RenderHeight * RenderScale));
            if (!base.OnPrepare(context) || width < 1 || height < 1)
            {
                var black = new RenderTargetId(Texture2D.Black);
                graphics.SetGlobalTexture(ColorPropertyId, black);
                if (DepthPropertyId != NoProperty)
                {
                    graphics.SetGlobalTexture(DepthPropertyId, black);
                }

                return false;
            }

            Viewport = new Rect(0, 0, width, height);
            graphics.GetTemporaryRT(ColorPropertyId, new RenderTextureDescriptor(width, height, ColorFormat), ColorFilter);
            _requested = true;
            ColorTarget = DepthTarget = new PropertyId(ColorPropertyId);
            (ColorLoadAction, ColorStoreAction) = (RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store);
            (DepthLoadAction, DepthStoreAction) = (RenderBufferLoadAction.DontCare, RenderBufferStoreAction.DontCare);
            (IsClearColor, ClearColor) = (true, Color.Clear);
            return true;
        }

        protected override void OnExecute(PerlanRenderContext context)
        {
            var graphics = context.Graphics;
            graphics.SetupCameraProperties(null);
            graphics.SetGlobalTexture(ColorPropertyId, new PropertyId(ColorPropertyId));
            graphics.DrawRendererLists(RendererLists);
        }

        protected override void OnClearnup(PerlanRenderContext context)
        {
            if (_requested)
            {
                context.Graphics.ReleaseTemporaryRT(ColorPropertyId);
                _requested = false;
            }
        }
    }
}
