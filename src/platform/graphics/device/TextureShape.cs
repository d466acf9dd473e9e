namespace Lumwick.Platform;

/// <summary>What a device texture is made as; <see cref="Depth"/> counts the layers of an array or a volume's slices.</summary>
public readonly record struct TextureShape(
    int Width,
    int Height,
    TextureFormat Format,
    bool Mipmaps = false,
    TextureDimension Dimension = TextureDimension.Tex2D,
    int Depth = 1,
    int Samples = 1,
    bool DepthCompare = false)
{
    /// <summary>How many pictures a target can choose from: layers, volume slices or cube faces.</summary>
    public int Slices => Dimension switch
    {
        TextureDimension.Tex2D => 1,
        TextureDimension.Cube => 6,
        _ => Depth,
    };

    public int MipCount =>
        Mipmaps ? int.Log2(Math.Max(Math.Max(Width, Height), Dimension == TextureDimension.Tex3D ? Depth : 1)) + 1 : 1;
}

/// <summary>One picture of a device texture to draw into: a layer, volume slice or cube face, at a mipmap level.</summary>
public readonly record struct TargetSurface(IDeviceTexture Texture, int Slice = 0, int MipLevel = 0);
