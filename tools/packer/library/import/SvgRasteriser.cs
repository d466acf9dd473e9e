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

        using var png = bitmap.Encode(SKEncodedImageFormat.Png, PngQuality);
        return png.ToArray();
    }

    private static int Pixels(float side) => side is >= 1 and <= MaxSide
        ? (int)MathF.Ceiling(side)
        : throw new InvalidDataException($"Its width and height must be from 1 to {MaxSide} pixels.");
}
