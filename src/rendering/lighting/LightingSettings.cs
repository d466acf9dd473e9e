namespace Tarnel.Rendering;

/// <summary>The side of an atlas in texels; 0 turns it off.</summary>
public enum TextureResolution
{
    _0 = 0,
    _4 = 4,
    _8 = 8,
    _16 = 16,
    _32 = 32,
    _64 = 64,
    _128 = 128,
    _256 = 256,
    _512 = 512,
    _1024 = 1024,
    _2048 = 2048,
    _4096 = 4096,
    _8192 = 8192,
}

/// <summary>How the lit shaders find the lights of a pixel: from each object's own list or from the screen tile's.</summary>
public enum LightCullingType
{
    PerObject = 0,
    PerTile = 1,
}

/// <summary>How shadow maps are filtered: none, one depth test a pixel, or a soft 3x3 of them.</summary>
public enum ShadowType
{
    None = 0,
    Hard = 1,
    Soft = 2,
}
