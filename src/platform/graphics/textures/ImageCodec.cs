using System.Runtime.InteropServices;
using SkiaSharp;

namespace Lumwick.Platform;

/// <summary>Converts between image files and RGBA bytes with straight alpha, bottom row first.</summary>
internal static class ImageCodec
{
    /// <summary>
    /// The most pixels of one image: an 8192-pixel square, the largest texture that the phones the app runs on take, and
    /// 256 MB of RGBA. The pixels are allocated from the header's size before any of them is read, so without this bound a
    /// damaged or hostile file of a few bytes would cost a gigabyte.
    /// </summary>
    public const int MostPixels = 8192 * 8192;

    public static (int Width, int Height, byte[] Pixels) Decode(ReadOnlySpan<byte> file, string name)
    {
        using var data = SKData.CreateCopy(file);
        using var codec = SKCodec.Create(data) ?? throw new InvalidDataException($"{name}: not a PNG or JPEG image.");
        var info = Describe(codec.Info.Width, codec.Info.Height);
        if (Math.Max(info.Width, info.Height) > Texture.MaxSize)
        {
            throw new InvalidDataException($"{name}: {info.Width}x{info.Height} is more than {Texture.MaxSize} pixels a side.");
        }

        if ((long)info.Width * info.Height > MostPixels)
        {
            throw new InvalidDataException($"{name}: {info.Width}x{info.Height} is more than {MostPixels:N0} pixels.");
        }

        var pixels = new byte[info.BytesSize];
        if (codec.GetPixels(info, pixels) is not SKCodecResult.Success and var result)
        {
            throw new InvalidDataException($"{name}: the image is damaged ({result}).");
        }

        FlipRows(pixels, info.Width);
        return (info.Width, info.Height, pixels);
    }

    public static byte[] EncodePng(int width, int height, ReadOnlySpan<byte> pixels)
    {
        using var bitmap = new SKBitmap(Describe(width, height));
        pixels.CopyTo(bitmap.GetPixelSpan());
        FlipRows(bitmap.GetPixelSpan(), width);
        using var file = bitmap.Encode(SKEncodedImageFormat.Png, quality: 100);
        return file.ToArray();
    }

    private static SKImageInfo Describe(int width, int height) => new(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);

    private static void FlipRows(Span<byte> bytes, int width)
    {
        // Reversing everything turns the picture round; reversing each row again leaves it upside down only.
        var pixels = MemoryMarshal.Cast<byte, uint>(bytes);
        pixels.Reverse();
        for (var start = 0; start < pixels.Length; start += width)
        {
            pixels.Slice(start, width).Reverse();
        }
    }
}
