/*
 * Grades and tone-maps the image through a small colour table instead of working the grade out
 * again for each pixel. Execute and the explicit IKeepsItsWork.Run both lead to the private Run,
 * which gets the strip from Table and then applies it to the source with the Apply pass through
 * the kept picture. Table draws the strip with the LUT pass only when its settings differ from
 * those in _tableDrawn or the old texture can no longer be used. Both passes use m_CoreMaterial
 * unchecked, so Initialize must have returned true first.
 */
namespace Tarnel.Rendering;

/// <summary>
/// Grades the image and maps it through a tone curve: a colour look-up table is drawn from the settings, and again whenever
/// they change, then applied to the whole image.
/// </summary>
public class ToneMapping : ImageProcessor, IKeepsItsWork
{
    /// <summary>
    /// The value of each member is the table's side N and is cast straight to int. The table is
    /// stored as a strip N * N wide and N high: Low gives 256 x 16, High gives 4096 x 64. N has to
    /// be above 1, because LUTParams divides by N - 1.
    /// </summary>
    public enum LUTQuality
    {
        Low = 16,
        Middle = 32,
        High = 64,
    }

    public enum ToneType
    {
        None = 0,
        Reinhard = 1,
        Neutral = 2,
        ACES = 3,
    }

    /// <summary>
    /// The values are handed to the draw calls as pass indices, so they have to follow the order of
    /// the passes in the shader.
    /// </summary>
    public enum ShaderPass
    {
        Apply = 0,
        LUT = 1,
    }

    [Authored] private Shader? m_CoreShader;
    [Authored] private LUTQuality m_Quality = LUTQuality.Low;
    [Authored] private float m_Exposure;
    [Authored] private float m_Contrast = 0.5f;
    [Authored] private float m_Saturation = 0.5f;
    [Authored] private Color m_ColorFilter = Color.White;
    [Authored] private float m_HueShift = 0.5f;
    [Authored] private float m_Temperature = 0.5f;
    [Authored] private float m_Tint = 0.5f;
    [Authored] private Color m_SplitShadow = new(0.5f, 0.5f, 0.5f, 1);
    [Authored] private Color m_SplitHighLight = new(0.5f, 0.5f, 0.5f, 1);
    [Authored] private float m_SplitBalance = 0.5f;
    [Authored] private ToneType m_Tone = ToneType.None;
    private Material? m_CoreMaterial;
    private RenderTexture? _table;
    private readonly KeptPicture _picture = new("Kept Tone Mapping");
    /// <summary>
    /// Describes what _table holds, so the two are replaced together in Table.
    /// </summary>
    private TableSettings _tableDrawn;

    public override int Priority => 4999;

    public Shader? CoreShader { get => m_CoreShader; set => m_CoreShader = value; }

    /// <summary>Entries of the table along each colour axis.</summary>
    public LUTQuality Quality { get => m_Quality; set => m_Quality = value; }

    /// <summary>In stops.</summary>
    public float Exposure { get => m_Exposure; set => m_Exposure = value; }

    /// <summary>0.5 leaves the image as it is, as for every setting of 0 to 1 below.</summary>
    public float Contrast { get => m_Contrast; set => m_Contrast = Clamp01(value); }

    public float Saturation { get => m_Saturation; set => m_Saturation = Clamp01(value); }

    public Color ColorFilter { get => m_ColorFilter; set => m_ColorFilter = value; }

    public float HueShift { get => m_HueShift; set => m_HueShift = Clamp01(value); }

    public float Temperature { get => m_Temperature; set => m_Temperature = Clamp01(value); }

    public float Tint { get => m_Tint; set => m_Tint = Clamp01(value); }

    public Color SplitShadow { get => m_SplitShadow; set => m_SplitShadow = value; }

    public Color SplitHighLight { get => m_SplitHighLight; set => m_SplitHighLight = value; }

    public float SplitBalance { get => m_SplitBalance; set => m_SplitBalance = Clamp01(value); }

    public ToneType Tone { get => m_Tone; set => m_Tone = value; }

    public override bool Initialize(ISulvekGraphics graphics) =>
        EnsureMaterial(ref m_CoreShader, ref m_CoreMaterial, "Hidden/Tarnel/ToneMapping", "tone mapping shader asset is missing.")
            is not null;

    public override void Execute(
        ISulvekGraphics graphics, RenderTarget source, RenderTarget destination, RenderTextureDescriptor descriptor) =>
        Run(graphics, source, destination, descriptor, keptFilter: null);

    /// <summary>
    /// True for this exact class only. The interface's Run goes to the private Run and not through
    /// Execute, so a subclass that overrides Execute would have its own drawing bypassed if this
    /// said true.
    /// </summary>
    bool IKeepsItsWork.Keeps => GetType() == typeof(ToneMapping);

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
        graphics.BeginSample(Constants.ProfilerTag);
        if (ToneKeyword(m_Tone) is { } keyword)
        {
            graphics.SetShaderKeyword(keyword, true);
        }

        // Comes before the globals and the draw of the Apply pass, because it may bind the table
        // as the render target and run a draw of its own.
        var table = Table(graphics, descriptor.ColorFormat);
        // Set here as well as in Table, which returns early for a kept table and then sets no
        // globals. For N = 16 the vector is (16, 0.00195, 0.03125, 1.0667).
        graphics.SetGlobalVector(Constants.LUTParamsId, LUTParams((int)m_Quality));
        graphics.SetGlobalTexture(Constants.SourceTextureId, source);
        graphics.SetGlobalTexture(Constants.LUTId, new RenderTargetId(table));
        var result = _picture.Draw(graphics, m_CoreMaterial!, (int)ShaderPass.Apply, destination, keptFilter, descriptor);
        graphics.EndSample(Constants.ProfilerTag);
        return result;
    }

    /// <summary>The table's side N, the half texel of the strip across and down, and N / (N - 1).</summary>
    public static Vector4 LUTParams(int n) => new(n, 0.5f / (n * n), 0.5f / n, n / (n - 1f));

    /// <summary>
    /// The picture goes back to its pool, while the table belongs to this instance and is destroyed
    /// with it.
    /// </summary>
    protected override void OnDestroyed()
    {
        GiveBack();
        Core.Destroy(m_CoreMaterial);
        Core.Destroy(_table);
    }

    /// <summary>The kept table, drawn again when a setting that shapes it has changed since it was drawn.</summary>
    private RenderTexture Table(ISulvekGraphics graphics, TextureFormat format)
    {
        var n = (int)m_Quality;
        // Turns the settings into the numbers the shader gets, with neutral ones becoming 1 or 0:
        // exposure 0 gives 2^0 = 1, contrast and saturation 0.5 give 1, and hue shift,
        // temperature, tint and split balance 0.5 give 0. Off neutral, exposure 1 gives 2 and
        // temperature 0.25 gives -50. A new setting that shapes the table has to become part of
        // this value, or a change to it would leave the old table in use.
        var settings = new TableSettings(
            format, n, m_Tone, new Vector4(MathF.Pow(2, m_Exposure), 2 * m_Contrast, m_HueShift - 0.5f, 2 * m_Saturation),
            m_ColorFilter, WhiteBalance.ToLMSCoefficients(200 * m_Temperature - 100, 200 * m_Tint - 100),
            new Vector4(m_SplitShadow.r, m_SplitShadow.g, m_SplitShadow.b, 2 * m_SplitBalance - 1), m_SplitHighLight);
        // The record struct compares member by member, so a change of format or side also forces a
        // new texture. A texture that is no longer resident is drawn again even if the settings
        // match, since its contents can't be relied on.
        if (_table.IfAlive() is { IsResident: true } kept && _tableDrawn == settings)
        {
            return kept;
        }

        // The old texture goes first, so an instance holds one table at a time. A caller must not
        // hold on to a returned table past the next call.
        Core.Destroy(_table);
        var table = _table = new RenderTexture(new RenderTextureDescriptor(n * n, n, format))
        {
            Name = "_ToneMappingLUT",
            FilterMode = FilterMode.Bilinear,
        };
        _tableDrawn = settings;
        BindWriteOnly(graphics, new RenderTargetId(table), n * n, n);
        // The LUT pass reads its inputs from these globals, so they all have to be set before
        // DrawFullScreen.
        graphics.SetGlobalVector(Constants.LUTParamsId, LUTParams(n));
        graphics.SetGlobalVector(Constants.ColorParamsId, settings.ColorParams);
        graphics.SetGlobalVector(Constants.ColorFilterId, settings.ColorFilter);
        var balance = settings.WhiteBalance;
        // The three cone multipliers are widened to four components because globals are set as
        // Vector4; w is only padding.
        graphics.SetGlobalVector(Constants.WhiteBalanceParamsId, new Vector4(balance.x, balance.y, balance.z, 0));
        graphics.SetGlobalVector(Constants.SplitShadowId, settings.SplitShadow);
        graphics.SetGlobalVector(Constants.SplitHighLightId, settings.SplitHighLight);
        graphics.DrawFullScreen(m_CoreMaterial!, (int)ShaderPass.LUT);

        // Kept as drawn until a setting that shapes it changes, so it vouches for itself.
        graphics.VouchAsItStands(new RenderTargetId(table));
        return table;
    }

    private static string? ToneKeyword(ToneType tone) => tone switch
    {
        ToneType.ACES => Constants.ACES,
        ToneType.Neutral => Constants.Neutral,
        ToneType.Reinhard => Constants.ReinHard,
        _ => null,
    };

    /// <summary>
    /// Bounds the setters, which also bounds what Table derives: contrast and saturation factors
    /// stay within 0 to 2, the hue shift within -0.5 to 0.5, and temperature and tint within the
    /// -100 to 100 that WhiteBalance works in.
    /// </summary>
    private static float Clamp01(float value) => System.Math.Clamp(value, 0, 1);

    /// <summary>What the table is drawn from.</summary>
    private readonly record struct TableSettings(
        TextureFormat Format, int Side, ToneType Tone, Vector4 ColorParams, Color ColorFilter, Vector3 WhiteBalance,
        Vector4 SplitShadow, Color SplitHighLight);

    /// <summary>
    /// The ids are looked up from their names once, when the class is initialised, so drawing
    /// passes integers rather than strings.
    /// </summary>
    public static class Constants
    {
        public const string ProfilerTag = "Tone Mapping";
        public const string ReinHard = "REINHARD";
        public const string Neutral = "NEUTRAL";
        public const string ACES = "ACES";
        public static readonly int LUTId = PropertyId.Of("_ToneMappingLUT");
        public static readonly int LUTParamsId = PropertyId.Of("_LUTParams");
        public static readonly int SourceTextureId = PropertyId.Of("_SourceTexture");
        public static readonly int ColorParamsId = PropertyId.Of("_ColorParams");
        public static readonly int ColorFilterId = PropertyId.Of("_ColorFilter");
        public static readonly int WhiteBalanceParamsId = PropertyId.Of("_WhiteBalanceParams");
        public static readonly int SplitShadowId = PropertyId.Of("_SplitShadow");
        public static readonly int SplitHighLightId = PropertyId.Of("_SplitHighLight");
    }
}
