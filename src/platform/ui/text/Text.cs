using System.Text;

namespace Lumwick.Platform.UI;

/// <summary>Shows text. Sizes are in units of the canvas; the letters are drawn at the size they have on the screen.</summary>
public class Text : Graphic, ILayoutElement
{
    private const float DefaultSize = 24;

    // Only one text is laid out at a time, and nothing keeps the result.
    private static readonly TextLayout Layout = new();

    private (float PixelsPerUnit, int AtlasGeneration) _drawnWith;

    [Authored]
    public string Content { get; set => Change(ref field, value ?? ""); } = "";

    /// <summary>Null for the system's font.</summary>
    [Authored]
    public Font? Font { get; set => Change(ref field, value); }

    [Authored]
    public float FontSize { get; set => Change(ref field, value); } = DefaultSize;

    [Authored]
    public bool Bold { get; set => Change(ref field, value); }

    [Authored]
    public Alignment Alignment { get; set => Change(ref field, value); }

    /// <summary>A factor on the font's line height.</summary>
    [Authored]
    public float LineSpacing { get; set => Change(ref field, value); } = 1;

    /// <summary>Whether lines break at the width of the rectangle.</summary>
    [Authored]
    public bool Wrap { get; set => Change(ref field, value); } = true;

    /// <summary>Whether <c>&lt;b&gt;</c> and <c>&lt;color=#rrggbb&gt;</c> tags are obeyed.</summary>
    [Authored]
    public bool RichText { get; set => Change(ref field, value); } = true;

    /// <summary>The width that the text needs if no line wraps.</summary>
    public float PreferredWidth => MeasureWidth(Content);

    /// <summary>The height that the text needs at the width of the rectangle.</summary>
    public float PreferredHeight
    {
        get
        {
            Arrange();
            return ArrangedHeight;
        }
    }

    public override Texture? MainTexture => GlyphAtlas.Shared.Texture;

    internal Font FontInUse => Font.IfAlive() ?? Font.Default;

    private float LineHeight => FontInUse.LineHeight * FontSize;

    private float ArrangedHeight => LineHeight * (1 + (Layout.Lines.Count - 1) * LineSpacing);

    /// <summary>The width that another text would need in this style, if no line wraps.</summary>
    public float MeasureWidth(string text)
    {
        Layout.Arrange(text, this, float.PositiveInfinity);
        return Layout.Width;
    }

    public virtual LayoutSize Measure(Axis axis) => new(0, axis == Axis.Horizontal ? PreferredWidth : PreferredHeight);

    /// <summary>The line, one line high and without width, before the character at an index of <see cref="Content"/>.</summary>
    internal Rect CaretBefore(int index)
    {
        Arrange();
        var rune = Layout.Runes.FindIndex(styled => styled.Index >= index) is >= 0 and var found ? found : Layout.Runes.Count;
        var line = Layout.Lines.FindLastIndex(candidate => candidate.Start <= rune);
        var top = TopLeftOf(line);
        for (var i = Layout.Lines[line].Start; i < rune; i++)
            top.x += Layout.Advances[i];

        return new Rect(top.x, top.y - LineHeight, 0, LineHeight);
    }

    /// <summary>The index of the gap in the first line that is nearest to a local x.</summary>
    internal int IndexAt(float x)
    {
        Arrange();
        var pen = TopLeftOf(0).x;
        for (var i = 0; i < Layout.Lines[0].End; pen += Layout.Advances[i++])
        {
            if (x < pen + Layout.Advances[i] / 2)
                return Layout.Runes[i].Index;
        }

        return Content.Length;
    }

    internal override void RefreshMesh(float pixelsPerUnit)
    {
        var drawWith = (pixelsPerUnit, GlyphAtlas.Generation);
        if (_drawnWith != drawWith)
            MarkMeshDirty();

        _drawnWith = drawWith;
        base.RefreshMesh(pixelsPerUnit);
    }

    protected override void PopulateMesh(UIMesh mesh)
    {
        if (FontSize <= 0)
            return;

        Arrange();
        for (var line = 0; line < Layout.Lines.Count; line++)
        {
            var pen = TopLeftOf(line) + Vector2.Down * (FontInUse.Ascent * FontSize);
            for (var i = Layout.Lines[line].Start; i < Layout.Lines[line].End; i++)
            {
                AddGlyph(mesh, Layout.Runes[i], pen);
                pen.x += Layout.Advances[i];
            }
        }
    }

    private void Arrange() => Layout.Arrange(Content, this, Wrap ? RectTransform.Rect.width : float.PositiveInfinity);

    private Vector2 TopLeftOf(int line)
    {
        var rect = RectTransform.Rect;
        return new Vector2(
            rect.XMin + (rect.width - Layout.Lines[line].Width) * Alignment.Share(Axis.Horizontal),
            rect.YMax - (rect.height - ArrangedHeight) * Alignment.Share(Axis.Vertical) - line * LineHeight * LineSpacing);
    }

    private void AddGlyph(UIMesh mesh, StyledRune styled, Vector2 pen)
    {
        if (Rune.IsWhiteSpace(styled.Rune))
            return;

        var scale = _drawnWith.PixelsPerUnit;
        var pixelSize = Math.Clamp(Scalar.RoundToInt(FontSize * scale), 1, GlyphAtlas.MaxPixelSize);
        var (pixels, uv) = GlyphAtlas.Shared.Get(FontInUse.GlyphOf(styled.Rune), pixelSize, styled.Bold);
        var unitsPerTexel = FontSize / pixelSize;
        var onPixel = new Vector2(MathF.Round(pen.x * scale), MathF.Round(pen.y * scale)) / scale;
        var color = styled.Color is { } tagged ? tagged.WithAlpha(tagged.a * Color.a) : Color;
        mesh.AddQuad(new Rect(onPixel + pixels.position * unitsPerTexel, pixels.size * unitsPerTexel), color, uv);
    }
}
