/*
 * Shrinks the picture, blurs it with a pair of passes per iteration and mixes it with the sharp
 * original under a mask. OnStart puts this instance's settings into the static fields and finds
 * the shader by name. OnFrame copies the static fields back, so a change made there reaches every
 * running instance, while one made to an instance's own settings is overwritten. Without a
 * material the picture is copied through unchanged.
 */
namespace Tarnel.Rendering;

/// <summary>
/// Blurs its camera's picture at a reduced size and lays the blur over the sharp picture where <see cref="MaskTex"/> allows.
/// Every running instance follows the class-wide settings that the last one to start left.
/// </summary>
public sealed class ReducedBlurEffect : SceneBehaviour, IImageEffect
{
    private const int DownPass = 0;
    private const int FirstBlurPass = 1;
    private const int SecondBlurPass = 2;
    private const int MixPass = 3;

    private static readonly int DownSampleValueId = PropertyId.Of("_DownSampleValue");
    private static readonly int MaskTexId = PropertyId.Of("_MaskTex");
    private static readonly int BlurTexId = PropertyId.Of("_BlurTex");

    public static int ChangeValue;
    public static float ChangeValue2;
    public static int ChangeValue3;

    [Authored] public string ShaderName = "Hidden/ReducedBlurEffect";
    [Authored] public Texture? MaskTex;
    [Authored] public int DownSampleNum = 2;
    [Authored] public float BlurSpreadSize = 3;
    [Authored] public int BlurIterations = 3;
    public Shader? CurShader;
    private Material? CurMaterial;

    /// <summary>
    /// The static fields outlive the instances, so they are reset when the engine stops.
    /// </summary>
    static ReducedBlurEffect() => Engine.Stopped += static () => (ChangeValue, ChangeValue2, ChangeValue3) = (0, 0, 0);

    public Material? material => Core.Ensure(ref CurMaterial, CurShader.IfAlive(), HideFlags.HideAndDontSave);

    public void ProcessImage(RenderTexture source, RenderTexture destination)
    {
        if (material is not { } blur)
        {
            Graphics.Blit(source, destination);
            return;
        }

        // The setting is a shift: 2 gives a quarter of each side and a widthMod of 0.25, so a
        // BlurSpreadSize of 3 is scaled to 0.75.
        var shift = DownSampleNum & 31;
        var widthMod = 1f / (1 << shift);
        blur.SetFloat(DownSampleValueId, BlurSpreadSize * widthMod);
        source.FilterMode = FilterMode.Bilinear;
        var descriptor = new RenderTextureDescriptor(
            System.Math.Max(source.Width >> shift, 1), System.Math.Max(source.Height >> shift, 1), source.Format);
        var buffer = RenderTexture.GetTemporary(descriptor);
        Graphics.Blit(source, buffer, blur, DownPass);
        for (var i = 0; i < BlurIterations; i++)
        {
            // The spread grows by one with each iteration, for example 0.75, 1.75 and 2.75.
            blur.SetFloat(DownSampleValueId, BlurSpreadSize * widthMod + i);
            var across = RenderTexture.GetTemporary(descriptor);
            Graphics.Blit(buffer, across, blur, FirstBlurPass);
            // Each texture is given back once it has been read, so no more than two are held at a
            // time and buffer always has the latest result.
            RenderTexture.ReleaseTemporary(buffer);
            buffer = RenderTexture.GetTemporary(descriptor);
            Graphics.Blit(across, buffer, blur, SecondBlurPass);
            RenderTexture.ReleaseTemporary(across);
        }

        // A destroyed mask is passed on as null. Mask and blur must both be set before the mix
        // pass below.
        blur.SetTexture(MaskTexId, MaskTex.IfAlive());
        blur.SetTexture(BlurTexId, buffer);
        Graphics.Blit(source, destination, blur, MixPass);
        RenderTexture.ReleaseTemporary(buffer);
    }

    protected override void OnStart()
    {
        (ChangeValue, ChangeValue2, ChangeValue3) = (DownSampleNum, BlurSpreadSize, BlurIterations);
        CurShader = Shader.Find(ShaderName);
        if (!Graphics.SupportsImageEffects)
        {
            Enabled = false;
        }
    }

    protected override void OnFrame() => (DownSampleNum, BlurSpreadSize, BlurIterations) = (ChangeValue, ChangeValue2,
        ChangeValue3);

    /// <summary>
    /// The shader reference is kept, so after enabling again the next picture makes a new material
    /// from it.
    /// </summary>
    protected override void OnDisabled()
    {
        CurMaterial?.DestroyNow();
        CurMaterial = null;
    }
}
