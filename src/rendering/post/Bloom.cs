namespace Tarnel.Rendering;

/// <summary>
/// Makes bright parts of the image glow: extracts them, blurs them over a pyramid of half-size levels, merges the pyramid back up
/// with a scatter factor and adds the result onto the image, optionally weighted by an intensity texture.
/// </summary>
public class Bloom : ImageProcessor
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
        ISulvekGraphics graphics, RenderTarget source, RenderTarget destination, RenderTextureDescriptor descriptor)
    {
        var material = m_CoreMaterial!;
        var (width, height, n) = (descriptor.Width, descriptor.Height, m_Interations);
        var temps = Constants.Temps;
        graphics.BeginSample(Constants.ProfilerTag);
        graphics.SetShaderKeyword(Constants.Firefiles, m_FadeFireFiles);
        graphics.SetGlobalVector(Constants.ThresholdId, new Vector4(Scalar.GammaToLinear(m_Threshold), m_ThresholdKnee, m_Scatter,
            0));
        var realistic = m_Realistic ? 1 : 0;
        graphics.SetGlobalVector(Constants.ParamsId, new Vector4(m_Intensity, 0, 0, realistic));

        Draw(graphics, material, Pass.PreFilter, source, Constants.BrightnessId, width, height, descriptor);
        RenderTarget below = new PropertyId(Constants.BrightnessId);
        for (var j = 0; j < n; j++)
        {
            var (w, h) = (width >> (j + 1), height >> (j + 1));
            graphics.SetGlobalVector(Constants.ParamsId, new Vector4(m_Intensity, 1, 0, realistic));
            Draw(graphics, material, Pass.Blur, below, temps[2 * j], w, h, descriptor);
            graphics.SetGlobalVector(Constants.ParamsId, new Vector4(m_Intensity, 0, 1, realistic));
            Draw(graphics, material, Pass.Blur, new PropertyId(temps[2 * j]), temps[2 * j + 1], w, h, descriptor);
            below = new PropertyId(temps[2 * j + 1]);
        }

        for (var i = n - 2; i >= 0; i--)
        {
            graphics.SetGlobalTexture(Constants.BloomTextureId, new PropertyId(temps[2 * i + 1]));
            BindWriteOnly(graphics, new PropertyId(temps[2 * i]), width >> (i + 1), height >> (i + 1));
            graphics.SetGlobalTexture(Constants.SourceTextureId, below);
            graphics.DrawFullScreen(material, (int)Pass.Scatter);
            below = new PropertyId(temps[2 * i]);
        }

        // With one level there is no merge, and the finished blur of that level is its vertical pass.
        graphics.SetGlobalTexture(Constants.BloomTextureId, n == 1 ? new PropertyId(temps[1]) : new PropertyId(temps[0]));
        graphics.SetGlobalTexture(Constants.IntensityId, new RenderTargetId(m_IntensityTexture.IsAlive() ? m_IntensityTexture
            : Texture2D.White));
        BindWriteOnly(graphics, destination, width, height);
        graphics.SetGlobalTexture(Constants.SourceTextureId, source);
        graphics.DrawFullScreen(material, (int)Pass.Combine);

        for (var j = 0; j < n; j++)
        {
            graphics.ReleaseTemporaryRT(temps[2 * j]);
            graphics.ReleaseTemporaryRT(temps[2 * j + 1]);
        }

        graphics.ReleaseTemporaryRT(Constants.BrightnessId);
        graphics.EndSample(Constants.ProfilerTag);
    }

    protected override void OnDestroyed() => Core.Destroy(m_CoreMaterial);

    private static void Draw(
        ISulvekGraphics graphics, Material material, Pass pass, RenderTarget input, int target, int width, int height,
        RenderTextureDescriptor descriptor)
    {
        graphics.GetTemporaryRT(target, descriptor with { Width = width, Height = height, DepthFormat = TextureFormat.None },
            FilterMode.Bilinear);
        BindWriteOnly(graphics, new PropertyId(target), width, height);
        graphics.SetGlobalTexture(Constants.SourceTextureId, input);
        graphics.DrawFullScreen(material, (int)pass);
    }

    public static class Constants
    {
        public const string ProfilerTag = "Bloom";
        public const string Firefiles = "_FADE_FIRE_FILES";
        public static readonly int SourceTextureId = PropertyId.Of("_SourceTexture");
        public static readonly int ThresholdId = PropertyId.Of("_BloomThreshold");
        public static readonly int ParamsId = PropertyId.Of("_BloomParams");
        public static readonly int BloomTextureId = PropertyId.Of("_BloomTexture");
        public static readonly int BrightnessId = PropertyId.Of("_Brightness");
        public static readonly int IntensityId = PropertyId.Of("_Intensity");

        /// <summary>Level j blurs horizontally into entry 2j and vertically into 2j + 1.</summary>
        public static readonly int[] Temps = [.. Enumerable.Range(0, 8).Select(i => PropertyId.Of("_BloomTemp" + i))];
    }
}
