/*
 * Draws the sky over the camera's colour and depth, which are loaded and stored rather than
 * cleared so that what earlier passes drew survives.
 */
namespace Tarnel.Rendering;

/// <summary>Draws the sky box of a camera that clears to it.</summary>
public class TarnelDrawSkyboxPass<TContext>() : TarnelBaseRenderPass<TContext>(TarnelPassEvent.BeforeRenderingSkybox, 1)
    where TContext : TarnelRenderContext
{
    protected override bool OnInitialized(TContext context)
    {
        (ColorTarget, DepthTarget) = (context.ColorTarget, context.DepthTarget);
        (ColorLoadAction, ColorStoreAction) = (RenderBufferLoadAction.Load, RenderBufferStoreAction.Store);
        (DepthLoadAction, DepthStoreAction) = (RenderBufferLoadAction.Load, RenderBufferStoreAction.Store);
        // Any other clear mode answers false, after the targets have already been assigned.
        return context.CurrentCamera.Clear == CameraClear.Skybox;
    }

    protected override void OnExecute(TContext context) => context.Graphics.DrawSkybox();
}
