using System.Text;

namespace Lumwick.Zorv;

/// <summary>Pretty-prints JSON text. The brackets of a list of objects stay with its braces: "[{", "}, {" and "}]".</summary>
public sealed class LWJsonFormatter(string json, LWJsonOptions options)
{
    private const string WhiteSpace = " \t\n\v\f\r";

    private readonly StringBuilder _output = new();
    private readonly Stack<char> _quotes = [];
    private int _level;

    public string Format()
    {
        if (options.formatJsonIndentSize < 1)
            return json;

        _output.Clear();
        _quotes.Clear();
        _level = 0;
        for (var i = 0; i < json.Length; i++)
        {
            var c = json[i];
            if (c is '"' or '\'')
                AppendQuote(c);
            else if (c == '\\')
                i = AppendEscape(i);
            else if (_quotes.Count > 0)
                _output.Append(c);
            else if (!WhiteSpace.Contains(c))
                AppendStructure(i);
        }

        return _output.ToString();
    }

    private void AppendQuote(char quote)
    {
        _output.Append(quote);
        if (_quotes.TryPeek(out var open) && open == quote)
            _quotes.Pop();
        else
            _quotes.Push(quote);
    }

    /// <summary>Returns the index of the escaped character.</summary>
    private int AppendEscape(int index)
    {
        var rest = After(index);
        _output.Append('\\').Append(rest.IsEmpty ? [] : rest[..1]);
        return json.Length - rest.Length;
    }

    private void AppendStructure(int index)
    {
        var c = json[index];
        if (c == '}' || (c == ']' && !json.AsSpan(0, index).TrimEnd(WhiteSpace).EndsWith('}')))
            NewLine(Math.Max(_level - 1, 0));

        _output.Append(c);
        var beforeObject = After(index).StartsWith('{');
        if (c == ':' || (c == ',' && beforeObject))
            _output.Append(' ');
        else if (c == ',')
            NewLine(_level);
        else if (c == '{' || (c == '[' && !beforeObject))
            NewLine(_level + 1);
    }

    private ReadOnlySpan<char> After(int index) => json.AsSpan(index + 1).TrimStart(WhiteSpace);

    private void NewLine(int level)
    {
        _level = level;
        _output.Append('\n').Append(' ', level * options.formatJsonIndentSize);
    }
}
