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
        if (CopyPasses.BindsCopy(this, context, Constants.TempId))
        {
            ColorStoreAction = RenderBufferStoreAction.Store;
        }

        return true;
    }

    protected override void OnExecute(TContext context)
    {
        var graphics = context.Graphics;
        var copy = new PropertyId(Constants.TempId);
        if (CopyPasses.Resolves(context))
        {
            // Averaged straight into the copy: drawing it would resolve the colour into a texture of its own first.
            graphics.CopyTexture(context.ColorTarget, copy);
        }
        else
        {
            graphics.SetGlobalTexture(Constants.SourceTexture, context.ColorTarget);
            graphics.DrawFullScreen(m_Material!, 0);
        }

        if (graphics.CurrentCamera is { ColorTextureMips: true })
        {
            graphics.GenerateMips(copy);
        }

        graphics.SetGlobalTexture(m_ResultId, copy);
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
        if (CopyPasses.BindsCopy(this, context, Constants.TempId))
        {
            DepthStoreAction = RenderBufferStoreAction.Store;
        }

        return true;
    }

    protected override void OnExecute(TContext context)
    {
        var graphics = context.Graphics;
        var copy = new PropertyId(Constants.TempId);
        if (CopyPasses.Resolves(context))
        {
            graphics.CopyTexture(context.DepthTarget, copy);
        }
        else
        {
            graphics.SetGlobalTexture(Constants.SourceTexture, context.DepthTarget);
            graphics.DrawFullScreen(m_Material!, 0);
        }

        graphics.SetGlobalTexture(m_ResultId, copy);
    }

    protected override void OnClearnup(TContext context) => context.Graphics.ReleaseTemporaryRT(Constants.TempId);

    public static class Constants
    {
        public static readonly int TempId = PropertyId.Of("_TarnelCopyDepthPassTemp0");
        public static readonly int ShaderId = Core.GetID("Hidden/Tarnel/Copy Depth");
        public static readonly int SourceTexture = PropertyId.Of("_SourceTexture");
    }
}

/// <summary>What the colour and depth copies share: how a copy is made, and what it binds for that.</summary>
internal static class CopyPasses
{
    /// <summary>Whether a multisampled buffer is averaged straight into the copy, which draws nothing.</summary>
    public static bool Resolves(TarnelRenderContext context) => context.IsMultisampled && GraphicsInfo.SupportedCopyTexture;

    /// <summary>A copy that is drawn is bound as the pass's colour and depth; one that is resolved binds nothing.</summary>
    public static bool BindsCopy<TContext>(TarnelBaseRenderPass<TContext> pass, TContext context, int copy)
        where TContext : TarnelRenderContext
    {
        var binds = !Resolves(context);
        pass.ColorTarget = pass.DepthTarget = binds ? new PropertyId(copy) : BuiltinRenderTexture.None;
        return binds;
    }
}
