/*
 * Passes the camera's colour and depth targets, each with a descriptor at render size, to the
 * current render camera when either of its store flags is set and the colour target is not the
 * built-in camera target.
 */
namespace Tarnel.Rendering;

/// <summary>Hands the camera's colour and depth to its render camera, which keeps them for the next frame.</summary>
public class TarnelStorePass<TContext>() : TarnelBaseRenderPass<TContext>((TarnelPassEvent)StoreEvent, 1)
    where TContext : TarnelRenderContext
{
    public const int StoreEvent = 999;

    /// <summary>
    /// A null camera matches neither pattern, which is why OnExecute can use it without a check.
    /// One flag is enough to reach both store calls.
    /// </summary>
    protected override bool OnInitialized(TContext context) =>
        context.ColorTarget != BuiltinRenderTexture.CameraTarget
        && context.Graphics.CurrentCamera is { IsStoreColorTexture: true } or { IsStoreDepthTexture: true };

    protected override void OnExecute(TContext context)
    {
        var camera = context.Graphics.CurrentCamera!;
        var (width, height) = (context.RenderWidth, context.RenderHeight);
        camera.StoreColorTexture(context.Graphics, context.ColorTarget,
            new RenderTextureDescriptor(width, height, context.ColorFormat));
        camera.StoreDepthTexture(
            context.Graphics, context.DepthTarget, new RenderTextureDescriptor(width, height, TextureFormat.None,
                context.DepthFormat));
    }
}
