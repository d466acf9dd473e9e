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
}
