using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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
    private const int KeyCacheBits = 6;
    private const int KeyCacheSize = 1 << KeyCacheBits;
    private const int FirstScratchSize = 64;
    private const int FirstDepths = 8;
    private const int ShortText = 8;

    // A long holds every number of up to 18 digits, and a double every one of up to 15.
    private const int SafeIntegerDigits = 18;
    private const int ExactDoubleDigits = 15;

    private static readonly object True = true;
    private static readonly object False = false;

    // Small numbers are common, and a box of each serves every text.
    private static readonly object[] SmallIntegers = [.. Enumerable.Range(0, 256).Select(value => (object)(long)value)];

    private static readonly double[] PowersOfTen = [1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13,
        1e14, 1e15];

    // Brackets, separators, quotes and every white space end a bare word.
    private static readonly SearchValues<char> WordBreaks = SearchValues.Create(
        [.. Enumerable.Range(char.MinValue, char.MaxValue + 1).Select(code => (char)code).Where(IsWordBreak)]);

    private ReadOnlySpan<char> _rest = text;
    private StringBuilder? _unescaped;
    private string?[]? _recentKeys;
    private string?[]? _recentTexts;
    private int _depth;

    // The elements of the open arrays, innermost last, so that each list is made once at its full size.
    private object?[] _elements = [];
    private int _elementCount;

    // The size of the last object closed at each depth: the records of a list share their shape, so the next object at that
    // depth is made at once at the size that it will most likely have.
    private int[] _objectSizes = [];

    public object? ParseValue() => ParseByToken(NextToken());

    /// <summary>Gives the scratch arrays back to the pool.</summary>
    public void Dispose()
    {
        Release(ref _elements, _elementCount);
    }

    private static bool IsWordBreak(char c) => c is '{' or '}' or '[' or ']' or ',' or ':' or '"' || char.IsWhiteSpace(c);

    private object? ParseByToken(TOKEN token) => token switch
    {
        TOKEN.CURLY_OPEN or TOKEN.SQUARED_OPEN => ParseContainer(token),
        TOKEN.STRING => WrapOrNot(ParseText()),
        TOKEN.NUMBER => WrapOrNot(ParseNumber()),
        TOKEN.TRUE => WrapOrNot(True),
        TOKEN.FALSE => WrapOrNot(False),
        TOKEN.NULL => WrapOrNot(null),
        _ => throw new LWJsonDeserializeException($"无法解析token:{token}"),
    };

    private readonly object? WrapOrNot(object? item) => noWrapper ? item : LWJsonObject.Wrap(options, item);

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

    /// <summary>
    /// A later member of the same key replaces the value of the earlier one, which keeps its place. Every value is of the
    /// container's kind, a wrapper in a tree of wrappers, so it is taken without a check.
    /// </summary>
    private Dictionary<string, TValue?>? ParseObject<TValue>()
        where TValue : class
    {
        Dictionary<string, TValue?>? members = null;
        while (true)
        {
            switch (NextToken())
            {
                case TOKEN.COMMA:
                    continue;
                case TOKEN.NONE:
                    return null;
                case TOKEN.CURLY_CLOSE:
                    members ??= [];
                    RememberSize(members.Count);
                    return members;
            }

            var key = ParseKey();
            if (!SkipColon())
                return null;

            var value = ParseValue();
            (members ??= new(LikelySize()))[key] = (TValue?)value;
        }
    }

    /// <summary>Consumes the colon after a key, at once where it follows directly; false where something else comes.</summary>
    private bool SkipColon()
    {
        if (_rest is [':', ..])
        {
            _rest = _rest[1..];
            return true;
        }

        if (NextToken() != TOKEN.COLON)
            return false;

        NextChar();
        return true;
    }

    private readonly int LikelySize() => _depth < _objectSizes.Length ? _objectSizes[_depth] : 0;

    private void RememberSize(int size)
    {
        if (_depth >= _objectSizes.Length)
            Array.Resize(ref _objectSizes, Math.Max(FirstDepths, 2 * _depth));

        _objectSizes[_depth] = size;
    }

    private List<TValue?>? ParseArray<TValue>()
        where TValue : class
    {
        var start = _elementCount;
        while (true)
        {
            switch (NextToken())
            {
                case TOKEN.COMMA:
                    continue;
                case TOKEN.NONE:
                    Drop(ref _elements, ref _elementCount, start);
                    return null;
                case TOKEN.SQUARED_CLOSE:
                    return TakeElements<TValue>(start);
                case var token:
                    var element = ParseByToken(token);
                    Push(ref _elements, ref _elementCount, element);
                    continue;
            }
        }
    }

    private List<TValue?> TakeElements<TValue>(int start)
        where TValue : class
    {
        var count = _elementCount - start;
        var elements = new List<TValue?>(count);
        if (count == 0)
            return elements;

        CollectionsMarshal.SetCount(elements, count);
        var taken = CollectionsMarshal.AsSpan(elements);
        var pushed = _elements.AsSpan(start, taken.Length);
        for (var i = 0; i < taken.Length; i++)
            taken[i] = (TValue?)pushed[i];

        Drop(ref _elements, ref _elementCount, start);
        return elements;
    }

    private static void Push<T>(ref T[] stack, ref int count, T item)
    {
        if (count == stack.Length)
        {
            var larger = ArrayPool<T>.Shared.Rent(Math.Max(FirstScratchSize, 2 * stack.Length));
            stack.AsSpan(0, count).CopyTo(larger);
            Release(ref stack, count);
            stack = larger;
        }

        stack[count++] = item;
    }

    /// <summary>Forgets the items from <paramref name="start"/> on, so that the pool keeps no value alive.</summary>
    private static void Drop<T>(ref T[] stack, ref int count, int start)
    {
        stack.AsSpan(start..count).Clear();
        count = start;
    }

    private static void Release<T>(ref T[] stack, int count)
    {
        if (stack.Length == 0)
            return;

        stack.AsSpan(0, count).Clear();
        ArrayPool<T>.Shared.Return(stack);
        stack = [];
    }

    /// <summary>The records of a list repeat their keys, so nested objects share the strings of recent ones.</summary>
    private string ParseKey()
    {
        var key = ParseString();
        if (_depth == 1 || key.IsEmpty)
            return key.ToString();

        _recentKeys ??= new string?[KeyCacheSize];
        ref var recent = ref _recentKeys[KeySlot(key)];
        return recent is not null && key.SequenceEqual(recent) ? recent : recent = key.ToString();
    }

    /// <summary>Short texts recur in the records of a list, as their kinds and tags, so they share strings as keys do.</summary>
    private string ParseText()
    {
        var text = ParseString();
        if (text.Length is 0 or > ShortText)
            return text.ToString();

        _recentTexts ??= new string?[KeyCacheSize];
        ref var recent = ref _recentTexts[KeySlot(text)];
        return recent is not null && text.SequenceEqual(recent) ? recent : recent = text.ToString();
    }

    /// <summary>A cheap mix of what tells the keys of one record apart: their ends and their length.</summary>
    private static uint KeySlot(ReadOnlySpan<char> key) =>
        (((uint)(key[0] | (key[^1] << 16)) * 0x9E3779B1u) ^ ((uint)key.Length * 0x85EBCA77u)) >> (32 - KeyCacheBits);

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
        var stop = StopInFirstBlock(text);
        if (stop < 0)
        {
            stop = text.Length > Vector128<ushort>.Count ? text[Vector128<ushort>.Count..].IndexOfAny('"', '\\') : -1;
            stop = stop < 0 ? -1 : stop + Vector128<ushort>.Count;
        }

        atEscape = stop >= 0 && text[stop] == '\\';
        _rest = stop < 0 ? [] : text[(stop + 1)..];
        return stop < 0 ? text : text[..stop];
    }

    /// <summary>
    /// Where the first quote or backslash stands among the first eight characters, or -1. Keys and most texts are that short,
    /// and one compare of a block finds their end sooner than a search of the whole rest would start.
    /// </summary>
    private static int StopInFirstBlock(ReadOnlySpan<char> text)
    {
        if (!Vector128.IsHardwareAccelerated || text.Length < Vector128<ushort>.Count)
            return text.IndexOfAny('"', '\\');

        var block = Vector128.Create(MemoryMarshal.Cast<char, ushort>(text));
        var stops = Vector128.Equals(block, Vector128.Create((ushort)'"'))
            | Vector128.Equals(block, Vector128.Create((ushort)'\\'));
        var found = stops.ExtractMostSignificantBits();
        return found == 0 ? -1 : BitOperations.TrailingZeroCount(found);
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
        if (TryParsePlain() is { } plain)
            return plain;

        var word = NextWord();
        if (!word.ContainsAny('.', 'e', 'E'))
        {
            if (long.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var integer))
                return Boxed(integer);
        }
        else if (double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var real) && double.IsFinite(real))
        {
            return real;
        }

        throw new LWJsonDeserializeException($"无法解析数字：{word}");
    }

    /// <summary>
    /// Reads and consumes the common numbers, an optional minus, a few digits and perhaps a point that a separator ends, in one
    /// pass without the general parser; null, consuming nothing, for any other word. The digits fit exactly into a double and
    /// so does their power of ten, so one division rounds as the general parser would.
    /// </summary>
    private object? TryParsePlain()
    {
        var text = _rest;
        var negative = text[0] == '-';
        var (value, point, end) = (0L, -1, negative ? 1 : 0);
        for (; end < text.Length; end++)
        {
            var digit = text[end] - '0';
            if ((uint)digit <= 9)
                value = (10 * value) + digit;
            else if (text[end] == '.' && point < 0)
                point = end;
            else
                break;
        }

        // Past the safe count the sum above may have wrapped; it is not used then.
        var count = end - (negative ? 1 : 0) - (point < 0 ? 0 : 1);
        if ((end < text.Length && !IsWordBreak(text[end])) || count == 0
            || count > (point < 0 ? SafeIntegerDigits : ExactDoubleDigits))
        {
            return null;
        }

        _rest = text[end..];
        if (point < 0)
            return Boxed(negative ? -value : value);

        var real = value / PowersOfTen[end - point - 1];
        return negative ? -real : real;
    }

    private static object Boxed(long value) => (ulong)value < (ulong)SmallIntegers.Length ? SmallIntegers[value] : value;

    /// <summary>Consumes commas, closing brackets and keywords; every other token is left for its own parser.</summary>
    private TOKEN NextToken()
    {
        if (_rest.IsEmpty)
            throw new LWJsonDeserializeException(LWJsonDeserializeException.GeneralMessage);

        // Compact text has no white space between tokens, and printable ASCII is none.
        if (_rest[0] is <= ' ' or > '~' && char.IsWhiteSpace(_rest[0]))
        {
            _rest = _rest.TrimStart();
            if (_rest.IsEmpty)
                return TOKEN.NONE;
        }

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
            't' when IsKeyword("true") => TOKEN.TRUE,
            'f' when IsKeyword("false") => TOKEN.FALSE,
            'n' when IsKeyword("null") => TOKEN.NULL,
            _ => NextWord() switch
            {
                "true" => TOKEN.TRUE,
                "false" => TOKEN.FALSE,
                "null" => TOKEN.NULL,
                _ => TOKEN.NONE,
            },
        };
    }

    /// <summary>Consumes the keyword where a separator, a bracket or the end follows it at once.</summary>
    private bool IsKeyword(string keyword)
    {
        if (!_rest.StartsWith(keyword) || (_rest.Length > keyword.Length && !IsWordBreak(_rest[keyword.Length])))
            return false;

        _rest = _rest[keyword.Length..];
        return true;
    }

    private TOKEN Consume(TOKEN token)
    {
        NextChar();
        return token;
    }

    private ReadOnlySpan<char> NextWord()
    {
        var length = _rest.IndexOfAny(WordBreaks);
        return Take(length < 0 ? _rest.Length : length);
    }

    private char NextChar() => Take(1)[0];

    private ReadOnlySpan<char> Take(int length)
    {
        var taken = _rest[..length];
        _rest = _rest[length..];
        return taken;
    }
}
