using JQV;

namespace Tarnel.Rendering;

/// <summary>
/// Brings a camera that renders below its output size up to it: each frame's low-resolution colour, taken under a sub-pixel
/// jitter, is accumulated into an upscaled history kept across frames. Placed on the camera's node.
/// </summary>
public class TemporalSuperResolution : SceneBehaviour, ISuperResolution
{
    private const string NoTextures = "启用了TSR的相机必须支持CreateDepthTexture、CreateMotionTexture";

    public enum Pass
    {
        CONVERT = 0,
        UPSCALE = 1,
        COPY = 2,
    }

    [Authored] private Shader? m_CoreShader;
    [Authored] private bool m_FullSamples;
    private Material? m_CoreMaterial;
    private RenderTexture? m_PreviousTexture;

    public Shader? CoreShader { get => m_CoreShader; set => m_CoreShader = value; }

    /// <summary>Rebuilds each pixel from nine low-resolution samples rather than four.</summary>
    public bool FullSamples { get => m_FullSamples; set => m_FullSamples = value; }

    /// <summary>The last upscaled frame, at the output size; none before the first.</summary>
    public RenderTexture? History => m_PreviousTexture;

    public bool Initialize(ISulvekGraphics graphics)
    {
        if (!Enabled || graphics.CurrentCamera is not { SuperResolution: SuperResolutionMode.TSR } camera
            || Core.Ensure(ref m_CoreMaterial, m_CoreShader, HideFlags.HideAndDontSave) is null)
        {
            return false;
        }

        if (camera is { CreateDepthTexture: true, CreateMotionTexture: true })
        {
            return true;
        }

        Log.Warning(NoTextures, this);
        return false;
    }

    public void Execute(
        ISulvekGraphics graphics, RenderTarget source, RenderTextureDescriptor sourceDescriptor, RenderTarget destination,
        RenderTextureDescriptor destinationDescriptor)
    {
        var material = m_CoreMaterial!;
        var camera = graphics.CurrentCamera!;
        var (w, h, width, height) = (sourceDescriptor.Width, sourceDescriptor.Height, destinationDescriptor.Width,
            destinationDescriptor.Height);
        graphics.BeginSample("Temporal Super Resolution");
        camera.Jitter = true;

        // The history counts its frames in its alpha, so it takes a format that has one.
        var historyDescriptor = destinationDescriptor with
        {
            ColorFormat =
            HistoryFormats.WithCount(destinationDescriptor.ColorFormat)
        };
        if (m_PreviousTexture is { } held
            && (held.Width != width || held.Height != height || held.Format != historyDescriptor.ColorFormat))
        {
            ReleaseHistory();
        }

        if (m_PreviousTexture is null)
        {
            // Its storage is made by the first draw into it, which follows at once.
            m_PreviousTexture = RenderTexture.GetTemporary(historyDescriptor);
            m_PreviousTexture.Name = "TSR History";
            Copy(graphics, material, source, new RenderTargetId(m_PreviousTexture), width, height);
            Copy(graphics, material, source, destination, width, height);
            graphics.EndSample("Temporal Super Resolution");
            return;
        }

        var jitter = camera.JitterOffset;
        graphics.SetShaderKeyword(Constants.FullSamples, m_FullSamples);
        graphics.SetGlobalVector(Constants.ResolutionId, new Vector4(w, h, width, height));
        graphics.SetGlobalVector(Constants.ParamsId, Params(camera, w, h, width, height, jitter));

        var (temp, temp2) = (new PropertyId(Constants.TSRTemp), new PropertyId(Constants.TSRTemp2));
        graphics.GetTemporaryRT(Constants.TSRTemp, new RenderTextureDescriptor(w, h, TextureFormat.RHalf));
        ImageProcessor.BindWriteOnly(graphics, temp, w, h);
        graphics.DrawFullScreen(material, (int)Pass.CONVERT);

        graphics.GetTemporaryRT(Constants.TSRTemp2, historyDescriptor);
        ImageProcessor.BindWriteOnly(graphics, temp2, width, height);
        graphics.SetGlobalTexture(Constants.DepthTextureId, temp);
        graphics.SetGlobalTexture(Constants.PreviousId, new RenderTargetId(m_PreviousTexture));
        graphics.SetGlobalTexture(Constants.CurrentId, source);
        graphics.DrawFullScreen(material, (int)Pass.UPSCALE);

        Copy(graphics, material, temp2, new RenderTargetId(m_PreviousTexture), width, height);
        Copy(graphics, material, temp2, destination, width, height);
        graphics.ReleaseTemporaryRT(Constants.TSRTemp);
        graphics.ReleaseTemporaryRT(Constants.TSRTemp2);
        graphics.EndSample("Temporal Super Resolution");
    }

    /// <summary>
    /// The half height of the view at unit distance times the source's aspect, the weight of the history (the cube of the pixel
    /// ratio, at most 20), and the jitter.
    /// </summary>
    public static Vector4 Params(ISulvekCamera camera, int w, int h, int width, int height, Vector2 jitter)
    {
        var s = camera.Orthographic ? 0.5f : MathF.Tan(camera.FieldOfView * 0.017453292f / 2);
        var r = width * height / (float)(w * h);
        return new Vector4(s * w / h, MathF.Min(r * r * r, 20), jitter.x, jitter.y);
    }

    protected override void OnDisabled() => ReleaseHistory();

    protected override void OnDestroyed()
    {
        ReleaseHistory();
        Core.Destroy(m_CoreMaterial);
    }

    private void ReleaseHistory()
    {
        RenderTexture.ReleaseTemporary(m_PreviousTexture);
        m_PreviousTexture = null;
    }

    private static void Copy(ISulvekGraphics graphics, Material material, RenderTarget from, RenderTargetId to, int width,
        int height)
    {
        ImageProcessor.BindWriteOnly(graphics, to, width, height);
        graphics.SetGlobalTexture(Constants.SourceTextureId, from);
        graphics.DrawFullScreen(material, (int)Pass.COPY);
    }

    public static class Constants
    {
        public const string FullSamples = "_TSR_FULL";
        public static readonly int TSRTemp = PropertyId.Of("_TSRTemp");
        public static readonly int TSRTemp2 = PropertyId.Of("_TSRTemp2");
        public static readonly int ResolutionId = PropertyId.Of("_TSRResolution");
        public static readonly int ParamsId = PropertyId.Of("_TSRParams");
        public static readonly int DepthTextureId = PropertyId.Of("_TSRDepthTexture");
        public static readonly int PreviousId = PropertyId.Of("_TSRPrevious");
        public static readonly int CurrentId = PropertyId.Of("_TSRCurrent");
        public static readonly int SourceTextureId = PropertyId.Of("_SourceTexture");
    }
}
