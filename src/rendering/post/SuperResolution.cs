namespace Tarnel.Rendering;

/// <summary>How a camera that renders below its output size is brought up to it.</summary>
public enum SuperResolutionMode
{
    NONE = 0,

    /// <summary>By a temporal upscaler, a component on the camera's node.</summary>
    TSR = 1,
}

/// <summary>The upscaler that the final present calls for a camera whose mode is <see cref="SuperResolutionMode.TSR"/>.</summary>
internal interface ISuperResolution
{
    /// <summary>False when its resources are missing; the camera is then presented by a plain copy.</summary>
    bool Initialize(ISulvekGraphics graphics);

    void Execute(
        ISulvekGraphics graphics, RenderTarget source, RenderTextureDescriptor sourceDescriptor, RenderTarget destination,
        RenderTextureDescriptor destinationDescriptor);
}
