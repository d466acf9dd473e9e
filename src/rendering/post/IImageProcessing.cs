namespace Tarnel.Rendering;

/// <summary>A post effect: turns a source image into a destination image of the same size and format.</summary>
public interface IImageProcessing
{
    /// <summary>The place in the chain: lower runs first.</summary>
    int Priority { get; }

    /// <summary>Prepares for the current camera; false leaves the effect out of this camera's chain.</summary>
    bool Initialize(ISulvekGraphics graphics);

    /// <summary>Reads source and writes the complete result into destination.</summary>
    void Execute(ISulvekGraphics graphics, RenderTarget source, RenderTarget destination, RenderTextureDescriptor descriptor);
}

/// <summary>The base of the library's post effects, which are settings assets.</summary>
public abstract class ImageProcessor : ConfigAsset, IImageProcessing
{
    public abstract int Priority { get; }

    public abstract bool Initialize(ISulvekGraphics graphics);

    public abstract void Execute(
        ISulvekGraphics graphics, RenderTarget source, RenderTarget destination, RenderTextureDescriptor descriptor);

    /// <summary>
    /// Keeps the effect's material: the asset's shader, else the one of that name when a name is given; logs the error and
    /// returns null when there is neither.
    /// </summary>
    protected static Material? EnsureMaterial(ref Shader? shader, ref Material? material, string? shaderName, string error)
    {
        if (!shader.IsAlive() && shaderName is not null)
        {
            shader = TarnelShaders.Find(shaderName);
        }

        if (Core.Ensure(ref material, shader, HideFlags.HideAndDontSave) is { } made)
        {
            return made;
        }

        EngineLog.Error(error);
        return null;
    }

    /// <summary>Binds a target that is written whole and not read, with the viewport over its full size.</summary>
    protected internal static void BindWriteOnly(ISulvekGraphics graphics, RenderTargetId target, int width, int height)
    {
        graphics.SetRenderTarget(
            target, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store, RenderBufferLoadAction.DontCare,
            RenderBufferStoreAction.DontCare);
        graphics.SetViewport(new Rect(0, 0, width, height));
    }
}
