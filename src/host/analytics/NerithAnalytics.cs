namespace Lumwick.Orvu.Product;

/// <summary>The maker's own event log. It is silent in preview mode.</summary>
public sealed class NerithAnalytics
{
    /// <summary>The texts are sent up to the first null; <paramref name="extra"/> never is.</summary>
    public void Event(string var1, string? var2 = null, string? var3 = null, string? extra = null) =>
        Analytics.Send("nerithRecordEvent", (var2, var3) switch
        {
            (null, _) => new { var1 },
            (_, null) => new { var1, var2 },
            _ => (object)new { var1, var2, var3 },
        });

    /// <summary>Records a map of traffic figures.</summary>
    public void StartTrackMapAnd(string var1, string json, string? var2 = null)
    {
        var hasValue = !string.IsNullOrEmpty(var2);
        Analytics.Send("nerithStartTrackMap", hasValue ? new { var1, var2, json } : new { var1, json });
        if (hasValue && !Analytics.IsMuted)
        {
            var line = json.Replace("\n", "").Replace("\r", "");
            Analytics.TakeLog($"流量统计：{var1}, value：{var2}, json：{line}", Analytics.LogFilter.Nerith);
        }
    }

    public void ActivateViewMainSubApp(string sceneName, string? elementName = null) =>
        Analytics.Send("viewActivating", string.IsNullOrEmpty(elementName) ? new { elementName } : new
        {
            sceneName,
            elementName
        });

    /// <summary>Does nothing; it stays for the sub-apps that call it.</summary>
    public void StartTrackMapIOS(string var1, string json, string? var2 = null)
    {
    }

    /// <inheritdoc cref="StartTrackMapIOS"/>
    public void StartEvent(string var1, string? var2 = null, string? var3 = null)
    {
    }

    /// <inheritdoc cref="StartTrackMapIOS"/>
    public void EndEvent(string var1)
    {
    }

    /// <inheritdoc cref="StartTrackMapIOS"/>
    public void EndEvent(string var1, string? var2, string? var3 = null)
    {
    }

    /// <inheritdoc cref="StartTrackMapIOS"/>
    public void ActivateView(string sceneName, string? elementName = null)
    {
    }

    /// <inheritdoc cref="StartTrackMapIOS"/>
    public void ReSubmitActivateView()
    {
    }
}
