using Lumwick.Orvu.SubAppSys;

namespace Orvu.Desktop;

/// <summary>
/// Puts into one plain sentence what keeps the games from arriving: a content server that cannot be reached, or a download
/// that failed. Each trouble is told once, however often it is tried again, and once more only after it went away in between:
/// the server answered, or the sub-app arrived. A failed download names the last file that could not be fetched for it.
/// </summary>
/// <remarks>Any thread may report.</remarks>
public sealed class TroubleReport
{
    private const string AnalyticsRoute = "analysis/quorlenRecordEvent";
    private const string Succeeded = "SUCCESS";
    private const string FileRecord = "netDataRecord";

    private readonly HashSet<string> _failedDownloads = [];
    private string? _lastFailedFile;
    private int _serverOutOfReach;

    /// <summary>Raised with each trouble, on the thread that found it.</summary>
    public event Action<string>? Found;

    internal void ServerOutOfReach(string server, string reason)
    {
        if (Interlocked.Exchange(ref _serverOutOfReach, 1) == 0)
            Found?.Invoke($"Cannot reach the content server at {server}: {Sentence(reason)}");
    }

    internal void ServerAnswered() => Volatile.Write(ref _serverOutOfReach, 0);

    /// <summary>Reads the download reports among the analytics events that the app sends to the host.</summary>
    internal void Read(RouteRequest request)
    {
        if (request.Name != AnalyticsRoute
            || LWJson.DeserializeSafeMode(request.Json)?.AsDictionary() is not { } fields
            || fields.GetValueOrDefault("eventName")?.AsString() is not { } name
            || fields.GetValueOrDefault("customMap")?.AsDictionary() is not { } report)
        {
            return;
        }

        if (name == FileRecord)
        {
            if (report.GetValueOrDefault("message")?.AsString() is { Length: > 0 }
                && report.GetValueOrDefault("url")?.AsString() is { Length: > 0 } url)
            {
                Volatile.Write(ref _lastFailedFile, url);
            }

            return;
        }

        if (name != ModularSubAppDownloader.EVENT_NAME || report.GetValueOrDefault("eventType")?.AsString() is not { } outcome)
            return;

        var subApp = report.GetValueOrDefault("subAppId")?.AsString() ?? "a sub-app";
        var file = Interlocked.Exchange(ref _lastFailedFile, null);
        lock (_failedDownloads)
        {
            if (outcome == Succeeded)
            {
                _failedDownloads.Remove(subApp);
                return;
            }

            if (!_failedDownloads.Add(subApp))
                return;
        }

        var error = report.GetValueOrDefault("errorType")?.AsString() ?? outcome;
        Found?.Invoke($"The download of {subApp} failed: {Sentence(file is null ? error : $"{error} on {file}")}");
    }

    private static string Sentence(string text) => text.EndsWith('.') ? text : text + ".";
}
