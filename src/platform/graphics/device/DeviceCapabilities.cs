namespace Lumwick.Platform;

/// <summary>The family of graphics interface that a device speaks.</summary>
public enum GraphicsApi
{
    /// <summary>No device: nothing is drawn.</summary>
    Null,
    OpenGLCore,
    OpenGLES2,
    OpenGLES3,
    Direct3D11,
    Direct3D12,
    Metal,
    Vulkan,
}

/// <summary>What a graphics device offers, as it reports itself.</summary>
public sealed record DeviceCapabilities
{
    public GraphicsApi Api { get; init; }

    public string DeviceName { get; init; } = "";

    public string Version { get; init; } = "";

    /// <summary>The shading model as a number: 45 stands for compute, storage blocks and images.</summary>
    public int ShaderLevel { get; init; }

    public int MaxTextureSize { get; init; } = Texture.MaxSize;

    public int MaxTextureArrayLayers { get; init; } = 2048;

    public int MaxSamples { get; init; } = 4;

    public bool SupportsCompute { get; init; }

    public bool Supports3DTextures { get; init; } = true;

    public bool Supports2DArrayTextures { get; init; } = true;

    public bool SupportsCubeMaps { get; init; } = true;

    public bool SupportsConstantBuffers { get; init; } = true;

    public bool SupportsInstancing { get; init; } = true;

    public bool SupportsCopyTexture { get; init; } = true;

    /// <summary>Whether depth runs from 1 near to 0 far.</summary>
    public bool ReversedDepth { get; init; }

    /// <summary>Whether texture coordinates count v from the top row.</summary>
    public bool UvStartsAtTop { get; init; }

    /// <summary>
    /// Whether the device can be told to lay what it draws into a texture with its rows turned over, as it lays them in the
    /// window, so that a picture of draws into the window falls on the same pixels as the draws themselves.
    /// </summary>
    public bool TurnsRowsOver { get; init; } = true;

    /// <summary>Whether the hardware itself skips hidden fragments, so that opaque objects need no front-to-back order.</summary>
    public bool HasHiddenSurfaceRemoval { get; init; }

    /// <summary>The formats that can be drawn into; null stands for all of them.</summary>
    public IReadOnlySet<TextureFormat>? RenderFormats { get; init; }

    /// <summary>The formats that can be blended into; null stands for all of them.</summary>
    public IReadOnlySet<TextureFormat>? BlendFormats { get; init; }

    public bool CanRender(TextureFormat format) => format != TextureFormat.None && (RenderFormats?.Contains(format) ?? true);

    public bool CanBlend(TextureFormat format) => CanRender(format) && (BlendFormats?.Contains(format) ?? true);
}
