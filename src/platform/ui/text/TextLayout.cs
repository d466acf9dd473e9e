/*
 * Turns tagged text into runes, their advances and the ranges of runes that form lines. Arrange
 * parses and measures first, then has EndOfLine find each break and AddLine record the line, whose
 * end is where the next one starts. Each call refills the same lists, so a caller must read them
 * before the next Arrange.
 */
using System.Text;

namespace Lumwick.Platform.UI;

/// <summary>The runes from <paramref name="Start"/> up to <paramref name="End"/>. Trailing spaces add no width.</summary>
internal readonly record struct TextLine(int Start, int End, float Width);

/// <summary>
/// Breaks text into lines: after spaces and hyphens, between Chinese characters, and inside a word only if it must.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>
    /// Absorbs rounding, so that a rectangle exactly as wide as its text does not wrap it.
    /// </summary>
    private const float Tolerance = 0.01f;
    private const string NeverFirst = "，。、；：？！）》」』】”’…,.;:?!)";
    private const string NeverLast = "（《「『【“‘(";

    private readonly RichText _tags = new();

    public List<StyledRune> Runes { get; } = [];

    public List<float> Advances { get; } = [];

    public List<TextLine> Lines { get; } = [];

    /// <summary>The width of the widest line.</summary>
    public float Width { get; private set; }

    public void Arrange(string text, Text style, float maxWidth)
    {
        _tags.Parse(text, style.RichText, style.Bold, Runes);
        Advances.Clear();
        foreach (var styled in Runes)
            Advances.Add(styled.Rune.Value == '\n' ? 0 : style.FontInUse.AdvanceOf(styled.Rune) * style.FontSize);

        Lines.Clear();
        Width = 0;
        for (var start = 0; start < Runes.Count; start = Lines[^1].End)
            AddLine(start, EndOfLine(start, maxWidth + Tolerance));

        // Empty text and text after a last newline get an empty line, so Lines has at least one
        // entry for the caret to stand in.
        if (Runes is [] or [.., { Rune.Value: '\n' }])
            AddLine(Runes.Count, Runes.Count);
    }

    private static bool IsIdeographic(Rune rune) =>
        rune.Value is (>= 0x2E80 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFF00 and <= 0xFFEF) or >= 0x20000;

    private static bool IsAmong(Rune rune, string characters) => rune.IsBmp && characters.Contains((char)rune.Value);

    private static bool MayBreakBetween(Rune before, Rune after) =>
        (Rune.IsWhiteSpace(before) || before.Value == '-' || IsIdeographic(before) || IsIdeographic(after))
        && !IsAmong(after, NeverFirst)
        && !IsAmong(before, NeverLast);

    /// <summary>
    /// The result is always greater than start, or Arrange would loop forever. With advances of 10
    /// and a width of 35, "ab cd" breaks at 3, after the space, and "abcdef" at 3, inside the word.
    /// </summary>
    private int EndOfLine(int start, float maxWidth)
    {
        var (width, lastBreak) = (0f, start);
        for (var i = start; i < Runes.Count; i++)
        {
            var rune = Runes[i].Rune;
            if (rune.Value == '\n')
                return i + 1;

            width += Advances[i];
            // Spaces may hang over the edge, as AddLine leaves them out of the width.
            if (i == start || Rune.IsWhiteSpace(rune))
                continue;

            if (MayBreakBetween(Runes[i - 1].Rune, rune))
                lastBreak = i;

            if (width > maxWidth)
                return lastBreak > start ? lastBreak : i;
        }

        return Runes.Count;
    }

    private void AddLine(int start, int end)
    {
        var (pen, width) = (0f, 0f);
        for (var i = start; i < end; i++)
        {
            pen += Advances[i];
            if (!Rune.IsWhiteSpace(Runes[i].Rune))
                width = pen;
        }

        Lines.Add(new TextLine(start, end, width));
        Width = Math.Max(Width, width);
    }
}
