using System.Buffers.Binary;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// What a window showed, read from the X server's dump of it; coordinates count from the top left. A pixel is read from the
/// dump when it is asked for, so that a look at a few points of a large window is quick even on a busy machine.
/// </summary>
internal sealed class WindowPicture
{
    private const int HeaderFields = 25;
    private const int ColourEntrySize = 12;

    private readonly byte[] _dump;
    private readonly int _start;
    private readonly int _bytesPerLine;
    private readonly bool _littleEndian;
    private readonly (uint Red, uint Green, uint Blue) _masks;

    private WindowPicture(byte[] dump, int start, int width, int height, int bytesPerLine, bool littleEndian, (uint, uint, uint) masks) =>
        (_dump, _start, Width, Height, _bytesPerLine, _littleEndian, _masks) = (dump, start, width, height, bytesPerLine, littleEndian, masks);

    public int Width { get; }

    public int Height { get; }

    public static WindowPicture Take(VirtualScreen screen, string window) => Parse(screen.Run("xwd", $"-silent -id {window}"));

    /// <summary>Reads a true-colour dump with 32 bits a pixel, which is what a 24-bit virtual screen gives.</summary>
    public static WindowPicture Parse(byte[] dump)
    {
        Span<uint> header = stackalloc uint[HeaderFields];
        for (var i = 0; i < HeaderFields; i++)
            header[i] = BinaryPrimitives.ReadUInt32BigEndian(dump.AsSpan(i * 4));

        var (headerSize, width, height, byteOrder, bitsPerPixel, bytesPerLine) =
            ((int)header[0], (int)header[4], (int)header[5], header[7], header[11], (int)header[12]);
        var (redMask, greenMask, blueMask, colours) = (header[14], header[15], header[16], (int)header[19]);
        if (bitsPerPixel != 32)
            throw new InvalidDataException($"The window dump has {bitsPerPixel} bits a pixel; only 32 are read.");

        var start = headerSize + colours * ColourEntrySize;
        if (dump.Length < start + (long)bytesPerLine * height)
            throw new InvalidDataException($"The window dump of {width} x {height} pixels ends after {dump.Length} bytes.");

        return new WindowPicture(dump, start, width, height, bytesPerLine, byteOrder == 0, (redMask, greenMask, blueMask));
    }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var value = Word(x, y);
            return (Channel(value, _masks.Red), Channel(value, _masks.Green), Channel(value, _masks.Blue));
        }
    }

    /// <summary>Writes the picture as a PNG file, scaled to the given width.</summary>
    public void Save(string path, int width)
    {
        var pixels = new SkiaSharp.SKColor[Width * Height];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var (r, g, b) = this[x, y];
                pixels[y * Width + x] = new SkiaSharp.SKColor(r, g, b);
            }
        }

        using var bitmap = new SkiaSharp.SKBitmap(Width, Height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Opaque);
        bitmap.Pixels = pixels;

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

    /// <summary>Whether any pixel of an area differs at all between two pictures of one window, as the next frame's do.</summary>
    public bool ChangedIn(WindowPicture other, int left, int top, int width, int height)
    {
        for (var y = top; y < top + height; y++)
        {
            if (!_dump.AsSpan(_start + y * _bytesPerLine + left * 4, width * 4)
                    .SequenceEqual(other._dump.AsSpan(other._start + y * other._bytesPerLine + left * 4, width * 4)))
                return true;
        }

        return false;
    }

    /// <summary>The share of the pixels of an area that differ clearly between two pictures.</summary>
    public double DifferenceIn(WindowPicture other, int left, int top, int width, int height)
    {
        var differing = 0;
        for (var y = top; y < top + height; y++)
        {
            for (var x = left; x < left + width; x++)
            {
                // Most pixels of two pictures of one window are the same words of the dump, which need no colours.
                if (Word(x, y) == other.Word(x, y) && _masks == other._masks)
                    continue;

                var (a, b) = (this[x, y], other[x, y]);
                if (Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > 48)
                    differing++;
            }
        }

        return differing / (double)(width * height);
    }

    private uint Word(int x, int y)
    {
        var word = _dump.AsSpan(_start + y * _bytesPerLine + x * 4, 4);
        return _littleEndian ? BinaryPrimitives.ReadUInt32LittleEndian(word) : BinaryPrimitives.ReadUInt32BigEndian(word);
    }

    private static byte Channel(uint value, uint mask) =>
        mask == 0 ? (byte)0 : (byte)((value & mask) >> System.Numerics.BitOperations.TrailingZeroCount(mask));
}
