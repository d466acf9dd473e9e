namespace Lumwick.Platform;

/// <summary>How a pixel is stored.</summary>
public enum TextureFormat
{
    None,
    Rgba8,
    Rgba8Srgb,

    /// <summary>One byte of coverage, which shaders read as white with that alpha.</summary>
    Alpha8,
    R8,
    RHalf,
    RgHalf,
    RgbaHalf,
    RFloat,
    RgFloat,
    RgbaFloat,
    Rg11B10Float,
    Rg8,

    /// <summary>Four signed bytes, read from -1 to 1.</summary>
    Rgba8SNorm,

    /// <summary>Two unsigned 16-bit channels, read from 0 to 1.</summary>
    Rg16,

    /// <summary>One unsigned 32-bit integer, which shaders read with an unsigned sampler or image.</summary>
    R32UInt,

    /// <summary>Four bits a channel as authored; stored as <see cref="Rgba8"/>.</summary>
    Argb4444,
    Depth16,
    Depth24Stencil8,
    Depth32,
}

/// <summary>What a texture holds: one picture, a stack of them, a volume or the six faces of a cube.</summary>
public enum TextureDimension
{
    Tex2D,
    Tex2DArray,
    Tex3D,
    Cube,
}

/// <summary>A face of a cube texture, in the order of its slices.</summary>
public enum CubeFace
{
    PositiveX,
    NegativeX,
    PositiveY,
    NegativeY,
    PositiveZ,
    NegativeZ,
}

/// <summary>How the numbers of formats relate to what the eye sees.</summary>
public enum ColorSpace
{
    /// <summary>Colours are stored and blended as they are shown.</summary>
    Gamma,

    /// <summary>Colours are blended in linear light and encoded for the screen at the end.</summary>
    Linear,
}

/// <summary>Questions about formats.</summary>
public static class TextureFormats
{
    public static bool IsDepth(this TextureFormat format) =>
        format is TextureFormat.Depth16 or TextureFormat.Depth24Stencil8 or TextureFormat.Depth32;

    /// <summary>Integer formats are read whole, never filtered.</summary>
    public static bool IsInteger(this TextureFormat format) => format is TextureFormat.R32UInt;

    /// <summary>The bytes of one pixel in memory.</summary>
    public static int BytesPerPixel(this TextureFormat format) => format switch
    {
        TextureFormat.Alpha8 or TextureFormat.R8 => 1,
        TextureFormat.Rg8 or TextureFormat.RHalf or TextureFormat.Depth16 => 2,
        TextureFormat.RgHalf or TextureFormat.RFloat or TextureFormat.R32UInt or TextureFormat.Rg16
            or TextureFormat.Rg11B10Float or TextureFormat.Depth24Stencil8 or TextureFormat.Depth32 => 4,
        TextureFormat.RgbaHalf or TextureFormat.RgFloat => 8,
        TextureFormat.RgbaFloat => 16,
        TextureFormat.None => 0,
        _ => 4,
    };
}

/// <summary>How a texture is read between its pixels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,

    /// <summary>Also blends between mipmap levels.</summary>
    Trilinear,
}

/// <summary>How a texture is read beyond its edges.</summary>
public enum WrapMode
{
    Repeat,
    Clamp,
    Mirror,
}
