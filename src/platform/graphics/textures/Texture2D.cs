using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>
/// A texture whose pixels are kept in memory, bottom row first. Changes reach the device when it is next drawn.
/// </summary>
public sealed class Texture2D : Texture, IValidated
{
    [Authored] private TextureFormat _format;
    [Authored] private bool _mipmaps;
    [Authored] private int _width;
    [Authored] private int _height;
    [Authored] private byte[] _pixels = [];

    /// <summary>For files: the picture to take, so that it can be given other sampling settings.</summary>
    [Authored] private Texture2D? _image;

    private bool _changed;

    /// <summary>
    /// A transparent texture in one of the formats Rgba8, Alpha8, R8, RFloat, RgFloat, RgbaFloat and R32UInt; Argb4444 is
    /// kept as Rgba8.
    /// </summary>
    public Texture2D(int width, int height, TextureFormat format = TextureFormat.Rgba8, bool mipmaps = false)
    {
        (_format, _mipmaps) = (format == TextureFormat.Argb4444 ? TextureFormat.Rgba8 : format, mipmaps);
        Resize(width, height);
    }

    private Texture2D()
        : this(1, 1)
    {
    }

    /// <summary>One white pixel: what a shader samples where it was given no texture.</summary>
    public static Texture2D White => field.IsAlive() ? field : field = Solid("White", Color.White);

    public static Texture2D Black => field.IsAlive() ? field : field = Solid("Black", Color.Black);

    public override int Width => _width;

    public override int Height => _height;

    public override TextureFormat Format => _format;

    public override bool HasMipmaps => _mipmaps;

    /// <summary>Grows with every change of the pixels or the size, so that what is made from them can tell it is stale.</summary>
    public int ContentVersion { get; private set; }

    private int BytesPerPixel => _format switch
    {
        TextureFormat.Alpha8 or TextureFormat.R8 or TextureFormat.Rgba8 or TextureFormat.RFloat or TextureFormat.RgFloat
            or TextureFormat.RgbaFloat or TextureFormat.R32UInt => _format.BytesPerPixel(),
        _ => throw new NotSupportedException($"Only a render texture can have the format {_format}."),
    };

    /// <summary>Decodes a PNG or JPEG file.</summary>
    /// <exception cref="InvalidDataException">The bytes are no complete image; the message gives the name.</exception>
    public static Texture2D Decode(ReadOnlySpan<byte> file, string name, bool mipmaps = false)
    {
        var (width, height, pixels) = ImageCodec.Decode(file, name);
        return new Texture2D { Name = name, _mipmaps = mipmaps, _width = width, _height = height, _pixels = pixels };
    }

    public byte[] EncodePng() => ImageCodec.EncodePng(_width, _height, MemoryMarshal.AsBytes(GetPixels().AsSpan()));

    /// <summary>Changes the size and makes every pixel transparent.</summary>
    public void Resize(int width, int height)
    {
        CheckSize(width, height);
        _pixels = new byte[checked(width * height * BytesPerPixel)];
        (_width, _height) = (width, height);
        ContentVersion++;
        ReleaseFromDevice();
    }

    /// <summary>The pixels themselves, to be written before the next draw: bytes or colours, as the format has them.</summary>
    public Span<T> EditPixels<T>()
        where T : unmanaged
    {
        _changed = true;
        ContentVersion++;
        return MemoryMarshal.Cast<byte, T>(_pixels.AsSpan());
    }

    /// <summary>Coordinates outside the texture read its nearest edge.</summary>
    public Color GetPixel(int x, int y) => Read(Math.Clamp(y, 0, _height - 1) * _width + Math.Clamp(x, 0, _width - 1));

    public void SetPixel(int x, int y, Color color)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)x, (uint)_width, nameof(x));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)y, (uint)_height, nameof(y));
        Write(y * _width + x, color);
    }

    public Color32[] GetPixels()
    {
        var pixels = new Color32[_width * _height];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = Read(i);
        }

        return pixels;
    }

    public void SetPixels(ReadOnlySpan<Color32> pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(pixels.Length, _width * _height, nameof(pixels));
        for (var i = 0; i < pixels.Length; i++)
        {
            Write(i, pixels[i]);
        }
    }

    void IValidated.OnValidate()
    {
        if (_image is { } image)
        {
            (_format, _width, _height, _pixels, _image) = (image._format, image._width, image._height, [.. image._pixels], null);
        }

        ContentVersion++;
        CheckSize(_width, _height);
    }

    private protected override void Refresh(IDeviceTexture texture, bool isNew)
    {
        if (!isNew && !_changed)
        {
            return;
        }

        if (_pixels.Length != (long)_width * _height * BytesPerPixel)
        {
            throw new InvalidDataException(
                $"Texture '{Name}' has {_pixels.Length} bytes, which is not {_width}x{_height} {_format}.");
        }

        _changed = false;
        texture.SetPixels(_pixels);
        texture.GenerateMipmaps();
    }

    private static Texture2D Solid(string name, Color color)
    {
        var texture = new Texture2D(1, 1) { Name = name };
        texture.SetPixel(0, 0, color);
        return texture;
    }

    private Color Read(int index) => _format switch
    {
        TextureFormat.Alpha8 => new Color32(byte.MaxValue, byte.MaxValue, byte.MaxValue, _pixels[index]),
        TextureFormat.R8 => new Color32(_pixels[index], 0, 0, byte.MaxValue),
        TextureFormat.Rgba8 => MemoryMarshal.Cast<byte, Color32>(_pixels)[index],
        TextureFormat.RFloat => new Color(MemoryMarshal.Cast<byte, float>(_pixels)[index], 0, 0),
        TextureFormat.RgFloat => ReadRg(index),
        TextureFormat.R32UInt => new Color(MemoryMarshal.Cast<byte, uint>(_pixels)[index], 0, 0),
        _ => MemoryMarshal.Cast<byte, Color>(_pixels)[index],
    };

    private Color ReadRg(int index)
    {
        var value = MemoryMarshal.Cast<byte, Vector2>(_pixels)[index];
        return new Color(value.x, value.y, 0);
    }

    private void Write(int index, Color color)
    {
        switch (_format)
        {
            case TextureFormat.Alpha8:
                EditPixels<byte>()[index] = ((Color32)color).a;
                break;
            case TextureFormat.R8:
                EditPixels<byte>()[index] = ((Color32)color).r;
                break;
            case TextureFormat.Rgba8:
                EditPixels<Color32>()[index] = color;
                break;
            case TextureFormat.RFloat:
                EditPixels<float>()[index] = color.r;
                break;
            case TextureFormat.RgFloat:
                EditPixels<Vector2>()[index] = new Vector2(color.r, color.g);
                break;
            case TextureFormat.R32UInt:
                EditPixels<uint>()[index] = (uint)Math.Max(0, color.r);
                break;
            default:
                EditPixels<Color>()[index] = color;
                break;
        }
    }
}
