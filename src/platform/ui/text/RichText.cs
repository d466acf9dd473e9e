using System.Text;

namespace Lumwick.Platform.UI;

/// <summary>A character with the style that tags gave it, and its index in the source text.</summary>
internal readonly record struct StyledRune(Rune Rune, int Index, bool Bold, Color? Color);

/// <summary>Reads <c>&lt;b&gt;</c> and <c>&lt;color=…&gt;</c> tags. Anything else in angle brackets is text.</summary>
internal sealed class RichText
{
    private const string ColorTag = "color=";

    private static readonly Dictionary<string, Color> ColorNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Black,
        ["blue"] = Color.Blue,
        ["cyan"] = Color.Cyan,
        ["gray"] = Color.Gray,
        ["green"] = Color.Green,
        ["grey"] = Color.Gray,
        ["magenta"] = Color.Magenta,
        ["orange"] = new(1, 0.65f, 0),
        ["red"] = Color.Red,
        ["white"] = Color.White,
        ["yellow"] = Color.Yellow,
    };

    /// <summary>
    /// The longest tag that can mean anything, <c>&lt;color="#rrggbbaa"&gt;</c> with room to spare. A longer one is text,
    /// so that no run of "&lt;" makes a tag of each and reads all that follows.
    /// </summary>
    private const int LongestTag = 32;

    private readonly Stack<Color> _colors = new();
    private int _boldDepth;

    public void Parse(string text, bool readTags, bool bold, List<StyledRune> runes)
    {
        runes.Clear();
        _colors.Clear();
        _boldDepth = 0;
        for (int index = 0, length; index < text.Length; index += length)
        {
            var rest = text.AsSpan(index);
            length = readTags && rest[0] == '<' ? rest[..Math.Min(rest.Length, LongestTag)].IndexOf('>') + 1 : 0;
            if (length > 0 && TryApply(rest[1..(length - 1)]))
                continue;

            Rune.DecodeFromUtf16(rest, out var rune, out length);
            if (rune.Value != '\r')
                runes.Add(new StyledRune(rune, index, bold || _boldDepth > 0, _colors.Count > 0 ? _colors.Peek() : null));
        }
    }

    private static bool TryParseColor(ReadOnlySpan<char> text, out Color color) =>
        ColorNames.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(text, out color) || Color.TryParseHex(text, out color);

    private bool TryApply(ReadOnlySpan<char> tag)
    {
        switch (tag)
        {
            case "b":
                _boldDepth++;
                return true;
            case "/b" when _boldDepth > 0:
                _boldDepth--;
                return true;
            case "/color":
                return _colors.TryPop(out _);
            case var _ when tag.StartsWith(ColorTag) && TryParseColor(tag[ColorTag.Length..].Trim('"'), out var color):
                _colors.Push(color);
                return true;
            default:
                return false;
        }
    }
}
