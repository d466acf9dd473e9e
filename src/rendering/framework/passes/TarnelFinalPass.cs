/*
 * Brings the finished picture from PresentedColor to OutputTarget at the end of a camera's
 * rendering. OnInitialized makes the copy material and declines when the camera already draws
 * straight into its output. OnExecute then takes one of three ways: a plain blit for cameras that
 * are not game cameras, an ISuperResolution component for TSR when the widths differ, or
 * DefaultPresent, which relies on the material made earlier.
 */
namespace Tarnel.Rendering;

/// <summary>Presents the camera's buffer in its output, through the upscaler where the camera asks for one.</summary>
public class TarnelFinalPass<TContext>() : TarnelBaseRenderPass<TContext>(TarnelPassEvent.AfterRendering, 1)
    where TContext : TarnelRenderContext
{
    private const string NoUpscaler = "The camera has enabled TSR but no corresponding components have been added.";

    private Material? m_Material;

    protected override bool OnInitialized(TContext context) =>
        Core.Ensure(ref m_Material, context.GetShader(Constants.ShaderID), HideFlags.HideAndDontSave) is not null
        && context.ColorTarget != context.OutputTarget;

    protected override void OnExecute(TContext context)
    {
        var graphics = context.Graphics;
        if (context.CurrentCamera.CameraType != CameraType.Game)
        {
            graphics.Blit(context.PresentedColor, context.OutputTarget);
            return;
        }

        // A base camera rendering 1280 wide for a 1920 wide output tries the upscaler; with equal
        // widths it goes straight to DefaultPresent.
        if (context.RenderWidth != context.OutputWidth && context.IsBaseCamera
            && graphics.CurrentCamera?.SuperResolution == SuperResolutionMode.TSR)
        {
            if (context.CurrentCamera.Node.GetComponent<ISuperResolution>() is not { } upscaler)
            {
                EngineLog.Error(NoUpscaler, context.CurrentCamera);
                return;
            }

            // When Initialize returns false, control falls through to DefaultPresent, so the
            // picture still reaches the output.
            if (upscaler.Initialize(graphics))
            {
                upscaler.Execute(
                    graphics, context.PresentedColor, new RenderTextureDescriptor(context.RenderWidth, context.RenderHeight,
                        context.ColorFormat),
                    context.OutputTarget, new RenderTextureDescriptor(context.OutputWidth, context.OutputHeight,
                        context.ColorFormat));
                return;
            }
        }

        DefaultPresent(context);
    }

    /// <summary>Draws the camera's picture into its rectangle of the output.</summary>
    public void DefaultPresent(TContext context)
    {
        var graphics = context.Graphics;
        graphics.SetRenderTarget(
            context.OutputTarget, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store,
            RenderBufferLoadAction.DontCare, RenderBufferStoreAction.DontCare);
        // PresentedColor can differ from ColorTarget: TarnelPostProcessingPass points it at the
        // texture its last effect wrote when only this pass follows.
        graphics.SetGlobalTexture(Constants.SourceTextureID, context.PresentedColor);
        // Limits the full-screen draw to the camera's rectangle: start 960 and width 960 fill the
        // right half of a 1920 wide output.
        graphics.SetViewport(new Rect(context.OutputStartX, context.OutputStartY, context.OutputWidth, context.OutputHeight));
        graphics.DrawFullScreen(m_Material!, 0);
    }

    public static class Constants
    {
        public static readonly int ShaderID = Core.GetID("Hidden/Tarnel/Copy Color");
        public static readonly int SourceTextureID = PropertyId.Of("_SourceTexture");
    }
}
