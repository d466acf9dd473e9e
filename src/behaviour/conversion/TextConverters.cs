using System.Globalization;

namespace CobaltMarten;

/// <summary>"true" in any letter case and "1" are true; any other text is false.</summary>
public sealed class StringBoolConverter()
    : TypeConverterBase<bool>(-604193448, ConversionMode.Explicit, typeof(string))
{
    public override bool Convert<TFrom>(TFrom from) => ((string?)(object?)from)?.ToLowerInvariant() is "true" or "1";
}

/// <summary>Parses in the invariant culture; text that is no number gives 0.</summary>
public sealed class StringFloatConverter()
    : TypeConverterBase<float>(1427362896, ConversionMode.Explicit, typeof(string))
{
    public override float Convert<TFrom>(TFrom from) =>
        float.TryParse((string?)(object?)from, CultureInfo.InvariantCulture, out var number) ? number : 0f;
}

/// <summary>Parses in the invariant culture; text that is no 32-bit integer gives 0.</summary>
public sealed class StringIntConverter()
    : TypeConverterBase<int>(291693171, ConversionMode.Explicit, typeof(string))
{
    public override int Convert<TFrom>(TFrom from) =>
        int.TryParse((string?)(object?)from, CultureInfo.InvariantCulture, out var number) ? number : 0;
}

/// <summary>Prints any value in the invariant culture; null gives the empty text.</summary>
public sealed class AnythingStringConverter()
    : TypeConverterBase<string>(1104732133, ConversionMode.Explicit, typeof(object))
{
    public override string Convert<TFrom>(TFrom from) => System.Convert.ToString(from, CultureInfo.InvariantCulture) ?? "";
}
