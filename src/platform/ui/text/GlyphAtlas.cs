using SkiaSharp;

namespace Lumwick.Platform.UI;

/// <summary>Where a glyph lies: in pixels from the pen on the baseline, and in the atlas.</summary>
internal readonly record struct AtlasGlyph(Rect Pixels, Rect Uv);

/// <summary>
/// One texture with the glyphs of all texts, packed in rows. When it is full it starts over, larger while it may, and the texts
/// that are still shown put their glyphs in again.
/// </summary>
internal sealed class GlyphAtlas
{
    /// <summary>Larger text is magnified.</summary>
    public const int MaxPixelSize = 192;

    private const int FirstSide = 512;
    private const int MaxSide = 4096;

    // Empty texels around a glyph, so that filtering takes nothing from its neighbours.
    private const int Margin = 2;

    private static GlyphAtlas? _shared;

    private readonly Dictionary<(FontGlyph Glyph, int PixelSize, bool Bold), AtlasGlyph> _glyphs = [];
    private Vector2Int _pen;
    private int _rowHeight;

    static GlyphAtlas() => Engine.Stopped += () =>
    {
        _shared?.Texture.DestroyNow();
        _shared = null;
    };

    private GlyphAtlas() => Blank();

    public static GlyphAtlas Shared => _shared ??= new GlyphAtlas();

    /// <summary>Changes whenever the texture coordinates handed out so far have become void.</summary>
    public static int Generation { get; private set; }

    public Texture2D Texture { get; } = new(FirstSide, FirstSide) { Name = "Glyphs" };

    public AtlasGlyph Get(FontGlyph glyph, int pixelSize, bool bold)
    {
        if (!_glyphs.TryGetValue((glyph, pixelSize, bold), out var placed))
            _glyphs[(glyph, pixelSize, bold)] = placed = Add(glyph, pixelSize, bold);

        return placed;
    }

    private AtlasGlyph Add(FontGlyph glyph, int pixelSize, bool bold)
    {
        using var font = Font.CreateSized(glyph.Face, pixelSize);
        font.Embolden = bold;
        font.MeasureText([glyph.Id], out var bounds);
        var box = SKRectI.Ceiling(bounds, outwards: true);
        box.Inflate(Margin, Margin);

        using var bitmap = new SKBitmap(new SKImageInfo(box.Width, box.Height, SKColorType.Alpha8));
        using var canvas = new SKCanvas(bitmap);
        using var paint = new SKPaint { IsAntialias = true };
        using var outline = font.GetGlyphPath(glyph.Id) ?? new SKPath();
        canvas.Clear();
        canvas.Translate(-box.Left, -box.Top);
        canvas.DrawPath(outline, paint);

        var corner = Reserve(box.Width, box.Height);
        Copy(bitmap, corner);
        var size = new Vector2(box.Width, box.Height);
        var uv = new Rect(new Vector2(corner.x, corner.y) / Texture.Width, size / Texture.Width);
        return new AtlasGlyph(new Rect(new Vector2(box.Left, -box.Bottom), size), uv);
    }

    private Vector2Int Reserve(int width, int height)
    {
        if (_pen.x + width > Texture.Width)
            (_pen, _rowHeight) = (new Vector2Int(0, _pen.y + _rowHeight), 0);

        if (_pen.y + height > Texture.Height || width > Texture.Width)
            StartOver(Math.Min(Texture.Width * 2, MaxSide));

        var corner = _pen;
        _pen.x += width;
        _rowHeight = Math.Max(_rowHeight, height);
        return corner;
    }

    private void Copy(SKBitmap coverage, Vector2Int corner)
    {
        var texels = Texture.EditPixels<Color32>();
        var source = coverage.GetPixelSpan();
        var (width, height, stride) = (coverage.Width, coverage.Height, coverage.RowBytes);
        for (var y = 0; y < height; y++)
        {
            var row = texels[((corner.y + height - 1 - y) * Texture.Width + corner.x)..];
            for (var x = 0; x < width; x++)
                row[x].a = source[y * stride + x];
        }
    }

    private void StartOver(int side)
    {
        Texture.Resize(side, side);
        Blank();
        _glyphs.Clear();
        (_pen, _rowHeight) = (default, 0);
        Generation++;
    }

    // White, so that filtering gives the letters no dark rim.
    private void Blank() => Texture.EditPixels<Color32>().Fill(Color.White.WithAlpha(0));
}
