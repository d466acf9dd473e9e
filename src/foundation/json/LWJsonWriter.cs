/*
 * Turns a value into compact JSON by recursion. WriteValue unwraps the value and picks a form by
 * its runtime type; arrays, dictionaries and records call it again for their children, all
 * appending to one StringBuilder. Containers start with Open and end with Close, which keep the
 * nesting depth, and Separate uses the position that Open returned to place commas. Serialize
 * handlers have a say only in WriteObject, after the built-in cases have passed.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace Lumwick.Zorv;

/// <summary>Writes one value as compact text. Each call has its own writer, so writes may nest and run side by side.</summary>
internal sealed class LWJsonWriter(LWJsonOptions options)
{
    private readonly StringBuilder _output = new();
    private readonly LWJsonConversionContext _context = new();
    private int _depth;

    /// <summary>
    /// Stays true while the exception from Open unwinds, because Close, which lowers the depth, is
    /// then skipped.
    /// </summary>
    private bool IsTooDeep => _depth > LWJson.MaxDepth;

    public static string Write(object? value, LWJsonOptions options)
    {
        var writer = new LWJsonWriter(options);
        writer.WriteValue(value);
        return writer._output.ToString();
    }

    /// <summary>
    /// Goes by the name alone: C# names such types in the manner of f__AnonymousType0, which
    /// contains both parts.
    /// </summary>
    private static bool IsAnonymous(Type type) => type.Name.Contains("__An") && type.Name.Contains("Type");

    private static string? ShortEscape(char c) => c switch
    {
        '\b' => @"\b",
        '\t' => @"\t",
        '\n' => @"\n",
        '\f' => @"\f",
        '\r' => @"\r",
        '"' => @"\""",
        '\\' => @"\\",
        _ => null,
    };

    private void WriteValue(object? value)
    {
        // The first match wins, so a type that is both IList and IDictionary becomes an array. A
        // value type without scalar text falls through to WriteObject.
        switch (LWJsonObject.RawOf(value))
        {
            case null:
                _output.Append("null");
                break;
            case string text:
                WriteString(text);
                break;
            case char character:
                WriteString([character]);
                break;
            case IList list:
                WriteArray(list);
                break;
            case IDictionary dictionary:
                WriteDictionary(dictionary);
                break;
            case ValueType scalar when ScalarText(scalar) is { } token:
                _output.Append(token);
                break;
            case var other:
                WriteObject(other);
                break;
        }
    }

    /// <summary>
    /// Null means that the value is no scalar. A boxed enum matches none of the number arms, since
    /// these test the exact boxed type.
    /// </summary>
    private string? ScalarText(ValueType value) => value switch
    {
        bool truth => truth ? "true" : "false",

        // As a number the reader would refuse it, and the whole document with it.
        ulong and > long.MaxValue => $"\"{value}\"",
        int or long or uint or ulong or short or ushort or byte or sbyte => Convert.ToString(value, CultureInfo.InvariantCulture),
        float real => LWJsonNumbers.RoundTrip(real),
        double real => LWJsonNumbers.RoundTrip(real),
        decimal real => LWJsonNumbers.RoundTrip((double)real),
        DateTime date => LWJsonDates.Write(date, options),
        TimeSpan span => LWJsonNumbers.Milliseconds(span),
        _ => LWJsonEngineValues.Write(value),
    };

    private void WriteString(ReadOnlySpan<char> text)
    {
        _output.Append('"');
        foreach (var c in text)
        {
            if (ShortEscape(c) is { } escape)
                _output.Append(escape);
            else if (c is >= ' ' and <= '~' || options.disableUnicodeString)
                _output.Append(c);
            else
                _output.Append(CultureInfo.InvariantCulture, $@"\u{(int)c:x4}");
        }

        _output.Append('"');
    }

    private void WriteArray(IEnumerable elements)
    {
        var start = Open('[');
        foreach (var element in elements)
        {
            Separate(start);
            WriteValue(element);
        }

        Close(']');
    }

    /// <summary>
    /// Entries are written without the filters that MembersOf applies, so ignored names and default
    /// values have no effect here.
    /// </summary>
    private void WriteDictionary(IDictionary dictionary)
    {
        var start = Open('{');
        foreach (DictionaryEntry entry in dictionary)
            WriteMember(start, LWJsonObject.KeyText(entry.Key), entry.Value);

        Close('}');
    }

    /// <summary>
    /// The sequence test looks at the serialize type exactly. A HashSet&lt;int&gt; therefore
    /// becomes an array only if a handler answers IEnumerable for it; under its own type it is
    /// written as a record.
    /// </summary>
    private void WriteObject(object value)
    {
        var type = LWJsonSerializer.GetSerializeType(value);
        if (type.IsEnum)
            WriteValue((int)value);
        else if (type == typeof(IEnumerable) || LWJsonParser.DefinitionOf(type) == typeof(IEnumerable<>))
            WriteArray((IEnumerable)value);
        else
            WriteRecord(value, type);
    }

    private void WriteRecord(object record, Type type)
    {
        var start = Open('{');
        try
        {
            // MembersOf is lazy, so the getters run inside this loop and their failures reach the
            // catch below. The filter there lets the depth error through unwrapped.
            foreach (var (name, value) in MembersOf(record, type))
                WriteMember(start, name, value);
        }
        catch (Exception failure) when (!IsTooDeep)
        {
            throw new LWJsonSerializeException(failure);
        }

        Close('}');
    }

    private IEnumerable<(string Name, object? Value)> MembersOf(object record, Type type)
    {
        var members = _context.GetTypeCache(type);
        if (IsAnonymous(type))
            return members.properties.Select(property => (property.Name, property.GetValue(record)));

        // The value is read before it is compared. With dontSerializeDefaultValues an int of 0 and
        // a null string are dropped, while an empty string stays, as the default of a reference
        // type is null. Anonymous types skip these filters.
        return from member in members.Stored
               where !member.IsIgnored(options)
               let value = member.GetValue(record)
               where !options.dontSerializeDefaultValues || !Equals(value, LWJsonSerializer.GetDefaultValue(member.Type))
               select (member.Name, value);
    }

    private void WriteMember(int start, string key, object? value)
    {
        Separate(start);
        WriteString(key);
        _output.Append(':');
        WriteValue(value);
    }

    /// <summary>Returns where the container's content starts.</summary>
    private int Open(char bracket)
    {
        // Counted before the check, and left raised when this throws, which the filter in
        // WriteRecord relies on.
        _depth++;
        if (IsTooDeep)
            throw new NotSupportedException($"The value contains itself, or nests deeper than {LWJson.MaxDepth} levels.");

        return _output.Append(bracket).Length;
    }

    /// <summary>
    /// For a list of 5 and 6 at the top, Open returns 1. The length is still 1 before the 5, so no
    /// comma; it is 2 before the 6, so one is added.
    /// </summary>
    private void Separate(int start)
    {
        if (_output.Length > start)
            _output.Append(',');
    }

    private void Close(char bracket)
    {
        _depth--;
        _output.Append(bracket);
    }
}
