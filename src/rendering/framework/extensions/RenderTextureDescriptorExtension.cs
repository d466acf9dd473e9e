namespace Tarnel.Rendering;

/// <summary>The viewport and resolution of a render-texture description.</summary>
public static class RenderTextureDescriptorExtension
{
    public static Rect GetViewport(this in RenderTextureDescriptor desc) => new(0, 0, desc.Width, desc.Height);

    /// <summary>(width, height, depth-buffer bits, volume depth).</summary>
    public static Vector4 GetResolution(this in RenderTextureDescriptor desc) =>
        new(desc.Width, desc.Height, DepthBitsOf(desc.DepthFormat), desc.VolumeDepth);

    private static int DepthBitsOf(TextureFormat format) => format switch
    {
        TextureFormat.Depth16 => 16,
        TextureFormat.Depth24Stencil8 => 24,
        TextureFormat.Depth32 => 32,
        _ => 0,
    };
}
