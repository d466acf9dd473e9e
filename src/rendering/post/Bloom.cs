namespace Tarnel.Rendering;

/// <summary>
/// Makes bright parts of the image glow: extracts them, blurs them over a pyramid of half-size levels, merges the pyramid back up
/// with a scatter factor and adds the result onto the image, optionally weighted by an intensity texture.
/// </summary>
public class Bloom : ImageProcessor, IKeepsItsWork
{
    public enum Pass
    {
        PreFilter = 0,
        Blur = 1,
        Scatter = 2,
        Combine = 3,
    }

    [Authored] private Shader? m_CoreShader;
    [Authored] private int m_Interations = 2;
    [Authored] private float m_Threshold = 0.85f;
    [Authored] private float m_ThresholdKnee = 0.5f;
    [Authored] private float m_Intensity = 0.5f;
    [Authored] private float m_Scatter = 0.7f;
    [Authored] private bool m_FadeFireFiles;
    [Authored] private bool m_Realistic;
    [Authored] private Texture? m_IntensityTexture;
    private Material? m_CoreMaterial;

    /// <summary>The merged pyramid that is added onto the picture, kept across frames and vouched for with the stamp of its
    /// draws, so that it is worked out again only when the picture or anything else that it reads changes.</summary>
    private readonly KeptTexture _glow = new();
    private readonly KeptPicture _picture = new("Kept Bloom");

    public override int Priority => 2000;

    public Shader? CoreShader { get => m_CoreShader; set => m_CoreShader = value; }

    /// <summary>Levels of the pyramid, 1 to 4.</summary>
    public int Interations { get => m_Interations; set => m_Interations = System.Math.Clamp(value, 1, 4); }

    /// <summary>The brightness, in gamma space, from which a pixel glows.</summary>
    public float Threshold { get => m_Threshold; set => m_Threshold = System.Math.Clamp(value, 0, 1); }

    /// <summary>How softly the glow sets in around the threshold.</summary>
    public float ThresholdKnee { get => m_ThresholdKnee; set => m_ThresholdKnee = System.Math.Clamp(value, 0, 1); }

    public float Intensity { get => m_Intensity; set => m_Intensity = System.Math.Clamp(value, 0, 1); }

    /// <summary>How much of the wider levels reaches the finer ones as the pyramid is merged.</summary>
    public float Scatter { get => m_Scatter; set => m_Scatter = System.Math.Clamp(value, 0.05f, 0.95f); }

    /// <summary>Damps single very bright pixels, which would flicker.</summary>
    public bool FadeFireFiles { get => m_FadeFireFiles; set => m_FadeFireFiles = value; }

    /// <summary>Mixes the glow in by energy, rather than adding it.</summary>
    public bool Realistic { get => m_Realistic; set => m_Realistic = value; }

    /// <summary>Weights the glow over the screen; none weights it evenly.</summary>
    public Texture? IntensityTexture { get => m_IntensityTexture; set => m_IntensityTexture = value; }

    public override bool Initialize(ISulvekGraphics graphics) =>
        EnsureMaterial(ref m_CoreShader, ref m_CoreMaterial, "Hidden/Tarnel/Bloom", "bloom shader asset is missing.") is not null;

    public override void Execute(
        ISulvekGraphics graphics, RenderTarget source, RenderTarget destination, RenderTextureDescriptor descriptor) =>
        Run(graphics, source, destination, descriptor, keptFilter: null);

    bool IKeepsItsWork.Keeps => GetType() == typeof(Bloom);

    RenderTargetId IKeepsItsWork.Run(
        ISulvekGraphics graphics, RenderTarget source, RenderTarget destination, FilterMode sampled,
        RenderTextureDescriptor descriptor) => Run(graphics, source, destination, descriptor, sampled);

    /// <summary>Gives the kept glow and picture back to the pool of temporary textures; the post pass calls this when its
    /// camera draws without the effect.</summary>
    public void GiveBack()
    {
        _glow.GiveBack();
        _picture.GiveBack();
    }

    protected override void OnDestroyed()
    {
        GiveBack();
        Core.Destroy(m_CoreMaterial);
    }

    /// <summary>
    /// Adds the glow onto the picture, into destination; or, given how a kept picture is sampled, from the kept glow into a kept
    /// picture of its own where it can, each drawn again only when what it reads has changed. Returns where the result stands.
    /// </summary>
    private RenderTargetId Run(
        ISulvekGraphics graphics, RenderTarget source, RenderTarget destination, RenderTextureDescriptor descriptor,
        FilterMode? keptFilter)
    {
        var material = m_CoreMaterial!;
        graphics.BeginSample(Constants.ProfilerTag);
        graphics.SetShaderKeyword(Constants.Firefiles, m_FadeFireFiles);
        graphics.SetGlobalVector(Constants.ThresholdId, new Vector4(Scalar.GammaToLinear(m_Threshold), m_ThresholdKnee, m_Scatter,
            0));

        // With one level there is no merge, and the glow is the vertical blur of that level.
        var glowName = m_Interations == 1 ? Constants.Temps[1] : Constants.Temps[0];
        RenderTargetId glow = new PropertyId(glowName);
        if (keptFilter is not null)
        {
            glow = KeptGlow(graphics, material, source, descriptor);
        }
        else
        {
            Glow(graphics, material, source, glow, descriptor, stamp: false);
        }

        graphics.SetGlobalTexture(Constants.BloomTextureId, glow);
        graphics.SetGlobalTexture(Constants.IntensityId, new RenderTargetId(m_IntensityTexture.IsAlive() ? m_IntensityTexture
            : Texture2D.White));
        graphics.SetGlobalTexture(Constants.SourceTextureId, source);
        var result = _picture.Draw(graphics, material, (int)Pass.Combine, destination, keptFilter, descriptor);
        if (keptFilter is null)
        {
            graphics.ReleaseTemporaryRT(glowName);
        }

        graphics.EndSample(Constants.ProfilerTag);
        return result;
    }

    /// <summary>
    /// The kept glow, at half the picture's size: its draws are written down first, and it is worked out again only when they
    /// would come out otherwise, as when the picture it is drawn from was drawn otherwise.
    /// </summary>
    private RenderTargetId KeptGlow(
        ISulvekGraphics graphics, Material material, RenderTarget source, RenderTextureDescriptor descriptor)
    {
        // Named after the temporary of the pyramid that it stands in for.
        var kept = _glow.Take(
            Level(descriptor, Halved(descriptor.Width, 1), Halved(descriptor.Height, 1)),
            m_Interations == 1 ? Constants.GlowOfOneLevel : Constants.Glow, FilterMode.Bilinear);
        var glow = new RenderTargetId(kept);
        var stamp = _glow.Stamp;
        stamp.Clear();
        stamp.Add((descriptor.Width, descriptor.Height, m_Interations));
        Glow(graphics, material, source, glow, descriptor, stamp: true);
        if (!_glow.IsCurrent)
        {
            Glow(graphics, material, source, glow, descriptor, stamp: false);
            graphics.Vouch(glow, stamp);
        }
        else
        {
            // As the last blur leaves it, for the combine.
            graphics.SetGlobalVector(Constants.ParamsId, BlurParams(vertical: true));
        }

        return glow;
    }

    /// <summary>
    /// The bright parts, blurred over the pyramid and merged back up into the glow; with stamp true only written into the
    /// stamp, each temporary assumed as the draws before it give it. The temporaries other than the glow are released.
    /// </summary>
    private void Glow(
        ISulvekGraphics graphics, Material material, RenderTarget source, RenderTargetId glow, RenderTextureDescriptor descriptor,
        bool stamp)
    {
        var (width, height, n) = (descriptor.Width, descriptor.Height, m_Interations);
        var temps = Constants.Temps;
        graphics.SetGlobalVector(Constants.ParamsId, new Vector4(m_Intensity, 0, 0, m_Realistic ? 1 : 0));
        var brightness = new PropertyId(Constants.BrightnessId);
        Draw(graphics, material, Pass.PreFilter, source, brightness, descriptor, width, height, stamp);
        RenderTarget below = brightness;
        for (var j = 0; j < n; j++)
        {
            var (w, h) = (Halved(width, j + 1), Halved(height, j + 1));
            var across = new PropertyId(temps[2 * j]);
            var vertical = n == 1 ? glow : new PropertyId(temps[2 * j + 1]);
            graphics.SetGlobalVector(Constants.ParamsId, BlurParams(vertical: false));
            Draw(graphics, material, Pass.Blur, below, across, descriptor, w, h, stamp);
            graphics.SetGlobalVector(Constants.ParamsId, BlurParams(vertical: true));
            Draw(graphics, material, Pass.Blur, across, vertical, descriptor, w, h, stamp);
            below = vertical;
        }

        for (var i = n - 2; i >= 0; i--)
        {
            var merged = i == 0 ? glow : new PropertyId(temps[2 * i]);
            graphics.SetGlobalTexture(Constants.BloomTextureId, new PropertyId(temps[2 * i + 1]));
            Draw(graphics, material, Pass.Scatter, below, merged, descriptor, Halved(width, i + 1), Halved(height, i + 1), stamp);
            below = merged;
        }

        for (var k = 0; k < 2 * n; k++)
        {
            if (new RenderTargetId(new PropertyId(temps[k])) != glow)
            {
                graphics.ReleaseTemporaryRT(temps[k]);
            }
        }

        graphics.ReleaseTemporaryRT(Constants.BrightnessId);
    }

    private Vector4 BlurParams(bool vertical) => new(m_Intensity, vertical ? 0 : 1, vertical ? 1 : 0, m_Realistic ? 1 : 0);

    /// <summary>
    /// One full-screen draw of the glow's into a target, a temporary unless it is the kept glow; or with stamp true into the
    /// stamp alone, after which the stamp assumes what a temporary then holds.
    /// </summary>
    private void Draw(
        ISulvekGraphics graphics, Material material, Pass pass, RenderTarget input, RenderTargetId target,
        RenderTextureDescriptor descriptor, int width, int height, bool stamp)
    {
        var isTemporary = target.Kind == RenderTargetKind.Property;
        if (isTemporary)
        {
            graphics.GetTemporaryRT(target.Property, Level(descriptor, width, height), FilterMode.Bilinear);
        }

        graphics.SetGlobalTexture(Constants.SourceTextureId, input);
        if (!stamp)
        {
            BindWriteOnly(graphics, target, width, height);
            graphics.DrawFullScreen(material, (int)pass);
            return;
        }

        // The size of the target that it would be drawn into, which the shader reads through the bound target's texel.
        _glow.Stamp.Add((width, height));
        graphics.BeginStamp(_glow.Stamp);
        graphics.DrawFullScreen(material, (int)pass);
        graphics.EndStamp();

        // The kept glow is read only by the combine, which is not part of this stamp.
        if (isTemporary)
        {
            graphics.Assume(_glow.Stamp, target);
        }
    }

    /// <summary>A side of the pyramid's level, halved that many times; a side that runs out stays one pixel.</summary>
    private static int Halved(int size, int times) => System.Math.Max(1, size >> times);

    private static RenderTextureDescriptor Level(RenderTextureDescriptor descriptor, int width, int height) =>
        descriptor with { Width = width, Height = height, DepthFormat = TextureFormat.None };

    public static class Constants
    {
        public const string ProfilerTag = "Bloom";
        public const string Firefiles = "_FADE_FIRE_FILES";
        public static readonly int SourceTextureId = PropertyId.Of("_SourceTexture");
        public static readonly int ThresholdId = PropertyId.Of("_BloomThreshold");
        public static readonly int ParamsId = PropertyId.Of("_BloomParams");
        public static readonly int BloomTextureId = PropertyId.Of("_BloomTexture");
        public static readonly int BrightnessId = PropertyId.Of("_Brightness");
        public const string Glow = "_BloomTemp0";
        public const string GlowOfOneLevel = "_BloomTemp1";
        public static readonly int IntensityId = PropertyId.Of("_Intensity");

        /// <summary>Level j blurs horizontally into entry 2j and vertically into 2j + 1.</summary>
        public static readonly int[] Temps = [.. Enumerable.Range(0, 8).Select(i => PropertyId.Of("_BloomTemp" + i))];
    }
}
