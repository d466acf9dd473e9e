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

/// <summary>The post effects chosen for a camera, in the order they were added.</summary>
public class ImageProcessorGroup : ConfigAsset
{
    #pragma warning disable IDE1006 // Authored data binds this name as it stands.
    [Authored] private List<ImageProcessor?> m_Processors = [];
    #pragma warning restore IDE1006

    /// <summary>May hold empty entries that the author left.</summary>
    public List<ImageProcessor?> Processors => m_Processors;
}

/// <summary>How a camera that renders below its output size is brought up to it.</summary>
public enum SuperResolutionMode
{
    NONE = 0,

    /// <summary>By a temporal upscaler, a component on the camera's node.</summary>
    TSR = 1,
}

/// <summary>The upscaler that the final present calls for a camera whose mode is <see cref="SuperResolutionMode.TSR"/>.</summary>
public interface ISuperResolution
{
    /// <summary>False when its resources are missing; the camera is then presented by a plain copy.</summary>
    bool Initialize(ISulvekGraphics graphics);

    void Execute(
        ISulvekGraphics graphics, RenderTarget source, RenderTextureDescriptor sourceDescriptor, RenderTarget destination,
        RenderTextureDescriptor destinationDescriptor);
}
