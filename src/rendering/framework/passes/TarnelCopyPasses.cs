namespace Tarnel.Rendering;

/// <summary>Copies the camera's colour into a texture that later draws read as a global texture.</summary>
public class TarnelCopyColorPass<TContext>(int resultId, TarnelPassEvent evt) : TarnelBaseRenderPass<TContext>(evt, 1)
    where TContext : TarnelRenderContext
{
    private readonly int m_ResultId = resultId;
    private Material? m_Material;

    protected override bool OnInitialized(TContext context)
    {
        if (context.Graphics.CurrentCamera is not { CreateColorTexture: true } camera
            || context.ColorTarget == BuiltinRenderTexture.CameraTarget
            || Core.Ensure(ref m_Material, context.GetShader(Constants.ShaderId), HideFlags.HideAndDontSave) is null)
        {
            return false;
        }

        var descriptor = new RenderTextureDescriptor(context.RenderWidth, context.RenderHeight, context.ColorFormat)
        {
            AutoGenerateMips = false,
        } with
        { Mipmaps = camera.ColorTextureMips };
        context.Graphics.GetTemporaryRT(Constants.TempId, descriptor, FilterMode.Bilinear);
        ColorTarget = DepthTarget = new PropertyId(Constants.TempId);
        ColorStoreAction = RenderBufferStoreAction.Store;
        return true;
    }

    protected override void OnExecute(TContext context)
    {
        var graphics = context.Graphics;
        if (context.IsMultisampled && GraphicsInfo.SupportedCopyTexture)
        {
            // Averaged straight into the copy: drawing it would resolve the colour into a texture of its own first.
            graphics.CopyTexture(context.ColorTarget, ColorTarget);
        }
        else
        {
            graphics.SetGlobalTexture(Constants.SourceTexture, context.ColorTarget);
            graphics.DrawFullScreen(m_Material!, 0);
        }

        if (graphics.CurrentCamera is { ColorTextureMips: true })
        {
            graphics.GenerateMips(ColorTarget);
        }

        graphics.SetGlobalTexture(m_ResultId, ColorTarget);
    }

    protected override void OnClearnup(TContext context) => context.Graphics.ReleaseTemporaryRT(Constants.TempId);

    public static class Constants
    {
        public static readonly int TempId = PropertyId.Of("_TarnelCopyColorPassTemp0");
        public static readonly int ShaderId = Core.GetID("Hidden/Tarnel/Copy Color");
        public static readonly int SourceTexture = PropertyId.Of("_SourceTexture");
    }
}

/// <summary>Copies the camera's depth into a texture that later draws read as a global texture.</summary>
public class TarnelCopyDepthPass<TContext>(int resultId, TarnelPassEvent evt) : TarnelBaseRenderPass<TContext>(evt, 1)
    where TContext : TarnelRenderContext
{
    private readonly int m_ResultId = resultId;
    private Material? m_Material;

    protected override bool OnInitialized(TContext context)
    {
        if (context.Graphics.CurrentCamera is not { CreateDepthTexture: true }
            || context.DepthTarget == BuiltinRenderTexture.CameraTarget
            || Core.Ensure(ref m_Material, context.GetShader(Constants.ShaderId), HideFlags.HideAndDontSave) is null)
        {
            return false;
        }

        var descriptor = new RenderTextureDescriptor(context.RenderWidth, context.RenderHeight, TextureFormat.None,
            context.DepthFormat);
        context.Graphics.GetTemporaryRT(Constants.TempId, descriptor);
        DepthTarget = ColorTarget = new PropertyId(Constants.TempId);
        DepthStoreAction = RenderBufferStoreAction.Store;
        return true;
    }

    protected override void OnExecute(TContext context)
    {
        var graphics = context.Graphics;
        if (context.IsMultisampled && GraphicsInfo.SupportedCopyTexture)
        {
            graphics.CopyTexture(context.DepthTarget, DepthTarget);
        }
        else
        {
            graphics.SetGlobalTexture(Constants.SourceTexture, context.DepthTarget);
            graphics.DrawFullScreen(m_Material!, 0);
        }

        graphics.SetGlobalTexture(m_ResultId, DepthTarget);
    }

    protected override void OnClearnup(TContext context) => context.Graphics.ReleaseTemporaryRT(Constants.TempId);

    public static class Constants
    {
        public static readonly int TempId = PropertyId.Of("_TarnelCopyDepthPassTemp0");
        public static readonly int ShaderId = Core.GetID("Hidden/Tarnel/Copy Depth");
        public static readonly int SourceTexture = PropertyId.Of("_SourceTexture");
    }
}
