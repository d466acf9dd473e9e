using System.Globalization;
using System.Text;
using static Lumwick.Zorv.LWJsonParser;

namespace Lumwick.Zorv;

/// <summary>
/// One pass over one text. Its tolerance is part of the format: commas are free, text after the first value is ignored, a string
/// may lack its closing quote, and a container that meets a bare word or trailing white space reads as null.
/// </summary>
internal ref struct LWJsonReader(ReadOnlySpan<char> text, bool noWrapper, LWJsonOptions? options)
{
    private const int EscapeDigits = 4;
    private const int KeyCacheSize = 64;

    private static readonly object True = true;
    private static readonly object False = false;

    private ReadOnlySpan<char> _rest = text;
    private StringBuilder? _unescaped;
    private string?[]? _recentKeys;
    private int _depth;

    public object? ParseValue() => ParseByToken(NextToken());

    private static bool IsWordBreak(char c) => c is '{' or '}' or '[' or ']' or ',' or ':' or '"' || char.IsWhiteSpace(c);

    private object? ParseByToken(TOKEN token) => token switch
    {
        TOKEN.CURLY_OPEN or TOKEN.SQUARED_OPEN => ParseContainer(token),
        TOKEN.STRING => WrapOrNot(ParseString().ToString()),
        TOKEN.NUMBER => WrapOrNot(ParseNumber()),
        TOKEN.TRUE => WrapOrNot(True),
        TOKEN.FALSE => WrapOrNot(False),
        TOKEN.NULL => WrapOrNot(null),
        _ => throw new LWJsonDeserializeException($"无法解析token:{token}"),
    };

    private readonly object? WrapOrNot(object? item) => noWrapper ? item : new LWJsonObject(item, options);

    private object? ParseContainer(TOKEN opening)
    {
        if (++_depth > LWJson.MaxDepth)
            throw new LWJsonDeserializeException(new FormatException($"The text nests deeper than {LWJson.MaxDepth} levels."));

        NextChar();
        object? container = (opening, noWrapper) switch
        {
            (TOKEN.CURLY_OPEN, true) => ParseObject<object>(),
            (TOKEN.CURLY_OPEN, false) => ParseObject<LWJsonObject>(),
            (_, true) => ParseArray<object>(),
            (_, false) => ParseArray<LWJsonObject>(),
        };

        // Inside a tree a broken container is a JSON null, so that every member and element is a wrapper.
        return --_depth == 0 && container is null ? null : WrapOrNot(container);
    }

    private Dictionary<string, TValue?>? ParseObject<TValue>()
        where TValue : class
    {
        var members = new Dictionary<string, TValue?>();
        while (true)
        {
            switch (NextToken())
            {
                case TOKEN.COMMA:
                    continue;
                case TOKEN.NONE:
                    return null;
                case TOKEN.CURLY_CLOSE:
                    return members;
            }

            var key = ParseKey();
            if (NextToken() != TOKEN.COLON)
                return null;

            NextChar();
            members[key] = (TValue?)ParseValue();
        }
    }

    private List<TValue?>? ParseArray<TValue>()
        where TValue : class
    {
        var elements = new List<TValue?>();
        while (true)
        {
            switch (NextToken())
            {
                case TOKEN.COMMA:
                    continue;
                case TOKEN.NONE:
                    return null;
                case TOKEN.SQUARED_CLOSE:
                    return elements;
                case var token:
                    elements.Add((TValue?)ParseByToken(token));
                    continue;
            }
        }
    }

    /// <summary>The records of a list repeat their keys, so nested objects share the strings of recent ones.</summary>
    private string ParseKey()
    {
        var key = ParseString();
        if (_depth == 1 || key.IsEmpty)
            return key.ToString();

        _recentKeys ??= new string?[KeyCacheSize];
        ref var recent = ref _recentKeys[(uint)HashCode.Combine(key[0], key[^1], key.Length) % KeyCacheSize];
        return recent is not null && key.SequenceEqual(recent) ? recent : recent = key.ToString();
    }

    private ReadOnlySpan<char> ParseString()
    {
        NextChar();
        var run = NextRun(out var atEscape);
        if (!atEscape)
            return run;

        var builder = (_unescaped ??= new()).Clear().Append(run);
        while (atEscape && !_rest.IsEmpty)
        {
            if (ParseEscape() is { } escaped)
                builder.Append(escaped);

            builder.Append(NextRun(out atEscape));
        }

        return builder.ToString();
    }

    /// <summary>Consumes the text up to and including the next quote or backslash, and returns what stood before it.</summary>
    private ReadOnlySpan<char> NextRun(out bool atEscape)
    {
        var text = _rest;
        var stop = text.IndexOfAny('"', '\\');
        atEscape = stop >= 0 && text[stop] == '\\';
        _rest = stop < 0 ? [] : text[(stop + 1)..];
        return stop < 0 ? text : text[..stop];
    }

    private char? ParseEscape() => NextChar() switch
    {
        var literal and ('"' or '/' or '\\') => literal,
        'b' => '\b',
        'f' => '\f',
        'n' => '\n',
        'r' => '\r',
        't' => '\t',
        'u' => (char)ushort.Parse(Take(EscapeDigits), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture),
        _ => null,
    };

    private object ParseNumber()
    {
        var word = NextWord();
        if (!word.ContainsAny('.', 'e', 'E'))
        {
            if (long.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var integer))
                return integer;
        }
        else if (double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var real) && double.IsFinite(real))
        {
            return real;
        }

        throw new LWJsonDeserializeException($"无法解析数字：{word}");
    }

    /// <summary>Consumes commas, closing brackets and keywords; every other token is left for its own parser.</summary>
    private TOKEN NextToken()
    {
        if (_rest.IsEmpty)
            throw new LWJsonDeserializeException(LWJsonDeserializeException.GeneralMessage);

        _rest = _rest.TrimStart();
        if (_rest.IsEmpty)
            return TOKEN.NONE;

        return _rest[0] switch
        {
            '"' => TOKEN.STRING,
            '-' or (>= '0' and <= '9') => TOKEN.NUMBER,
            ':' => TOKEN.COLON,
            '[' => TOKEN.SQUARED_OPEN,
            '{' => TOKEN.CURLY_OPEN,
            ',' => Consume(TOKEN.COMMA),
            ']' => Consume(TOKEN.SQUARED_CLOSE),
            '}' => Consume(TOKEN.CURLY_CLOSE),
            _ => NextWord() switch
            {
                "true" => TOKEN.TRUE,
                "false" => TOKEN.FALSE,
                "null" => TOKEN.NULL,
                _ => TOKEN.NONE,
            },
        };
    }

    private TOKEN Consume(TOKEN token)
    {
        NextChar();
        return token;
    }

    private ReadOnlySpan<char> NextWord()
    {
        var length = 0;
        while (length < _rest.Length && !IsWordBreak(_rest[length]))
            length++;

        return Take(length);
    }

    private char NextChar() => Take(1)[0];

    private ReadOnlySpan<char> Take(int length)
    {
        var taken = _rest[..length];
        _rest = _rest[length..];
        return taken;
    }
}
