/*
 * Reports free or total disk space through one cached property. Free and Total each pair a host
 * route with the parser for that route's answer: a plain byte count, or a number with a unit.
 * Reading Megabytes either asks the host and parses the answer, or returns the last figure.
 */
using System.Globalization;
using Lumwick.Orvu.Product;

namespace JQV.Impl.Info;

/// <summary>One figure of the disk in megabytes of 1,000,000 bytes, asked of the host at most every two seconds.</summary>
internal sealed class DiskSpace(string route, Func<string, int> parse)
{
    private const float CacheSeconds = 2f;
    private const int AssumedMegabytes = 10_000;
    private const int ReserveMegabytes = 100;
    private const int BytesPerMegabyte = 1_000_000;

    // "B" comes last, because every other unit ends in it.
    private static readonly (string Name, decimal Megabytes)[] Units =
        [("GB", 1000m), ("MB", 1m), ("TB", 1_000_000m), ("KB", 0.001m), ("B", 0.000001m)];

    private float _lastCheck = float.MinValue;

    public int Megabytes
    {
        get
        {
            // The first read gets past this test, because _lastCheck starts at float.MinValue and
            // the difference is then huge.
            if (Time.RealNow - _lastCheck < CacheSeconds)
                return field;

            _lastCheck = Time.RealNow;
            // Without a successful answer the figure is 10,000, with no reserve taken off.
            return field = OpenProtocol.Invoke(route) is (true, var data) ? parse(data?.AsString() ?? "") : AssumedMegabytes;
        }
    }

    /// <summary>The free space, less a reserve.</summary>
    public static DiskSpace Free() => new("util/getSDAvailableSizeByte", ParseFree);

    public static DiskSpace Total() => new("base/getSDTotalSize", ParseTotal);

    private static int ParseFree(string text)
    {
        var megabytes = long.TryParse(text, CultureInfo.InvariantCulture, out var bytes)
            ? bytes / BytesPerMegabyte
            : AssumedMegabytes;
        // "5250000000" gives 5250 and then 5150; unreadable text gives 10,000 − 100 = 9900. Less
        // than the reserve gives 0, and a figure too large for int is capped.
        return Math.Max(int.CreateSaturating(megabytes - ReserveMegabytes), 0);
    }

    private static int ParseTotal(string text)
    {
        // "1.5 GB" becomes "1.5GB", matches GB and gives 1.5 × 1000 = 1500; text that ends in no
        // listed unit gives 10,000.
        text = text.ToUpperInvariant().Replace(" ", "");
        foreach (var (name, megabytes) in Units)
        {
            if (text.EndsWith(name, StringComparison.Ordinal))
                return (int)(decimal.Parse(text[..^name.Length], CultureInfo.InvariantCulture) * megabytes);
        }

        return AssumedMegabytes;
    }
}
