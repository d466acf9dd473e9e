using System.Text.RegularExpressions;

namespace JQV.Impl.Requests;

internal static partial class QueryString
{
    /// <summary>Escapes only what no address may hold: reserved characters such as "&amp;" and "=" stay as they are.</summary>
    public static string Append(string url, Dictionary<string, string>? query)
    {
        if (query is not { Count: > 0 })
            return url;

        var entries = query.Select(entry => $"{Escape(entry.Key)}={Escape(entry.Value)}");
        return url + (url.Contains('?') ? '&' : '?') + string.Join('&', entries);
    }

    private static string Escape(string text) => NotAllowedInUri().Replace(text, run => Uri.EscapeDataString(run.Value));

    [GeneratedRegex(@"[^A-Za-z0-9\-._~:/?#\[\]@!$&'()*+,;=]+")]
    private static partial Regex NotAllowedInUri();
}
