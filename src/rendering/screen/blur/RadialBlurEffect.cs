/*
 * Blurs a reduced copy of the picture in one shader pass and mixes it with the full-size picture
 * in a second. Both passes use the material that the base class makes on demand; when there is
 * none, the picture is copied through unchanged. The temporary textures live only within one call.
 */
namespace Tarnel.Rendering;

/// <summary>A zoom blur about <see cref="blurCenter"/>, mixed over the sharp picture by <see cref="lerpFactor"/>.</summary>
public sealed class RadialBlurEffect : PostEffectBase
{
    private const int BlurPass = 0;
    private const int MixPass = 1;

    private static readonly int BlurIterationId = PropertyId.Of("_BlurIteration");
    private static readonly int BlurFactorId = PropertyId.Of("_BlurFactor");
    private static readonly int BlurCenterId = PropertyId.Of("_BlurCenter");
    private static readonly int BlurTexId = PropertyId.Of("_BlurTex");
    private static readonly int LerpFactorId = PropertyId.Of("_LerpFactor");

    [Authored] public float blurFactor = 0.03f;
    [Authored] public float lerpFactor = 1.5f;
    [Authored] public int iteration = 3;
    [Authored] public int downSampleFactor = 2;
    [Authored] public Vector2 blurCenter = new(0.5f, 0.5f);

    public override void ProcessImage(RenderTexture source, RenderTexture destination)
    {
        if (_Material is not { } material)
        {
            Graphics.Blit(source, destination);
            return;
        }

        // The factor is a shift, not a divisor: 2 turns 1920x1080 into 480x270. The mask keeps it
        // between 0 and 31, and a side shifted down to zero is raised to 1.
        var shift = downSampleFactor & 31;
        var descriptor = new RenderTextureDescriptor(
            System.Math.Max(source.Width >> shift, 1), System.Math.Max(source.Height >> shift, 1), source.Format);
        var (small, blurred) = (RenderTexture.GetTemporary(descriptor), RenderTexture.GetTemporary(descriptor));
        Graphics.Blit(source, small);
        material.SetFloat(BlurIterationId, iteration);
        material.SetFloat(BlurFactorId, blurFactor);
        material.SetVector(BlurCenterId, new Vector4(blurCenter.x, blurCenter.y, 0, 0));
        Graphics.Blit(small, blurred, material, BlurPass);
        // The mix pass gets the sharp picture as its blit source, so the blurred one has to reach
        // it as a property.
        material.SetTexture(BlurTexId, blurred);
        material.SetFloat(LerpFactorId, lerpFactor);
        Graphics.Blit(source, destination, material, MixPass);
        // Released only now, since the mix pass above still samples the blurred texture.
        RenderTexture.ReleaseTemporary(small);
        RenderTexture.ReleaseTemporary(blurred);
    }
}
