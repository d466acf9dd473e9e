namespace Lumwick.Orvu.Product;

/// <summary>Structured events with a map of their own, page codes and times. It is silent in preview mode.</summary>
public sealed class QuorlenAnalytics
{
    public void Record(
        string? eventName, object? customMap = null, string? sectionCode = null, string? pageCode = null,
        string? areaCode = null) =>
        RecordMore(eventName, customMap, sectionCode, pageCode, areaCode);

    /// <summary>Whatever is empty or zero is left out. The members of an anonymous record are sent as texts.</summary>
    public void RecordMore(
        string? eventName, object? customMap = null, string? sectionCode = null, string? pageCode = null, string? areaCode = null,
        DateTime createTime = default, TimeSpan playTime = default)
    {
        if (string.IsNullOrWhiteSpace(eventName))
            return;

        var fields = new Dictionary<string, object?>
        {
            [nameof(eventName)] = eventName,
            [nameof(customMap)] = RouteAsync.TryToDictionary(customMap) is { Count: > 0 } texts ? texts : customMap,
            [nameof(sectionCode)] = sectionCode,
            [nameof(pageCode)] = pageCode,
            [nameof(areaCode)] = areaCode,
            [nameof(createTime)] = createTime == default ? null : TimeUtil.ToTimeStampMill(createTime),
            [nameof(playTime)] = playTime == default ? null : (long)playTime.TotalMilliseconds,
        };
        Analytics.Send("quorlenRecordEvent", fields.Where(field => field.Value is not (null or "")).ToDictionary());
    }
}
