using System.Globalization;

namespace Lumwick.Zorv;

/// <summary>
/// Converts between dates and Unix time stamps. A date not marked as UTC is taken as local, and one that the stamp cannot hold
/// gives the nearest stamp. Stamps come back as local time.
/// </summary>
public static class TimeUtil
{
    public static uint ToTimeStamp(DateTime dt) => uint.CreateSaturating(TicksSinceEpoch(dt) / TimeSpan.TicksPerSecond);

    public static ulong ToTimeStampMill(DateTime dt) =>
        ulong.CreateSaturating(TicksSinceEpoch(dt) / TimeSpan.TicksPerMillisecond);

    public static DateTime FromTimeStamp(uint seconds) => DateTime.UnixEpoch.AddSeconds(seconds).ToLocalTime();

    public static DateTime FromTimeStampMill(ulong milliseconds) =>
        DateTime.UnixEpoch.AddMilliseconds(milliseconds).ToLocalTime();

    public static string TimeStampToString(DateTime dt) => ToTimeStamp(dt).ToString(CultureInfo.InvariantCulture);

    public static string TimeStampToStringMill(DateTime dt) => ToTimeStampMill(dt).ToString(CultureInfo.InvariantCulture);

    public static DateTime TimeStampFromString(string text) => FromTimeStamp(uint.Parse(text, CultureInfo.InvariantCulture));

    public static DateTime TimeStampFromStringMill(string text) =>
        FromTimeStampMill(ulong.Parse(text, CultureInfo.InvariantCulture));

    private static long TicksSinceEpoch(DateTime dt) => (dt.ToUniversalTime() - DateTime.UnixEpoch).Ticks;
}
