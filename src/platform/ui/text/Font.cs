using System.Text;
using SkiaSharp;

namespace Lumwick.Platform.UI;

/// <summary>A typeface. Characters that it lacks are taken from the system's fonts. Its measures are for a size of 1.</summary>
public sealed class Font : EngineObject
{
    private const float MeasuringSize = 256;

    private static readonly string[] SystemFontFiles =
    [
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    private static readonly SKTypeface[] SystemFaces =
        [.. SystemFontFiles.Where(File.Exists).Select(file => SKTypeface.FromFile(file))];

    private readonly SKTypeface[] _faces;
    private readonly Dictionary<Rune, FontGlyph> _glyphs = [];

    private Font(string name, SKTypeface[] faces)
    {
        Name = name;
        _faces = faces;
        using var font = CreateSized(faces[0], MeasuringSize);
        Ascent = -font.Metrics.Ascent / MeasuringSize;
        LineHeight = font.Spacing / MeasuringSize;
    }

    /// <summary>The system's font, with Chinese and Latin letters.</summary>
    public static Font Default => field ??= SystemFaces.Length > 0
        ? new Font(nameof(Default), SystemFaces)
        : throw new FileNotFoundException("No system font is installed.", SystemFontFiles[0]);

    /// <summary>From the top of a line down to its baseline.</summary>
    public float Ascent { get; }

    public float LineHeight { get; }

    /// <summary>Reads a TrueType or OpenType file.</summary>
    public static Font Decode(string name, byte[] file)
    {
        using var data = SKData.CreateCopy(file);
        var face = SKTypeface.FromData(data) ?? throw new InvalidDataException($"The font '{name}' cannot be decoded.");
        return new Font(name, [face, .. SystemFaces]);
    }

    // Unhinted, so that a text has the same proportions at every scale of the canvas.
    internal static SKFont CreateSized(SKTypeface face, float size) =>
        new(face, size) { Hinting = SKFontHinting.None, LinearMetrics = true, Subpixel = true };

    internal float AdvanceOf(Rune rune) => GlyphOf(rune).Advance;

    internal FontGlyph GlyphOf(Rune rune)
    {
        if (!_glyphs.TryGetValue(rune, out var glyph))
            _glyphs[rune] = glyph = Find(Rune.IsControl(rune) ? ' ' : rune.Value);

        return glyph;
    }

    private FontGlyph Find(int codePoint)
    {
        var face = _faces.FirstOrDefault(candidate => Covers(candidate, codePoint), _faces[0]);
        using var font = CreateSized(face, MeasuringSize);
        var id = font.GetGlyph(codePoint);
        return new FontGlyph(face, id, font.MeasureText([id]) / MeasuringSize);
    }

    private static bool Covers(SKTypeface face, int codePoint)
    {
        using var font = new SKFont(face);
        return font.ContainsGlyph(codePoint);
    }
}

internal readonly record struct FontGlyph(SKTypeface Face, ushort Id, float Advance);
