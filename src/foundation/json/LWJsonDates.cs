using System.Globalization;
using static Lumwick.Zorv.LWJsonOptions;

namespace Lumwick.Zorv;

/// <summary>The forms of a date in LW-JSON. The two Unix forms hold whole seconds and read back as local time.</summary>
internal static class LWJsonDates
{
    /// <summary>The JSON token: bare digits, or quoted text.</summary>
    public static string Write(DateTime date, LWJsonOptions options)
    {
        if (PatternOf(options) is { } pattern)
            return $"\"{date.ToString(pattern, CultureInfo.InvariantCulture)}\"";

        return (TimeUtil.ToTimeStamp(date) * UnitsPerSecond(options)).ToString(CultureInfo.InvariantCulture);
    }

    public static DateTime Read(LWJsonObject value)
    {
        var options = value.Options ?? Default;
        var culture = CultureInfo.InvariantCulture;
        if (!string.IsNullOrEmpty(options.customDatetimeFromatString))
            return DateTime.ParseExact(value.AsString()!, options.customDatetimeFromatString, culture);

        if (PatternOf(options) is not null)
            return DateTime.TryParse(value.AsString(), culture, DateTimeStyles.RoundtripKind, out var date) ? date : default;

        return TimeUtil.FromTimeStamp(options.datetimeFormat == DateTimeFormat.UnixMilliseconds
            ? checked((uint)(Convert.ToDouble(value.Raw, culture) / TimeSpan.MillisecondsPerSecond))
            : Convert.ToUInt32(value.Raw, culture));
    }

    private static long UnitsPerSecond(LWJsonOptions options) =>
        options.datetimeFormat == DateTimeFormat.UnixMilliseconds ? TimeSpan.MillisecondsPerSecond : 1;

    private static string? PatternOf(LWJsonOptions options) => options switch
    {
        { customDatetimeFromatString: { Length: > 0 } custom } => custom,
        { datetimeFormat: DateTimeFormat.RFC1123 } => "r",
        { datetimeFormat: DateTimeFormat.Sortable } => "s",
        { datetimeFormat: DateTimeFormat.Universal } => "u",
        _ => null,
    };
}
