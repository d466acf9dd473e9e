using System.Globalization;
using System.Numerics;

namespace Lumwick.Zorv;

/// <summary>
/// The forms of a float in LW-JSON. Stored files hold them, so they are fixed and are not the run time's shortest forms.
/// A value that is not finite has no form and is written as null.
/// </summary>
internal static class LWJsonNumbers
{
    private const string Null = "null";

    public static string RoundTrip(float value) => RoundTrip(value, "G7", "G9");

    public static string RoundTrip(double value) => RoundTrip(value, "G15", "G17");

    /// <summary>Up to seven significant digits: the components of a rotation.</summary>
    public static string General(float value) => float.IsFinite(value) ? MarkedAsFloat(Format(value, "G7")) : Null;

    /// <summary>Seven significant digits, shown with exactly three decimals: the components of vectors and colours.</summary>
    public static string FixedPoint(float value)
    {
        if (!float.IsFinite(value))
            return Null;

        // The conversion to decimal is what rounds to seven digits.
        return Math.Abs(value) < (float)decimal.MaxValue ? Format((decimal)value, "F3") : Format(value, "F3");
    }

    public static string Milliseconds(TimeSpan span) => Format(span.TotalMilliseconds, "G15");

    private static string RoundTrip<T>(T value, string shortFormat, string exactFormat)
        where T : IFloatingPointIeee754<T>
    {
        if (!T.IsFinite(value))
            return Null;

        var text = Format(value, shortFormat);
        return MarkedAsFloat(T.Parse(text, CultureInfo.InvariantCulture) == value ? text : Format(value, exactFormat));
    }

    private static string Format<T>(T value, string format)
        where T : IFormattable => value.ToString(format, CultureInfo.InvariantCulture);

    private static string MarkedAsFloat(string text) => text.AsSpan().ContainsAny('.', 'E') ? text : text + ".0";
}
