namespace Tarnel.Rendering;

/// <summary>
/// The mask blur with its shader found by name, whose settings every running instance shares: each frame it takes them back from
/// the class-wide copies that the last one to start left there.
/// </summary>
public sealed class MaskBlurEffect_Layer : SeparableBlurPostEffect
{
    public const string ShaderName = "Lumwick/ScreenEffects/MaskBlurEffect3";

    public static int ChangeValue;
    public static float ChangeValue2;
    public static int ChangeValue3;

    [Authored] public int selectiveRenderLayer = ~0;
    private Shader? _blurShader;

    static MaskBlurEffect_Layer() => Engine.Stopped += static () => (ChangeValue, ChangeValue2, ChangeValue3) = (0, 0, 0);

    private protected override Shader? CurrentShader => _blurShader;

    protected override void OnStart()
    {
        (ChangeValue, ChangeValue2, ChangeValue3) = (DownSampleNum, BlurSpreadSize, BlurIterations);
        _blurShader = Shader.Find(ShaderName);
        if (!Graphics.SupportsImageEffects)
        {
            Enabled = false;
        }
    }

    protected override void OnFrame() => (DownSampleNum, BlurSpreadSize, BlurIterations) = (ChangeValue, ChangeValue2,
        ChangeValue3);
}
