/*
 * Renders SVG bytes to PNG bytes in memory, keeping nothing between calls. ToPng parses the
 * drawing and hands the picture to Draw, which paints it, converts it to straight alpha, lets
 * SpreadEdgeColors tint the clear pixels and encodes the result. Any failure on that path, a size
 * refused by Pixels included, leaves as an AuthoredDataException that carries the drawing's path.
 */
using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;

namespace Orvu.Packer;

/// <summary>Draws an SVG file at the width and height that it states.</summary>
internal static class SvgRasteriser
{
    public const string Extension = ".svg";

    private const int MaxSide = 8192;
    private const int PngQuality = 100;

    public static byte[] ToPng(string path, byte[] drawing)
    {
        try
        {
            using var svg = new SKSvg();
            return Draw(svg.Load(new MemoryStream(drawing)) ?? throw new InvalidDataException("It is no SVG drawing."));
        }
        catch (Exception failure)
        {
            throw new AuthoredDataException(path, "", failure.Message, failure);
        }
    }

    private static byte[] Draw(SKPicture picture)
    {
        var size = picture.CullRect.Size;
        using var bitmap = new SKBitmap(Pixels(size.Width), Pixels(size.Height), SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawPicture(picture);
        }

        // The canvas paints with premultiplied alpha, where a clear pixel can hold no colour. The
        // copy to straight alpha must therefore come before the spreading.
        using var straight = new SKBitmap(bitmap.Info.WithAlphaType(SKAlphaType.Unpremul));
        using (var pixels = bitmap.PeekPixels())
            pixels.ReadPixels(straight.Info, straight.GetPixels(), straight.RowBytes);

        SpreadEdgeColors(MemoryMarshal.Cast<byte, Color32>(straight.GetPixelSpan()), straight.Width);
        using var png = straight.Encode(SKEncodedImageFormat.Png, PngQuality);
        return png.ToArray();
    }

    /// <summary>Clear pixels take the colour of a visible one nearby. Filtering would otherwise blend edges with black.</summary>
    private static void SpreadEdgeColors(Span<Color32> pixels, int width)
    {
        var height = pixels.Length / width;
        for (var index = 0; index < pixels.Length; index++)
        {
            // A tinted pixel keeps alpha 0, so it is skipped here when its turn comes and colour
            // travels one pixel at most. Where several visible pixels touch a clear one, the last
            // in row order wins.
            if (pixels[index].a == 0)
                continue;

            var (row, column) = Math.DivRem(index, width);
            for (var y = Math.Max(row - 1, 0); y <= Math.Min(row + 1, height - 1); y++)
            {
                for (var x = Math.Max(column - 1, 0); x <= Math.Min(column + 1, width - 1); x++)
                {
                    if (pixels[y * width + x].a == 0)
                        pixels[y * width + x] = pixels[index] with { a = 0 };
                }
            }
        }
    }

    /// <summary>
    /// Rounds up so that a fraction at the edge is not cut off: 20.2 gives 21. The limits apply
    /// before rounding, so 0.5 and 8192.5 are both refused, as is NaN.
    /// </summary>
    private static int Pixels(float side) => side is >= 1 and <= MaxSide
        ? (int)MathF.Ceiling(side)
        : throw new InvalidDataException($"Its width and height must be from 1 to {MaxSide} pixels.");
}
