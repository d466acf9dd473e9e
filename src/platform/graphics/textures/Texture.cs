namespace Lumwick.Platform;

/// <summary>A picture that shaders can sample. Its coordinates start bottom left.</summary>
public abstract class Texture : EngineObject
{
    public const int MaxSize = 16384;

    private static int _count;

    private Resident<IDeviceTexture> _resident;
    private (FilterMode, WrapMode)? _appliedSampling;
    private string? _appliedName;

    private protected Texture() => Interlocked.Increment(ref _count);

    /// <summary>The textures that have been made and not yet destroyed: a figure that keeps growing shows a leak.</summary>
    public static int Count => _count;

    public abstract int Width { get; }

    public abstract int Height { get; }

    public abstract TextureFormat Format { get; }

    public abstract bool HasMipmaps { get; }

    [Authored]
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    [Authored]
    public WrapMode WrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>
    /// Whether the texture stands on the current device. One that was drawn into is empty again once the device has changed, so
    /// a drawing kept across frames is drawn anew when this is false.
    /// </summary>
    public bool IsResident => _resident.Current is not null;

    internal virtual TextureShape Shape => new(Width, Height, Format, HasMipmaps);

    /// <summary>The texture on the device, brought up to date.</summary>
    internal IDeviceTexture Prepare()
    {
        var texture = _resident.Current;
        var isNew = texture is null;
        if (texture is null)
        {
            _resident = new(texture = CreateOnDevice(Shape));
            _appliedSampling = null;
        }

        if (!ReferenceEquals(_appliedName, Name))
        {
            _appliedName = Name;
            texture.SetLabel(Name);
        }

        if (_appliedSampling != (FilterMode, WrapMode))
        {
            _appliedSampling = (FilterMode, WrapMode);
            texture.SetSampling(FilterMode, WrapMode);
        }

        Refresh(texture, isNew);
        return texture;
    }

    /// <summary>The texture on the device as shaders sample it and copies read it.</summary>
    internal virtual IDeviceTexture PrepareForReading() => Prepare();

    protected override void OnDestroyed()
    {
        Interlocked.Decrement(ref _count);
        ReleaseFromDevice();
    }

    private protected static void CheckSize(int width, int height)
    {
        if (width is < 1 or > MaxSize || height is < 1 or > MaxSize)
        {
            throw new ArgumentException($"A texture cannot be {width}x{height}; each side must be from 1 to {MaxSize}.");
        }
    }

    /// <exception cref="InvalidOperationException">The texture is destroyed: nothing would delete what it made.</exception>
    private protected IDeviceTexture CreateOnDevice(in TextureShape shape)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Texture '{Name}' is destroyed: it can be neither drawn into nor read.");
        }

        var limit = Graphics.Device.MaxTextureSize;
        CheckSize(Width, Height);
        if (Math.Max(Width, Height) > limit)
        {
            throw new NotSupportedException($"Texture '{Name}' is {Width}x{Height}, but this device allows {limit} a side.");
        }

        var texture = Graphics.Device.CreateTexture(shape);
        texture.SetLabel(Name);
        _appliedName = Name;
        return texture;
    }

    private protected virtual void Refresh(IDeviceTexture texture, bool isNew)
    {
    }

    private protected virtual void ReleaseFromDevice() => _resident.Release();
}
