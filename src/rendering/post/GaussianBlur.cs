/*
 * Blurs a picture by drawing it back and forth between two temporary textures that shrink by half
 * from one iteration to the next. Initialize has to succeed before Execute runs, because Execute
 * uses the material without checking it. Each iteration draws one horizontal and one vertical
 * pass, and the last vertical result is stretched over the destination. The settings are clamped
 * in their setters.
 */
namespace Tarnel.Rendering;

/// <summary>
/// Blurs the whole image with separable passes over a reduced copy, halving it between iterations, then scales it back up.
/// </summary>
public class GaussianBlur : ImageProcessor
{
    /// <summary>
    /// Floor for each side of the first level, and the side below which halving stops. The test
    /// comes before the halving, so a 16 pixel side still drops to 8, and nothing smaller is drawn.
    /// </summary>
    private const int SmallestLevel = 16;

    /// <summary>
    /// The values are passed to the draw as shader pass indices, so they must match the order of
    /// passes in the shader.
    /// </summary>
    public enum Pass
    {
        Blur = 0,
        Copy = 1,
    }

    [Authored] private Shader? m_CoreShader;
    [Authored] private float m_BaseSampleFactor = 1;
    [Authored] private int m_Iterations = 2;
    [Authored] private float m_BlurSize = 1;
    private Material? m_CoreMaterial;

    public override int Priority => 8000;

    public Shader? CoreShader { get => m_CoreShader; set => m_CoreShader = value; }

    /// <summary>The size of the first level relative to the image, 0.125 to 1.</summary>
    public float BaseSampleFactor { get => m_BaseSampleFactor; set => m_BaseSampleFactor = System.Math.Clamp(value, 0.125f, 1); }

    /// <summary>
    /// The first iteration runs at the first level's size, so n iterations halve at most n - 1
    /// times: with 4, a width of 1920 ends at 240.
    /// </summary>
    public int Iterations { get => m_Iterations; set => m_Iterations = System.Math.Clamp(value, 1, 4); }

    /// <summary>The spacing of the samples, 0.5 to 2.</summary>
    public float BlurSize { get => m_BlurSize; set => m_BlurSize = System.Math.Clamp(value, 0.5f, 2); }

    public override bool Initialize(ISulvekGraphics graphics) =>
        EnsureMaterial(ref m_CoreShader, ref m_CoreMaterial, "Hidden/Tarnel/GaussianBlur",
            "blur shader asset is missing.") is not null;

    public override void Execute(
        ISulvekGraphics graphics, RenderTarget source, RenderTarget destination, RenderTextureDescriptor descriptor)
    {
        var material = m_CoreMaterial!;
        var level = descriptor with { DepthFormat = TextureFormat.None };
        var (w, h) = (FirstLevel(descriptor.Width), FirstLevel(descriptor.Height));
        var (temp0, temp1) = (new PropertyId(Constants.Temp0Id), new PropertyId(Constants.Temp1Id));
        graphics.GetTemporaryRT(Constants.Temp0Id, level with { Width = w, Height = h }, FilterMode.Bilinear);
        graphics.GetTemporaryRT(Constants.Temp1Id, level with { Width = w, Height = h }, FilterMode.Bilinear);
        // The source is read only here, before the destination is bound at the end.
        Blur(graphics, material, source, temp1, w, h, new Vector4(m_BlurSize, 0, 0, 0));
        for (var i = 1; ; i++)
        {
            Blur(graphics, material, temp1, temp0, w, h, new Vector4(0, m_BlurSize, 0, 0));
            // Its content is used up, and the next iteration requests the same id at half the
            // size. On leaving the loop only temp0 is still held.
            graphics.ReleaseTemporaryRT(Constants.Temp1Id);
            if (i >= m_Iterations || w < SmallestLevel || h < SmallestLevel)
            {
                break;
            }

            (w, h) = (w / 2, h / 2);
            graphics.GetTemporaryRT(Constants.Temp1Id, level with { Width = w, Height = h }, FilterMode.Bilinear);
            // Reads the larger temp0 into the halved temp1, so this pass also shrinks the picture.
            // Only afterwards can temp0 be released and taken again at the new size.
            Blur(graphics, material, temp0, temp1, w, h, new Vector4(m_BlurSize, 0, 0, 0));
            graphics.ReleaseTemporaryRT(Constants.Temp0Id);
            graphics.GetTemporaryRT(Constants.Temp0Id, level with { Width = w, Height = h }, FilterMode.Bilinear);
        }

        BindWriteOnly(graphics, destination, descriptor.Width, descriptor.Height);
        graphics.SetGlobalTexture(Constants.SourceTextureId, temp0);
        graphics.DrawFullScreen(material, (int)Pass.Copy);
        graphics.ReleaseTemporaryRT(Constants.Temp0Id);

        // With a factor of 0.125, 1920 gives 240, while 64 would give 8 and is raised to 16.
        int FirstLevel(int size) => System.Math.Max((int)(m_BaseSampleFactor * size), SmallestLevel);
    }

    protected override void OnDestroyed() => Core.Destroy(m_CoreMaterial);

    private static void Blur(
        ISulvekGraphics graphics, Material material, RenderTarget input, RenderTarget target, int width, int height,
            Vector4 direction)
    {
        BindWriteOnly(graphics, target, width, height);
        graphics.SetGlobalTexture(Constants.SourceTextureId, input);
        graphics.SetGlobalVector(Constants.GaussianParamsId, direction);
        graphics.DrawFullScreen(material, (int)Pass.Blur);
    }

    public static class Constants
    {
        public static readonly int Temp0Id = PropertyId.Of("_GaussianBlur0");
        public static readonly int Temp1Id = PropertyId.Of("_GaussianBlur1");
        public static readonly int SourceTextureId = PropertyId.Of("_SourceTexture");
        public static readonly int GaussianParamsId = PropertyId.Of("_GaussianParams");
    }
}
