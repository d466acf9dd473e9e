namespace Tarnel.Rendering;

/// <summary>The settings of the components that run the shared separable blur.</summary>
public abstract class SeparableBlurSettings : SceneBehaviour
{
    [Authored] public int DownSampleNum = 1;
    [Authored] public float BlurSpreadSize = 1;
    [Authored] public int BlurIterations = 1;
    [Authored] public bool isMask;
    [Authored] public Texture? MaskTex;

    /// <summary>
    /// Blurs with these settings; <paramref name="maskNeedsTexture"/> falls back to the plain copy without a mask.
    /// </summary>
    private protected void RunBlur(Material material, Texture source, RenderTexture destination, bool maskNeedsTexture) =>
        SeparableBlur.Run(
            material, source, destination, DownSampleNum, BlurSpreadSize, BlurIterations,
            isMask && (!maskNeedsTexture || MaskTex.IsAlive()), MaskTex.IfAlive());
}
