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
    Depth24Stencil8,
    Depth32,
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
