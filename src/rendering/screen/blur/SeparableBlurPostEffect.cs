namespace Tarnel.Rendering;

/// <summary>
/// A camera post effect that runs the shared separable blur over its camera's picture, or passes the picture through unchanged
/// while it has no usable shader.
/// </summary>
public abstract class SeparableBlurPostEffect : SeparableBlurSettings, IImageEffect
{
    private Material? _blurMaterial;

    /// <summary>Made from the shader on first use, hidden and not saved; null without one.</summary>
    public Material? BlurMaterial => Core.Ensure(ref _blurMaterial, CurrentShader.IfAlive(), HideFlags.HideAndDontSave);

    /// <summary>The shader that the material is made from.</summary>
    private protected abstract Shader? CurrentShader { get; }

    public void ProcessImage(RenderTexture source, RenderTexture destination)
    {
        if (BlurMaterial is not { } material)
        {
            Graphics.Blit(source, destination);
            return;
        }

        // Pass 2 runs whenever the mask is asked for, also without a mask texture.
        RunBlur(material, source, destination, maskNeedsTexture: false);
    }

    protected override void OnDisabled()
    {
        _blurMaterial?.DestroyNow();
        _blurMaterial = null;
    }
}
