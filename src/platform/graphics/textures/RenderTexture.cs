namespace Lumwick.Platform;

/// <summary>The size, formats and kind of a render texture. One of the formats may be none.</summary>
public readonly record struct RenderTextureDescriptor(
    int Width,
    int Height,
    TextureFormat ColorFormat = TextureFormat.Rgba8,
    TextureFormat DepthFormat = TextureFormat.None,
    bool Mipmaps = false)
{
    public TextureDimension Dimension { get; init; } = TextureDimension.Tex2D;

    /// <summary>The layers of an array or the slices of a volume; 1 otherwise.</summary>
    public int VolumeDepth { get; init; } = 1;

    /// <summary>1, or 4 for a multisampled texture, which is resolved when it is read.</summary>
    public int Samples { get; init; } = 1;

    /// <summary>Whether the mipmaps are made again when the texture is read after it was drawn into.</summary>
    public bool AutoGenerateMips { get; init; } = true;

    /// <summary>Whether compute kernels write into it as an image.</summary>
    public bool RandomWrite { get; init; }

    /// <summary>Whether a depth texture is sampled by comparison, as shadow samplers read it.</summary>
    public bool DepthCompare { get; init; }
}

/// <summary>
/// A texture that is drawn into. Shaders sample its colour, or its depth when it has no colour. A multisampled one is resolved
/// into a single-sampled twin whenever it is read after it was drawn into.
/// </summary>
public sealed class RenderTexture : Texture, IValidated
{
    private const int MultisampleCount = 4;

    [Authored] private int _width = 256;
    [Authored] private int _height = 256;
    [Authored] private TextureFormat _colorFormat = TextureFormat.Rgba8;
    [Authored] private TextureFormat _depthFormat = TextureFormat.Depth24Stencil8;
    [Authored] private bool _mipmaps;
    [Authored] private TextureDimension _dimension;
    [Authored] private int _volumeDepth = 1;
    [Authored] private int _samples = 1;
    [Authored] private bool _autoGenerateMips = true;
    [Authored] private bool _randomWrite;
    [Authored] private bool _depthCompare;

    private Resident<IDeviceTexture> _depthBuffer;
    private Resident<IDeviceTexture> _resolved;
    private bool _drawnSinceRead;

    /// <summary>Grows with every draw, clear, copy or image write into the texture, and when its content is lost.</summary>
    private int _drawVersion;
    private DrawStamp? _voucher;
    private int _vouchedVersion = -1;

    // A copy of a multisampled texture's samples is averaged only once it is read or drawn into, or its source is drawn into
    // again: a copy that nothing reads costs nothing. The copy knows its source, and the source the copies that wait for it.
    private RenderTexture? _resolvesFrom;
    private List<RenderTexture>? _waitingCopies;

    /// <summary>A colour texture with depth and stencil, as a camera needs it.</summary>
    public RenderTexture(int width, int height)
        : this(new RenderTextureDescriptor(width, height, DepthFormat: TextureFormat.Depth24Stencil8))
    {
    }

    public RenderTexture(RenderTextureDescriptor descriptor)
    {
        (_width, _height, _colorFormat, _depthFormat, _mipmaps) = descriptor;
        (_dimension, _volumeDepth, _samples) = (descriptor.Dimension, descriptor.VolumeDepth, descriptor.Samples);
        (_autoGenerateMips, _randomWrite, _depthCompare) =
            (descriptor.AutoGenerateMips, descriptor.RandomWrite, descriptor.DepthCompare);
        Validate();
    }

    private RenderTexture()
    {
    }

    public RenderTextureDescriptor Descriptor => new(_width, _height, _colorFormat, _depthFormat, _mipmaps)
    {
        Dimension = _dimension,
        VolumeDepth = _volumeDepth,
        Samples = _samples,
        AutoGenerateMips = _autoGenerateMips,
        RandomWrite = _randomWrite,
        DepthCompare = _depthCompare,
    };

    public override int Width => _width;

    public override int Height => _height;

    public override TextureFormat Format => HasColor ? _colorFormat : _depthFormat;

    public override bool HasMipmaps => _mipmaps;

    public TextureDimension Dimension => _dimension;

    public bool IsMultisampled => _samples > 1;

    internal bool HasColor => _colorFormat != TextureFormat.None;

    internal override TextureShape Shape => new(
        _width, _height, Format, _mipmaps, _dimension, _volumeDepth, _samples, _depthCompare && !HasColor);

    /// <summary>
    /// A texture from the pool that temporaries by id come from. It keeps its content across frames until it is given back
    /// with <see cref="ReleaseTemporary"/>.
    /// </summary>
    public static RenderTexture GetTemporary(RenderTextureDescriptor descriptor, FilterMode filter = FilterMode.Bilinear)
    {
        var texture = Graphics.Gpu.Temporaries.Take(descriptor);
        (texture.Name, texture.FilterMode) = ("Temporary", filter);
        return texture;
    }

    /// <summary>Gives a texture of <see cref="GetTemporary"/> back, to be used again.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is not null)
        {
            Graphics.Gpu.Temporaries.Give(texture);
        }
    }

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
            _depthBuffer = new(CreateOnDevice(new TextureShape(_width, _height, _depthFormat, Samples: _samples)));
            Change();
        }

        return _depthBuffer.Current;
    }

    /// <summary>
    /// Whether a multisampled texture's resolved twin holds what was last drawn, so that reading it resolves nothing.
    /// </summary>
    internal bool IsResolved => _resolved.Current is not null && !_drawnSinceRead;

    /// <summary>
    /// What the texture holds, as the stamp of the draws that gave it on a cleared target, while nothing has been drawn into it
    /// since <see cref="Vouch"/> and it stands on the current device; null otherwise. A stamp that reads the texture then
    /// takes in this one, so that what is drawn from it can be kept too.
    /// </summary>
    public DrawStamp? Voucher => _vouchedVersion == _drawVersion && IsResident ? _voucher : null;

    /// <summary>
    /// Tells later stamps that the texture holds what the draws of this stamp give, until it is drawn into again.
    /// </summary>
    public void Vouch(DrawStamp drawnWith)
    {
        (_voucher ??= new DrawStamp()).CopyFrom(drawnWith);
        _vouchedVersion = _drawVersion;
    }

    /// <summary>
    /// Vouches for what the texture holds now by the texture itself, for an owner that keeps its content rather than drawing it
    /// anew: a later stamp that reads it matches another only while nothing has changed it in between.
    /// </summary>
    public void VouchAsItStands()
    {
        var voucher = _voucher ??= new DrawStamp();
        voucher.Clear();
        voucher.AddVersion(this, _drawVersion);
        _vouchedVersion = _drawVersion;
    }

    /// <summary>
    /// Notes a draw, clear or image write that is about to happen, after which a read resolves the samples or makes the mipmaps
    /// again. Copies that still wait for what the texture holds, or that the texture itself waits for, are made first.
    /// </summary>
    internal void MarkDrawn()
    {
        FinishResolve();
        FinishWaitingCopies();
        _drawnSinceRead = true;
        Change();
    }

    /// <summary>
    /// Makes the texture a copy of what a multisampled texture of its size and format holds now, averaged later.
    /// </summary>
    internal void ResolveLater(RenderTexture multisampled)
    {
        ForgetResolve();
        _resolvesFrom = multisampled;
        (multisampled._waitingCopies ??= []).Add(this);
        _drawnSinceRead = true;
        Change();

        // The average of vouched samples is vouched for too, by what they were drawn with and how they were held.
        if (multisampled.Voucher is not null)
        {
            StampCopy(_voucher ??= new DrawStamp(), multisampled);
            _vouchedVersion = _drawVersion;
        }
    }

    /// <summary>Whether the texture is vouched to hold already what a copy of the vouched samples would give; the scratch stamp
    /// is left empty.</summary>
    internal bool HoldsCopyOf(RenderTexture multisampled, DrawStamp scratch)
    {
        if (Voucher is not { } held || multisampled.Voucher is null)
        {
            return false;
        }

        StampCopy(scratch, multisampled);
        var holds = held.Matches(scratch);
        scratch.Clear();
        return holds;
    }

    /// <summary>Averages the samples that the texture waits for, if it does.</summary>
    internal void FinishResolve()
    {
        if (_resolvesFrom is not { } source)
        {
            return;
        }

        ForgetResolve();
        if (source.IsResident)
        {
            Graphics.Device.Resolve(source.Prepare(), Prepare());
        }
        else
        {
            Change();
        }
    }

    /// <summary>Leaves a copy that waits for its samples without them, as a texture handed out again from a pool is.</summary>
    internal void ForgetResolve()
    {
        _resolvesFrom?._waitingCopies!.Remove(this);
        _resolvesFrom = null;
    }

    /// <summary>Gives up the samples that the texture waits for, so that it no longer holds what was vouched for.</summary>
    internal void AbandonResolve()
    {
        if (_resolvesFrom is not null)
        {
            ForgetResolve();
            Change();
        }
    }

    private static void StampCopy(DrawStamp stamp, RenderTexture multisampled)
    {
        stamp.Clear();
        stamp.AddTexture(multisampled);
    }

    private void FinishWaitingCopies()
    {
        while (_waitingCopies is [.., var copy])
        {
            copy.FinishResolve();
        }
    }

    /// <summary>What shaders sample and copies read: the resolved twin of a multisampled texture, with fresh mipmaps.</summary>
    internal override IDeviceTexture PrepareForReading()
    {
        FinishResolve();
        var texture = Prepare();
        if (IsMultisampled)
        {
            var twin = _resolved.Current;
            if (twin is null)
            {
                _resolved = new(twin = CreateOnDevice(Shape with { Samples = 1, Mipmaps = false }));
                twin.SetSampling(FilterMode, WrapMode);
                _drawnSinceRead = true;
            }

            if (_drawnSinceRead)
            {
                Graphics.Device.Resolve(texture, twin);
            }

            texture = twin;
        }
        else if (_drawnSinceRead && _mipmaps && _autoGenerateMips)
        {
            texture.GenerateMipmaps();
        }

        _drawnSinceRead = false;
        return texture;
    }

    /// <summary>A texture made anew on a device holds nothing of what was vouched for.</summary>
    private protected override void Refresh(IDeviceTexture texture, bool isNew)
    {
        if (isNew)
        {
            Change();
        }
    }

    private protected override void ReleaseFromDevice()
    {
        // Its copies get what it holds before it goes; what it waited for is lost with its own content.
        ForgetResolve();
        FinishWaitingCopies();
        Change();
        base.ReleaseFromDevice();
        _depthBuffer.Release();
        _resolved.Release();
    }

    /// <summary>Notes that the content may differ from what was vouched for, whose stamp then lets go of what it names.</summary>
    private void Change()
    {
        if (_vouchedVersion == _drawVersion)
        {
            _voucher?.Clear();
        }

        _drawVersion++;
    }

    private void Validate()
    {
        CheckSize(_width, _height);
        if (Format == TextureFormat.None || _colorFormat.IsDepth()
            || (_depthFormat != TextureFormat.None && !_depthFormat.IsDepth()))
        {
            throw new ArgumentException($"A render texture cannot have colour {_colorFormat} with depth {_depthFormat}.");
        }

        var slices = _dimension is TextureDimension.Tex2DArray or TextureDimension.Tex3D ? _volumeDepth : 1;
        if (_volumeDepth < 1 || _volumeDepth != slices || (_dimension == TextureDimension.Cube && _width != _height))
        {
            throw new ArgumentException(
                $"A {_dimension} render texture cannot be {_width}x{_height} with volume depth {_volumeDepth}.");
        }

        if (_samples is not (1 or MultisampleCount))
        {
            throw new ArgumentException($"A render texture has 1 or {MultisampleCount} samples, not {_samples}.");
        }

        if (IsMultisampled && (_dimension != TextureDimension.Tex2D || _mipmaps || _randomWrite))
        {
            throw new ArgumentException("A multisampled render texture is a plain 2D texture without mipmaps or random write.");
        }
    }
}
