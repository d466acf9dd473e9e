/*
 * Collects up to five text fields per event, writes them as one flat JSON object and hands that to
 * the host through a route. Record, Start and End differ in the route and log caption they choose;
 * all three build their fields with Fields and finish in Send, which invokes the route and then
 * logs the same JSON. No state links a start to its end here, as each call is a message of its
 * own.
 */
namespace Lumwick.Orvu.Product;

/// <summary>The maker's event log with coded fields and timed events. It also sends in preview mode.</summary>
public sealed class NerithAnalyticsV2
{
    public void Record(string var1, string? code1 = null, string? var2 = null, string? code2 = null, string? var3 = null) =>
        Send("nerithRecordEvent", "经分2记录：", Fields(var1, code1, var2, code2, var3));

    /// <summary>Starts a timed event, which <see cref="End"/> with the same fields ends.</summary>
    public void Start(
        string var1, string? code1 = null, string? var2 = null, string? code2 = null, string? var3 = null,
        bool autoRecordEnterBackground = false)
    {
        var fields = Fields(var1, code1, var2, code2, var3);
        // The flag is added after Fields has filtered the arguments, as the text "true" because
        // field values are strings. When it is false the key is absent.
        if (autoRecordEnterBackground)
            fields[nameof(autoRecordEnterBackground)] = "true";

        Send("nerithStartEvent", "经分2开始：", fields);
    }

    public void End(string var1, string? code1 = null, string? var2 = null, string? code2 = null, string? var3 = null) =>
        Send("nerithEndEventAction", "经分2结束：", Fields(var1, code1, var2, code2, var3));

    /// <summary>Writes a flat JSON object in which Chinese labels stay readable.</summary>
    public static string GetJsonStringSimple(IEnumerable<KeyValuePair<string, string?>> fields)
    {
        // A null value becomes a bare null, while an empty text stays a quoted empty text: a = "1"
        // and b = null give {"a":"1","b":null}.
        var members = fields.Select(field =>
            $"{RouteJson.Quote(field.Key)}:{(field.Value is null ? "null" : RouteJson.Quote(field.Value))}");
        return $"{{{string.Join(',', members)}}}";
    }

    /// <summary>
    /// The keys are the parameter names, so renaming a parameter changes what the host receives.
    /// Only var1 is kept when empty: ("a", null, "b", "", null) leaves just var1 and var2.
    /// </summary>
    private static Dictionary<string, string?> Fields(string var1, string? code1, string? var2, string? code2, string? var3) =>
        new Dictionary<string, string?>
        {
            [nameof(var1)] = var1,
            [nameof(code1)] = code1,
            [nameof(var2)] = var2,
            [nameof(code2)] = code2,
            [nameof(var3)] = var3,
        }
            .Where(field => field.Key == nameof(var1) || !string.IsNullOrEmpty(field.Value))
            .ToDictionary();

    private static void Send(string action, string caption, Dictionary<string, string?> fields)
    {
        var json = GetJsonStringSimple(fields);
        OpenProtocol.Invoke($"analysis/{action}?{json}");
        Analytics.TakeLog(caption + json, Analytics.LogFilter.Nerith2);
    }
}
