namespace Lumwick.Platform;

/// <summary>The size and formats of a render texture. One of the formats may be none.</summary>
public readonly record struct RenderTextureDescriptor(
    int Width,
    int Height,
    TextureFormat ColorFormat = TextureFormat.Rgba8,
    TextureFormat DepthFormat = TextureFormat.None,
    bool Mipmaps = false);

/// <summary>A texture that is drawn into. Shaders sample its colour, or its depth when it has no colour.</summary>
public sealed class RenderTexture : Texture, IValidated
{
    [Authored] private int _width = 256;
    [Authored] private int _height = 256;
    [Authored] private TextureFormat _colorFormat = TextureFormat.Rgba8;
    [Authored] private TextureFormat _depthFormat = TextureFormat.Depth24Stencil8;
    [Authored] private bool _mipmaps;

    private Resident<IDeviceTexture> _depthBuffer;

    /// <summary>A colour texture with depth and stencil, as a camera needs it.</summary>
    public RenderTexture(int width, int height)
        : this(new RenderTextureDescriptor(width, height, DepthFormat: TextureFormat.Depth24Stencil8))
    {
    }

    public RenderTexture(RenderTextureDescriptor descriptor)
    {
        (_width, _height, _colorFormat, _depthFormat, _mipmaps) = descriptor;
        Validate();
    }

    private RenderTexture()
    {
    }

    public RenderTextureDescriptor Descriptor => new(_width, _height, _colorFormat, _depthFormat, _mipmaps);

    public override int Width => _width;

    public override int Height => _height;

    public override TextureFormat Format => HasColor ? _colorFormat : _depthFormat;

    public override bool HasMipmaps => _mipmaps;

    internal bool HasColor => _colorFormat != TextureFormat.None;

    /// <summary>A copy of what has been drawn so far; the caller destroys it.</summary>
    public Texture2D ReadBack() => Graphics.ReadPixels(this);

    /// <summary>Gives up the device's memory, and the content with it. The texture can be drawn into again.</summary>
    public void Release() => ReleaseFromDevice();

    void IValidated.OnValidate() => Validate();

    internal IDeviceTexture? PrepareDepth()
    {
        if (_depthFormat == TextureFormat.None)
        {
            return null;
        }

        if (!HasColor)
        {
            return Prepare();
        }

        if (_depthBuffer.Current is null)
        {
            _depthBuffer = new(CreateOnDevice(_depthFormat, mipmaps: false));
        }

        return _depthBuffer.Current;
    }

    private protected override void ReleaseFromDevice()
    {
        base.ReleaseFromDevice();
        _depthBuffer.Release();
    }

    private static bool IsDepth(TextureFormat format) => format is TextureFormat.Depth24Stencil8 or TextureFormat.Depth32;

    private void Validate()
    {
        CheckSize(_width, _height);
        if (Format == TextureFormat.None || IsDepth(_colorFormat)
            || (_depthFormat != TextureFormat.None && !IsDepth(_depthFormat)))
        {
            throw new ArgumentException($"A render texture cannot have colour {_colorFormat} with depth {_depthFormat}.");
        }
    }
}
