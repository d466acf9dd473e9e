namespace Tarnel.Rendering;

/// <summary>
/// Blurs its camera's whole picture, or with <see cref="SeparableBlurSettings.isMask"/> only where the mask is white.
/// </summary>
public class MaskBlurEffect : SeparableBlurPostEffect
{
    public const string ShaderName = "Lumwick/ScreenEffects/MaskBlurEffect";

    /// <summary>Class-wide copies of the settings, kept for content that reads them.</summary>
    public static int ChangeValue;
    public static float ChangeValue2;
    public static int ChangeValue3;

    [Authored] public Shader? BlurShader;

    static MaskBlurEffect() => Engine.Stopped += static () => (ChangeValue, ChangeValue2, ChangeValue3) = (0, 0, 0);

    private protected override Shader? CurrentShader => BlurShader;
}
