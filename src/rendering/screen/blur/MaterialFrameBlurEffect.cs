/*
 * Makes a blurred, reduced copy of an authored texture each time the component is enabled.
 * OnEnabled drops the former result, SetTextureBlur makes the material and the target, and
 * OnTexBlur runs the inherited RunBlur between them. The result is destroyed on disabling, so code
 * that reads destRT must not keep it beyond that, while the material stays until the next enabling
 * or the component's end.
 */
namespace Tarnel.Rendering;

/// <summary>Blurs <see cref="sourceTex"/> once when enabled; the result stays in <see cref="destRT"/> for other code.</summary>
public sealed class MaterialFrameBlurEffect : SeparableBlurSettings
{
    [Authored] public Shader? BlurShader;
    [Authored] public Texture? sourceTex;
    public Material? material;
    public RenderTexture? destRT;

    public MaterialFrameBlurEffect() => (DownSampleNum, BlurSpreadSize, BlurIterations) = (2, 3, 1);

    public void SetTextureBlur()
    {
        // Each enabling makes its material anew: the one of the last is not kept.
        material?.DestroyNow();
        material = null;
        if (!BlurShader.IsAlive())
        {
            EngineLog.Error(FrameBlurEffect.MissingShader, this);
        }
        else
        {
            material = new Material(BlurShader) { HideFlags = HideFlags.DontSave };
        }

        // Without a live source no target is made, so destRT stays null after enabling.
        if (!sourceTex.IsAlive())
        {
            return;
        }

        // With the default divisor of 2, a 1024x512 source gives a 512x256 target.
        var divisor = FrameBlurEffect.TargetDivisor(DownSampleNum);
        destRT = new RenderTexture(new RenderTextureDescriptor(
            System.Math.Max(sourceTex.Width / divisor, 1), System.Math.Max(sourceTex.Height / divisor, 1),
            DepthFormat: FrameBlurEffect.DepthFormatOf(24)));
        OnTexBlur(sourceTex);
    }

    /// <summary>
    /// Can be called again with another texture, whose blur then replaces the content of the same
    /// target. Returns null while there is no target.
    /// </summary>
    public RenderTexture? OnTexBlur(Texture sourceTex)
    {
        if (material.IsAlive() && destRT is not null)
        {
            RunBlur(material, sourceTex, destRT, maskNeedsTexture: true);
        }

        return destRT;
    }

    protected override void OnEnabled()
    {
        destRT?.DestroyNow();
        destRT = null;
        SetTextureBlur();
    }

    protected override void OnDisabled()
    {
        destRT?.DestroyNow();
        destRT = null;
    }

    protected override void OnDestroyed() => material?.DestroyNow();
}
