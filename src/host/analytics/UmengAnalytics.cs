/*
 * Turns events, pages and durations into small payload objects and sends them through
 * Analytics.Send. Overloads without a hash flag call their counterparts with false, and each name
 * passes through TryHash on its way out. No clock or open event is kept here: begin and end are
 * separate messages, and the caller measures the time given to EventDuration.
 */
namespace Lumwick.Orvu.Product;

/// <summary>Events, pages and durations for the host's third-party analytics. It is silent in preview mode.</summary>
/// <remarks>With the hash flag, the MD5 digest of a name is sent in its place.</remarks>
public sealed class UmengAnalytics
{
    private const string NoDescription = "null";
    private const string UnknownAge = "无法获取年龄";

    public void Event(string? name, string? desc = null, string? value = null) => Event(name, hash: false, desc, value);

    public void Event(string? name, bool hash, string? desc = null, string? value = null)
    {
        var eventName = TryHash(name, hash);
        // Two details travel as a key and its value under the map action. With desc alone the
        // plain action carries it, and with desc null only the name goes out, whatever value
        // holds.
        if (desc is not null && value is not null)
            SendPair("umengSendEventWithMap", eventName, desc, value);
        else
            Analytics.Send("umengSendEvent", desc is null ? new { eventName } : new { eventName, desc });
    }

    public void Event(string? name, IEnumerable<KeyValuePair<string, string>> map) => Event(name, hash: false, map);

    /// <summary>Sends one event for each entry.</summary>
    public void Event(string? name, bool hash, IEnumerable<KeyValuePair<string, string>> map)
    {
        // Each entry becomes a message with the same event name, so an empty map sends nothing.
        foreach (var (key, value) in map)
            SendPair("umengSendEventWithMap", TryHash(name, hash), key, value);
    }

    public void EventBegin(string? name, string? key, string? value) => EventBegin(name, hash: false, key, value);

    public void EventBegin(string? name, bool hash, string? key, string? value) =>
        SendPair("umengOnEventBegin", TryHash(name, hash), key, value);

    public void EventEnd(string? name, string? key, string? value) => EventEnd(name, hash: false, key, value);

    public void EventEnd(string? name, bool hash, string? key, string? value) =>
        SendPair("umengOnEventEnd", TryHash(name, hash), key, value);

    public void EventDuration(string? name, int milliseconds) => EventDuration(name, hash: false, milliseconds);

    /// <summary>
    /// Without a description the four-letter text "null" is sent, not a null reference.
    /// </summary>
    public void EventDuration(string? name, bool hash, int milliseconds) =>
        EventDuration(name, hash, NoDescription, milliseconds);

    /// <param name="duration">In milliseconds.</param>
    public void EventDuration(string? name, bool hash, string? desc, int duration) =>
        Analytics.Send("umengDuration", new { eventName = TryHash(name, hash), eventDescription = desc, duration });

    public void PageBegin(string? name, bool hash = false) =>
        Analytics.Send("umengBeginPage", new { pageName = TryHash(name, hash) });

    public void PageEnd(string? name, bool hash = false) => Analytics.Send("umengEndPage",
        new { pageName = TryHash(name, hash) });

    /// <summary>
    /// When muted, this answers without asking the host. Otherwise missing data or a null text
    /// gives the same fallback, but an empty answer is returned as it is.
    /// </summary>
    public string GetAgeString() =>
        Analytics.IsMuted ? UnknownAge : OpenProtocol.Invoke("business/getAge4Umeng").Data?.AsString() ?? UnknownAge;

    private static void SendPair(string action, string eventName, string? key, string? value) =>
        Analytics.Send(action, new { eventName, key, value });

    /// <summary>
    /// Only event and page names come through here; descriptions, keys and values are sent
    /// unhashed. A null result becomes an empty text, so the name field is not null.
    /// </summary>
    private static string TryHash(string? text, bool hash) => (hash ? text.ToMD5() : text) ?? "";
}
