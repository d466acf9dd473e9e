namespace Tarnel.Rendering;

/// <summary>
/// Darkens or tints the image towards its borders around a movable centre; out of the chain while its intensity is 0.
/// </summary>
public class Vignette : ImageProcessor, IKeepsItsWork
{
    public const string PROFILER_TAG = "Vignette";
    public static readonly int ID_INPUT = PropertyId.Of("_Input");
    public static readonly int ID_VIGNETTE_PARAMS0 = PropertyId.Of("_VignetteParams0");
    public static readonly int ID_VIGNETTE_PARAMS1 = PropertyId.Of("_VignetteParams1");

    [Authored] private Shader? m_CoreShader;
    [Authored] private Color m_Color = Color.Black;
    [Authored] private Vector2 m_Center = new(0.5f, 0.5f);
    [Authored] private float m_Intensity;
    [Authored] private float m_Smoothness = 0.2f;
    [Authored] private bool m_Rounded;
    private Material? m_CoreMaterial;
    private readonly KeptPicture _picture = new("Kept Vignette");

    public override int Priority => 2100;

    public Shader? CoreShader { get => m_CoreShader; set => m_CoreShader = value; }

    public Color Color { get => m_Color; set => m_Color = value; }

    /// <summary>As fractions of the screen.</summary>
    public Vector2 Center { get => m_Center; set => m_Center = value; }

    public float Intensity { get => m_Intensity; set => m_Intensity = System.Math.Clamp(value, 0, 1); }

    public float Smoothness { get => m_Smoothness; set => m_Smoothness = System.Math.Clamp(value, 0, 1); }

    /// <summary>A circle on the screen, rather than an ellipse that follows its sides.</summary>
    public bool Rounded { get => m_Rounded; set => m_Rounded = value; }

    public override bool Initialize(ISulvekGraphics graphics) =>
        m_Intensity > 0
        && EnsureMaterial(ref m_CoreShader, ref m_CoreMaterial, "Hidden/Tarnel/Vignette",
            "vignette shader asset is missing.") is not null;

    public override void Execute(
        ISulvekGraphics graphics, RenderTarget source, RenderTarget destination, RenderTextureDescriptor descriptor) =>
        Run(graphics, source, destination, descriptor, keptFilter: null);

    bool IKeepsItsWork.Keeps => GetType() == typeof(Vignette);

    RenderTargetId IKeepsItsWork.Run(
        ISulvekGraphics graphics, RenderTarget source, RenderTarget destination, FilterMode sampled,
        RenderTextureDescriptor descriptor) => Run(graphics, source, destination, descriptor, sampled);

    /// <summary>Gives the kept picture back to the pool of temporary textures.</summary>
    public void GiveBack() => _picture.GiveBack();

    /// <summary>Draws into destination; or, given how a kept picture is sampled, into a kept picture where it can, drawn again
    /// only when what it reads has changed. Returns where the result stands.</summary>
    private RenderTargetId Run(
        ISulvekGraphics graphics, RenderTarget source, RenderTarget destination, RenderTextureDescriptor descriptor,
        FilterMode? keptFilter)
    {
        graphics.BeginSample(PROFILER_TAG);
        graphics.SetGlobalTexture(ID_INPUT, source);
        graphics.SetGlobalVector(ID_VIGNETTE_PARAMS0, new Vector4(m_Color.r, m_Color.g, m_Color.b, 3 * m_Intensity));
        graphics.SetGlobalVector(ID_VIGNETTE_PARAMS1, Params1(descriptor));
        var result = _picture.Draw(graphics, m_CoreMaterial!, 0, destination, keptFilter, descriptor);
        graphics.EndSample(PROFILER_TAG);
        return result;
    }

    /// <summary>The centre, the width over the height where the vignette is round (else 1), and the falloff's exponent.</summary>
    public Vector4 Params1(RenderTextureDescriptor descriptor) =>
        new(m_Center.x, m_Center.y, m_Rounded ? descriptor.Width / (float)descriptor.Height : 1, 5 * m_Smoothness);

    protected override void OnDestroyed()
    {
        GiveBack();
        Core.Destroy(m_CoreMaterial);
    }
}
