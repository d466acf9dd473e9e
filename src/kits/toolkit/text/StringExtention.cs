/*
 * Extends strings with small, independent helpers that mostly pass the work to the .NET string,
 * builder and parsing methods. Case changes of a first letter, formatting and parsing follow the
 * current culture, so the same text can give other results under other settings. The parsers
 * return a default instead of throwing, while the methods that change a first letter refuse null
 * and empty text. The one piece of shared state is the separator buffer, which Split overwrites
 * and the engine's stop event resets.
 */
using System.Globalization;
using System.Text;

namespace Lumwick.Orvu.Kits;

/// <summary>Emptiness tests, splitting, case, line endings, formatting and parsing of texts.</summary>
public static class StringExtention
{
    /// <summary>
    /// Both ends count as inside the range that HasChinese tests.
    /// </summary>
    private const char FirstChinese = '\u4e00';
    private const char LastChinese = '\u9fa5';

    // One shared character, overwritten by every split, so that splitting allocates no separator array.
    private static readonly char[] mCachedSplitCharArray = ['.'];

    static StringExtention() => Engine.Stopped += () => mCachedSplitCharArray[0] = '.';

    /// <summary>
    /// An extension call passes null as an ordinary argument, so these four tests can be called on
    /// a null text.
    /// </summary>
    public static bool IsNullOrEmpty(this string? text) => string.IsNullOrEmpty(text);

    public static bool IsNotNullAndEmpty(this string? text) => !string.IsNullOrEmpty(text);

    public static bool IsTrimNullOrEmpty(this string? text) => string.IsNullOrWhiteSpace(text);

    public static bool IsTrimNotNullAndEmpty(this string? text) => !string.IsNullOrWhiteSpace(text);

    /// <summary>Splits at every occurrence of the symbol. For the frame thread: it shares one separator buffer.</summary>
    public static string[] Split(this string text, char splitSymbol)
    {
        mCachedSplitCharArray[0] = splitSymbol;
        // The array argument selects the string's own Split, so this does not call itself. Empty
        // pieces stay: "a,,b" split at a comma gives "a", "" and "b".
        return text.Split(mCachedSplitCharArray);
    }

    public static string UppercaseFirst(this string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        return char.ToUpper(text[0], CultureInfo.CurrentCulture) + text[1..];
    }

    public static string LowercaseFirst(this string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        return char.ToLower(text[0], CultureInfo.CurrentCulture) + text[1..];
    }

    /// <summary>
    /// The pair goes first; replacing a lone "\r" first would turn each "\r\n" into two line ends.
    /// </summary>
    public static string ToUnixLineEndings(this string text) => text.Replace("\r\n", "\n").Replace('\r', '\n');

    /// <summary>The first letter in upper case, and a space before every upper-case letter that follows no space.</summary>
    public static string ToSpacedCamelCase(this string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        // At most one space is added per later letter, so twice the length is enough room.
        var spaced = new StringBuilder(text.Length * 2).Append(char.ToUpper(text[0], CultureInfo.CurrentCulture));
        for (var index = 1; index < text.Length; index++)
        {
            // Runs of capitals are split too: "myHTTPServer" becomes "My H T T P Server".
            if (char.IsUpper(text[index]) && text[index - 1] != ' ')
                spaced.Append(' ');

            spaced.Append(text[index]);
        }

        return spaced.ToString();
    }

    public static string FillFormat(this string format, params object?[] args) =>
        string.Format(CultureInfo.CurrentCulture, format, args);

    public static StringBuilder Append(this string text, string toAppend) => new StringBuilder(text).Append(toAppend);

    public static StringBuilder AppendFormat(this string text, string format, params object?[] args) =>
        new StringBuilder(text).AppendFormat(CultureInfo.CurrentCulture, format, args);

    public static string AddPrefix(this string text, string prefix) => prefix + text;

    /// <summary>
    /// The default covers null, malformed and out-of-range text alike, so a caller cannot tell it
    /// from a parsed equal value.
    /// </summary>
    public static int ToInt(this string? text, int defaultValue = 0) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var value) ? value : defaultValue;

    /// <summary>
    /// Group separators are accepted here but not in ToInt: where the comma groups digits,
    /// "1,234.5" gives 1234.5.
    /// </summary>
    public static float ToFloat(this string? text, float defaultValue = 0) =>
        float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var value)
            ? value
            : defaultValue;

    public static DateTime ToDateTime(this string? text, DateTime defaultValue = default) =>
        DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var value) ? value : defaultValue;

    /// <summary>Whether the text holds one of the common Chinese characters, U+4E00 to U+9FA5.</summary>
    public static bool HasChinese(this string text)
    {
        foreach (var character in text)
        {
            if (character is >= FirstChinese and <= LastChinese)
                return true;
        }

        return false;
    }

    /// <summary>
    /// Only the plain space counts; tabs and line breaks do not.
    /// </summary>
    public static bool HasSpace(this string text) => text.Contains(' ');
}
