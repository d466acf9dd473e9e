namespace Tarnel.Rendering;

/// <summary>Smooths jagged edges in one pass by the contrast of each pixel's neighbourhood, after the colour work.</summary>
public class FastApproximateAntiAliasing : ImageProcessor
{
    [Authored] private Shader? m_CoreShader;
    [Authored] private float m_FixedThreshold = 0.0833f;
    [Authored] private float m_RelativeThreshold = 0.166f;
    [Authored] private float m_SubpixelBlending = 0.75f;
    [Authored] private bool m_EdgeBlending = true;
    private Material? m_CoreMaterial;

    public override int Priority => 10000;

    public Shader? CoreShader { get => m_CoreShader; set => m_CoreShader = value; }

    /// <summary>The least contrast of a neighbourhood that counts as an edge.</summary>
    public float FixedThreshold { get => m_FixedThreshold; set => m_FixedThreshold = System.Math.Clamp(value, 0.0312f, 0.0833f); }

    /// <summary>The least contrast relative to the brightest neighbour that counts as an edge.</summary>
    public float RelativeThreshold
    {
        get => m_RelativeThreshold;
        set => m_RelativeThreshold = System.Math.Clamp(value, 0.063f, 0.333f);
    }

    public float SubpixelBlending { get => m_SubpixelBlending; set => m_SubpixelBlending = System.Math.Clamp(value, 0, 1); }

    /// <summary>Whether edges are also blended along their length, beyond the blending of single pixels.</summary>
    public bool EdgeBlending { get => m_EdgeBlending; set => m_EdgeBlending = value; }

    public override bool Initialize(ISulvekGraphics graphics) =>
        EnsureMaterial(ref m_CoreShader, ref m_CoreMaterial, "Hidden/Tarnel/FastApproximateAntiAliasing",
            "fxaa shader asset is missing.")
            is not null;

    public override void Execute(
        ISulvekGraphics graphics, RenderTarget source, RenderTarget destination, RenderTextureDescriptor descriptor)
    {
        graphics.BeginSample("FastApproximateAntiAliasing");
        var inPlace = source == destination;
        RenderTarget target = inPlace ? new PropertyId(Constants.TempId) : destination;
        if (inPlace)
        {
            graphics.GetTemporaryRT(Constants.TempId, descriptor, FilterMode.Bilinear);
        }

        BindWriteOnly(graphics, target, descriptor.Width, descriptor.Height);
        graphics.SetGlobalTexture(Constants.AliasingTextureId, source);
        graphics.SetGlobalVector(Constants.FXAAParamsId, new Vector4(m_FixedThreshold, m_RelativeThreshold, m_SubpixelBlending,
            0));

        // The keyword's name reads the other way round: it is on when edges are blended, and the shader is written to match.
        graphics.SetShaderKeyword(Constants.DisableEdgeBlending, m_EdgeBlending);
        graphics.DrawFullScreen(m_CoreMaterial!, 0);
        if (inPlace)
        {
            graphics.CopyTexture(target, destination);
            graphics.ReleaseTemporaryRT(Constants.TempId);
        }

        graphics.EndSample("FastApproximateAntiAliasing");
    }

    protected override void OnDestroyed() => Core.Destroy(m_CoreMaterial);

    public static class Constants
    {
        public const string DisableEdgeBlending = "FXAA_DISABLE_EDGE_BLENDING";
        public static readonly int TempId = PropertyId.Of("_FastApproximateAntiAliasing");
        public static readonly int AliasingTextureId = PropertyId.Of("_AliasingTexture");
        public static readonly int FXAAParamsId = PropertyId.Of("_FXAAParams");
    }
}
