namespace Lumwick.Zorv;

/// <summary>The options shared by reading, conversion and writing.</summary>
public class LWJsonOptions
{
    /// <summary>How dates are written: as a bare Unix time, or as quoted text in a standard pattern.</summary>
    public enum DateTimeFormat
    {
        Unix,
        UnixMilliseconds,
        RFC1123,
        Sortable,
        Universal,
    }

    public DateTimeFormat datetimeFormat;

    /// <summary>When not empty, dates are quoted text in this pattern, whatever <see cref="datetimeFormat"/> says.</summary>
    public string? customDatetimeFromatString;

    /// <summary>Writes characters outside printable ASCII as they are instead of escaping them.</summary>
    public bool disableUnicodeString;

    /// <summary>Members that are neither written nor read.</summary>
    public IEnumerable<string>? ignoredNames;

    public bool formatJson;

    /// <summary>Spaces a level of indentation; below 1 the text stays compact.</summary>
    public int formatJsonIndentSize = 4;

    public bool dontSerializeDefaultValues;

    /// <summary>Carried for callers; matching by case is asked for with <see cref="LWJsonIgnoreCaseAttribute"/>.</summary>
    public bool ignoreCase;

    /// <summary>Skips the member attributes and the lower-case fallback for property names.</summary>
    public bool fastMode;

    /// <summary>Resets the members that the JSON object lacks, instead of leaving their initial values.</summary>
    public bool forceSetDefaultValue;

    /// <summary>Stands in for absent options. Never handed out, so nothing changes it.</summary>
    internal static LWJsonOptions Default { get; } = new();
}
