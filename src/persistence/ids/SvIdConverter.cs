using System.Globalization;

namespace Tidewrack;

/// <summary>Turns dictionary keys into save ids and back. Different keys need different ids, none of them blank.</summary>
public interface ISvIdConverter<T>
{
    string ConvertTo(T value);

    T ConvertFrom(string str);

    /// <summary>
    /// Whether <paramref name="id"/> is the very text that <see cref="ConvertTo"/> gives for <paramref name="value"/>. A
    /// converter that can tell without making that text spares a record that already has its id a new string.
    /// </summary>
    bool IsIdOf(T value, ReadOnlySpan<char> id) => id.SequenceEqual(ConvertTo(value));
}

/// <summary>The key converters of the process, by exact key type. Those for text and 32-bit integers are built in.</summary>
public static class SvIdConverter
{
    static SvIdConverter()
    {
        RegisterConverter(new SvIdConverterString());
        RegisterConverter(new SvIdConverterInt());
    }

    public static void RegisterConverter<T>(ISvIdConverter<T>? converter) => Slot<T>.Converter = converter;

    public static void UnregisterConverter<T>() => Slot<T>.Converter = null;

    public static ISvIdConverter<T>? GetConverter<T>() => Slot<T>.Converter;

    // Unlike an entry in a table, the slot of a sub-app's key type unloads with that sub-app.
    private static class Slot<T>
    {
        public static ISvIdConverter<T>? Converter { get; set; }
    }
}

/// <summary>Uses a text key as it is.</summary>
public sealed class SvIdConverterString : ISvIdConverter<string>
{
    public string ConvertTo(string value) => value;

    public string ConvertFrom(string str) => str;

    public bool IsIdOf(string value, ReadOnlySpan<char> id) => id.SequenceEqual(value);
}

/// <summary>Writes an integer key in decimal digits.</summary>
public sealed class SvIdConverterInt : ISvIdConverter<int>
{
    public string ConvertTo(int value) => value.ToString(CultureInfo.InvariantCulture);

    public int ConvertFrom(string str) => int.Parse(str, CultureInfo.InvariantCulture);

    public bool IsIdOf(int value, ReadOnlySpan<char> id)
    {
        Span<char> text = stackalloc char[11];
        return value.TryFormat(text, out var length, provider: CultureInfo.InvariantCulture) && id.SequenceEqual(text[..length]);
    }
}
