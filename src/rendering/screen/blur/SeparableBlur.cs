namespace Tarnel.Rendering;

/// <summary>
/// The blur that the screen blur components share: down-sample, then for each iteration one pass along each direction with a
/// growing spread, and last a copy of the result or its mix with the sharp source through a mask.
/// </summary>
/// <remarks>
/// The shader's passes 0 and 1 blur along the two directions by "_BlurSize" texels; pass 2 mixes the sharp source with
/// "_BlurTex" through "_MaskTex".
/// </remarks>
internal static class SeparableBlur
{
    private const int ShiftMask = 31;
    private const int FirstPass = 0;
    private const int SecondPass = 1;
    private const int MixPass = 2;

    public static readonly int BlurSizeId = PropertyId.Of("_BlurSize");
    public static readonly int MaskTexId = PropertyId.Of("_MaskTex");
    public static readonly int BlurTexId = PropertyId.Of("_BlurTex");

    /// <param name="mixThroughMask">Mixes with the source through <paramref name="mask"/>, also when no mask is given.</param>
    public static void Run(
        Material material, Texture source, RenderTexture destination, int downSample, float spread, int iterations,
        bool mixThroughMask, Texture? mask)
    {
        var shift = downSample & ShiftMask;
        var format = source is RenderTexture rendered ? rendered.Format : TextureFormat.Rgba8;
        var descriptor = new RenderTextureDescriptor(
            System.Math.Max(source.Width >> shift, 1), System.Math.Max(source.Height >> shift, 1), format);
        var blurred = RenderTexture.GetTemporary(descriptor);
        Graphics.Blit(source, blurred);
        for (var i = 0; i < iterations; i++)
        {
            material.SetFloat(BlurSizeId, spread * (1f / (1 << shift)) + i);
            var across = RenderTexture.GetTemporary(descriptor);
            Graphics.Blit(blurred, across, material, FirstPass);
            RenderTexture.ReleaseTemporary(blurred);
            blurred = RenderTexture.GetTemporary(descriptor);
            Graphics.Blit(across, blurred, material, SecondPass);
            RenderTexture.ReleaseTemporary(across);
        }

        if (mixThroughMask)
        {
            material.SetTexture(MaskTexId, mask);
            material.SetTexture(BlurTexId, blurred);
            Graphics.Blit(source, destination, material, MixPass);
        }
        else
        {
            Graphics.Blit(blurred, destination);
        }

        RenderTexture.ReleaseTemporary(blurred);
    }
}
