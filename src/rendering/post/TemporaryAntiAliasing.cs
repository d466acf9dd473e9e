using JQV;

namespace Tarnel.Rendering;

/// <summary>
/// Smooths edges over time: blends the image with the camera's previous frame, while the camera's projection moves by a
/// sub-pixel jitter from frame to frame.
/// </summary>
public class TemporaryAntiAliasing : ImageProcessor
{
    [Authored] private Shader? m_CoreShader;
    private Material? m_CoreMaterial;

    public override int Priority => 10000;

    /// <summary>The asset must name its shader: there is none by default.</summary>
    public Shader? CoreShader { get => m_CoreShader; set => m_CoreShader = value; }

    public override bool Initialize(ISulvekGraphics graphics)
    {
        if (EnsureMaterial(ref m_CoreShader, ref m_CoreMaterial, null, "taa resources is loss.") is null)
        {
            return false;
        }

        if (graphics.CurrentCamera is { PreviousColorTexture: not null, CreateMotionTexture: true, CreateDepthTexture: true })
        {
            return true;
        }

        Log.Warning("TemporaryAntiAliasing relies on PreviousColorTexture, CreateDepthTexture, CreateMotionTexture");
        return false;
    }

    public override void Execute(
        ISulvekGraphics graphics, RenderTarget source, RenderTarget destination, RenderTextureDescriptor descriptor)
    {
        var camera = graphics.CurrentCamera!;
        camera.Jitter = true;
        var jitter = camera.JitterOffset;
        BindWriteOnly(graphics, destination, descriptor.Width, descriptor.Height);
        graphics.SetGlobalTexture(Constants.CurrentTextureId, source);
        var previous = camera.PreviousColorTexture;
        graphics.SetGlobalTexture(Constants.PreviousTextureId, new RenderTargetId(previous));
        graphics.SetGlobalFloat(Constants.HistoryCountedId, previous is not null
            && HistoryFormats.KeepCount(previous.Format) ? 1 : 0);
        graphics.SetGlobalVector(Constants.ParamsId, new Vector4(jitter.x, jitter.y, 0, 0));
        graphics.DrawFullScreen(m_CoreMaterial!, 0);
    }

    protected override void OnDestroyed() => Core.Destroy(m_CoreMaterial);

    public static class Constants
    {
        public static readonly int CurrentTextureId = PropertyId.Of("_CurrentTexture");
        public static readonly int PreviousTextureId = PropertyId.Of("_PreviousTexture");
        public static readonly int ParamsId = PropertyId.Of("_TAAParams");

        /// <summary>1 when the previous frame's format keeps the count of frames that its pixels average.</summary>
        public static readonly int HistoryCountedId = PropertyId.Of("_TAAHistoryCounted");
    }
}
