namespace Tarnel.Rendering;

/// <summary>Whether a camera darkens its ambient light where the screen shows creases and corners.</summary>
public enum AMBIENT_TYPES
{
    NONE = 0,
    SCREEN_SPACE = 1,
}

/// <summary>
/// Works out from the camera's pre-rendered depth how much of the ambient light reaches each pixel, blurs that in two
/// directions and hands it to the lit shaders as "_AmbientTexture" with the keyword "SCREEN_AMBIENT_OCCLUSION".
/// </summary>
public class ScreenSpaceAmbientOcclusionPass<T> : TarnelBaseRenderPass<T>
    where T : TarnelRenderContext
{
    private const int OcclusionPass = 0;
    private const int BlurPass = 1;
    private const float SmallestFadeDistance = 1e-6f;

    public static readonly int CORE_ID = Core.GetID("Hidden/Tarnel/ScreenSpaceAmbientOcclusion");
    public static readonly int ID_SSAO_TEMP0 = PropertyId.Of("_SSAOTemp0");
    public static readonly int ID_SSAO_TEMP1 = PropertyId.Of("_SSAOTemp1");
    public static readonly int ID_SSAO_DEPTH = PropertyId.Of("_SSAODepth");
    public static readonly int ID_SSAO_DEPTH_STEPS = PropertyId.Of("_SSAODepthSteps");
    public static readonly int ID_SSAO_PARAMS0 = PropertyId.Of("_SSAOParams0");
    public static readonly int ID_SSAO_PARAMS1 = PropertyId.Of("_SSAOParams1");
    public static readonly int ID_SOURCE_TEXTURE = PropertyId.Of("_SourceTexture");
    public static readonly int ID_GAUSSIAN_PARAMS = PropertyId.Of("_GaussianParams");
    public const string KW_AMBIENT_OCCLUSION = "SCREEN_AMBIENT_OCCLUSION";
    public const string KW_DEPTH_SAMPLES = "_SSAO_DEPTH_SAMPLES";

    [Authored] private Shader? m_CoreShader;
    private Material? m_Core;
    [Authored] private float m_Intensity = 1;
    [Authored] private float m_Density = 0.75f;
    [Authored] private float m_Radius = 0.5f;
    [Authored] private float m_FadeStart;
    [Authored] private float m_FadeDistance;
    [Authored] private float m_FadeIntensity;
    [Authored] private float m_FadeRadius = 0.2f;

    /// <summary>The occlusion, kept across frames and vouched for with the stamp of its draws, so that it is worked out again
    /// only when the depth or anything else that it reads changes.</summary>
    private RenderTexture? _occlusion;
    private readonly DrawStamp _stamp = new();

    public ScreenSpaceAmbientOcclusionPass()
        : base(TarnelPassEvent.AfterRenderingPrePasses, 1)
    {
    }

    /// <summary>The occlusion shader; the pipeline's own when none is set.</summary>
    public Shader? CoreShader
    {
        get => m_CoreShader.IsAlive() ? m_CoreShader : m_CoreShader =
            TarnelShaders.Find("Hidden/Tarnel/ScreenSpaceAmbientOcclusion");
        set => m_CoreShader = value;
    }

    /// <summary>How much of the ambient light a fully covered pixel loses, 0 to 1.</summary>
    public float Intensity { get => m_Intensity; set => m_Intensity = System.Math.Clamp(value, 0, 1); }

    /// <summary>The share of the sampling pattern that is taken, 0 to 1.</summary>
    public float Density { get => m_Density; set => m_Density = System.Math.Clamp(value, 0, 1); }

    /// <summary>How far around a point the occluders are looked for, in units.</summary>
    public float Radius { get => m_Radius; set => m_Radius = System.Math.Max(value, 0); }

    /// <summary>The distance from the camera where the occlusion starts to fade towards its far values.</summary>
    public float FadeStart { get => m_FadeStart; set => m_FadeStart = System.Math.Max(value, 0); }

    /// <summary>Over how many units the fade runs; 0 keeps the near values everywhere.</summary>
    public float FadeDistance { get => m_FadeDistance; set => m_FadeDistance = System.Math.Max(value, 0); }

    /// <summary>The intensity at the end of the fade, 0 to 1.</summary>
    public float FadeIntensity { get => m_FadeIntensity; set => m_FadeIntensity = System.Math.Clamp(value, 0, 1); }

    /// <summary>The radius at the end of the fade.</summary>
    public float FadeRadius { get => m_FadeRadius; set => m_FadeRadius = System.Math.Max(value, 0); }

    /// <summary>"_SSAOParams0": radius, intensity, fade start and the inverse fade distance (0 without a fade).</summary>
    public Vector4 Params0 => new(m_Radius, m_Intensity, m_FadeStart,
        m_FadeDistance < SmallestFadeDistance ? 0 : 1 / m_FadeDistance);

    /// <summary>"_SSAOParams1": fade radius, fade intensity and density.</summary>
    public Vector4 Params1 => new(m_FadeRadius, m_FadeIntensity, m_Density, 0);

    protected override bool OnInitialized(T context)
    {
        if (Core.Ensure(ref m_Core, CoreShader, HideFlags.HideAndDontSave) is null
            || context.Graphics.CurrentCamera is not { PreRenderedDepth: true })
        {
            GiveBack();
            return false;
        }

        var descriptor = Descriptor(context);
        if (_occlusion.IfAlive()?.Descriptor != descriptor)
        {
            GiveBack();
            _occlusion = RenderTexture.GetTemporary(descriptor, FilterMode.Bilinear);
            _occlusion.Name = "_SSAOTemp0";
        }

        // Also under the name of the temporary that held it, for what reads it by that name until the camera is done.
        context.Graphics.SetGlobalTexture(ID_SSAO_TEMP0, new RenderTargetId(_occlusion));
        return true;
    }

    /// <summary>Frees the kept occlusion; its camera calls this when it is destroyed.</summary>
    public void Release()
    {
        _occlusion.IfAlive()?.DestroyNow();
        _occlusion = null;
    }

    /// <summary>
    /// Gives the kept occlusion back to the pool of temporary textures, which frees it unless it is soon taken again; the
    /// renderer calls this for a camera that draws without the pass.
    /// </summary>
    public void GiveBack()
    {
        RenderTexture.ReleaseTemporary(_occlusion.IfAlive());
        _occlusion = null;
    }

    protected override void OnClearnup(T context) =>
        context.Graphics.SetGlobalTexture(ID_SSAO_TEMP0, RenderTargetId.None);

    protected override void OnExecute(T context)
    {
        var graphics = context.Graphics;
        var (width, height) = (context.RenderWidth, context.RenderHeight);
        var occlusion = new RenderTargetId(_occlusion!);
        graphics.SetGlobalTexture(ID_SSAO_DEPTH, context.DepthTarget);
        graphics.SetGlobalVector(ID_SSAO_PARAMS0, Params0);
        graphics.SetGlobalVector(ID_SSAO_PARAMS1, Params1);

        // A multisampled depth is read by sample, not resolved first: on a software device a resolve is a target of its own,
        // rasterised to the end before the next draw can start.
        graphics.SetShaderKeyword(KW_DEPTH_SAMPLES, context.IsMultisampled);
        graphics.SetGlobalVector(ID_SSAO_DEPTH_STEPS, DepthSteps(context.DepthFormat));
        graphics.GetTemporaryRT(ID_SSAO_TEMP1, Descriptor(context), FilterMode.Bilinear);

        // The three draws are written down first; the kept occlusion is worked out again only when they would come out
        // otherwise, as when the depth was drawn otherwise.
        _stamp.Clear();
        _stamp.Add((width, height));
        Draw(graphics, occlusion, width, height, stamp: true);
        if (_occlusion!.Voucher is not { } kept || !kept.Matches(_stamp))
        {
            Draw(graphics, occlusion, width, height, stamp: false);
            graphics.Vouch(occlusion, _stamp);
        }

        graphics.ReleaseTemporaryRT(ID_SSAO_TEMP1);
        graphics.SetGlobalTexture(CustomRenderTextures.AmbientTexture, occlusion);
        graphics.SetShaderKeyword(KW_AMBIENT_OCCLUSION, true);
    }

    /// <summary>The occlusion and its blur in two directions, drawn or, with stamp true, written into the stamp.</summary>
    private void Draw(EngineGraphics graphics, RenderTargetId occlusion, int width, int height, bool stamp)
    {
        var material = m_Core!;
        var blurred = new RenderTargetId(new PropertyId(ID_SSAO_TEMP1));
        Pass(graphics, material, OcclusionPass, occlusion, width, height, stamp);
        if (stamp)
        {
            _stamp.Assume(_occlusion!);
        }

        graphics.SetGlobalVector(ID_GAUSSIAN_PARAMS, new Vector4(1f / width, 0, 0, 0));
        graphics.SetGlobalTexture(ID_SOURCE_TEXTURE, occlusion);
        Pass(graphics, material, BlurPass, blurred, width, height, stamp);
        if (stamp)
        {
            graphics.Assume(_stamp, blurred);
        }

        graphics.SetGlobalVector(ID_GAUSSIAN_PARAMS, new Vector4(0, 1f / height, 0, 0));
        graphics.SetGlobalTexture(ID_SOURCE_TEXTURE, blurred);
        Pass(graphics, material, BlurPass, occlusion, width, height, stamp);
    }

    /// <summary>"_SSAODepthSteps": the steps of a depth format of whole steps, and their size; zero for a float depth.</summary>
    private static Vector4 DepthSteps(TextureFormat format) => format switch
    {
        TextureFormat.Depth16 => new Vector4(65535, (float)(1 / 65535.0), 0, 0),
        TextureFormat.Depth32 => Vector4.Zero,
        _ => new Vector4(16777215, (float)(1 / 16777215.0), 0, 0),
    };

    private static RenderTextureDescriptor Descriptor(T context) =>
        new(context.RenderWidth, context.RenderHeight, TextureFormat.R8);

    /// <summary>One full-screen draw into a target, or with stamp true into the stamp alone.</summary>
    private void Pass(
        EngineGraphics graphics, Material material, int pass, RenderTargetId target, int width, int height, bool stamp)
    {
        if (stamp)
        {
            graphics.BeginStamp(_stamp);
            graphics.DrawFullScreen(material, pass);
            graphics.EndStamp();
            return;
        }

        graphics.SetRenderTarget(
            target, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store,
            RenderBufferLoadAction.DontCare, RenderBufferStoreAction.DontCare);
        graphics.SetViewport(new Rect(0, 0, width, height));
        graphics.DrawFullScreen(material, pass);
    }
}
