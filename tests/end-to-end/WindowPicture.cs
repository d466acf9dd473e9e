using System.Buffers.Binary;

namespace Orvu.EndToEnd.Tests;

/// <summary>What a window showed, read from the X server's dump of it; coordinates count from the top left.</summary>
internal sealed class WindowPicture
{
    private const int HeaderFields = 25;
    private const int ColourEntrySize = 12;

    private readonly (byte R, byte G, byte B)[] _pixels;

    private WindowPicture(int width, int height, (byte, byte, byte)[] pixels) =>
        (Width, Height, _pixels) = (width, height, pixels);

    public int Width { get; }

    public int Height { get; }

    public static WindowPicture Take(VirtualScreen screen, string window) => Parse(screen.Run("xwd", $"-silent -id {window}"));

    /// <summary>Reads a true-colour dump with 32 bits a pixel, which is what a 24-bit virtual screen gives.</summary>
    public static WindowPicture Parse(ReadOnlySpan<byte> dump)
    {
        Span<uint> header = stackalloc uint[HeaderFields];
        for (var i = 0; i < HeaderFields; i++)
            header[i] = BinaryPrimitives.ReadUInt32BigEndian(dump[(i * 4)..]);

        var (headerSize, width, height, byteOrder, bitsPerPixel, bytesPerLine) =
            ((int)header[0], (int)header[4], (int)header[5], header[7], header[11], (int)header[12]);
        var (redMask, greenMask, blueMask, colours) = (header[14], header[15], header[16], (int)header[19]);
        if (bitsPerPixel != 32)
            throw new InvalidDataException($"The window dump has {bitsPerPixel} bits a pixel; only 32 are read.");

        var data = dump[(headerSize + colours * ColourEntrySize)..];
        var pixels = new (byte, byte, byte)[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var word = data.Slice(y * bytesPerLine + x * 4, 4);
                var value = byteOrder == 0
                    ? BinaryPrimitives.ReadUInt32LittleEndian(word)
                    : BinaryPrimitives.ReadUInt32BigEndian(word);
                pixels[y * width + x] = (Channel(value, redMask), Channel(value, greenMask), Channel(value, blueMask));
            }
        }

        return new WindowPicture(width, height, pixels);
    }

    public (byte R, byte G, byte B) this[int x, int y] => _pixels[y * Width + x];

    /// <summary>Writes the picture as a PNG file, scaled to the given width.</summary>
    public void Save(string path, int width)
    {
        using var bitmap = new SkiaSharp.SKBitmap(Width, Height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Opaque);
        bitmap.Pixels = Array.ConvertAll(_pixels, pixel => new SkiaSharp.SKColor(pixel.R, pixel.G, pixel.B));

        var height = (int)Math.Round(Height * (double)width / Width);
        using var scaled = bitmap.Resize(new SkiaSharp.SKImageInfo(width, height), new SkiaSharp.SKSamplingOptions(SkiaSharp.SKCubicResampler.Mitchell));
        using var png = scaled.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, png.ToArray());
    }

    /// <summary>Whether the pixel is within a small distance of that colour in every channel.</summary>
    public bool Shows(int x, int y, (byte R, byte G, byte B) colour, int tolerance = 40)
    {
        var (r, g, b) = this[x, y];
        return Math.Abs(r - colour.R) <= tolerance && Math.Abs(g - colour.G) <= tolerance && Math.Abs(b - colour.B) <= tolerance;
    }

    /// <summary>The share of the pixels of an area that differ clearly between two pictures.</summary>
    public double DifferenceIn(WindowPicture other, int left, int top, int width, int height)
    {
        var differing = 0;
        for (var y = top; y < top + height; y++)
        {
            for (var x = left; x < left + width; x++)
            {
                var (a, b) = (this[x, y], other[x, y]);
                if (Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > 48)
                    differing++;
            }
        }

        return differing / (double)(width * height);
    }

    private static byte Channel(uint value, uint mask) =>
        mask == 0 ? (byte)0 : (byte)((value & mask) >> System.Numerics.BitOperations.TrailingZeroCount(mask));
}
