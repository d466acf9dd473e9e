using System.Globalization;
using System.Text;
using Lumwick.Orvu;
using EngineLine = Lumwick.Platform.LogEntry;
using HttpStatusCode = System.Net.HttpStatusCode;

namespace JQV.Impl.Logging;

/// <summary>
/// Collects every line of a run that is being debugged, and sends them to the log server in batches; when it cannot be
/// reached, they go to local files.
/// </summary>
public sealed class LogUploader
{
    public const string NO_CONTENT_TRUNCATING_KEY = "LogUploader_noContentTrucating";

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);
    private static readonly LWJsonOptions BodyOptions = new() { datetimeFormat = LWJsonOptions.DateTimeFormat.Sortable };

    // What an attempt says about itself is not collected, or one bad reply would set off an upload every second.
    [ThreadStatic]
    private static bool _reporting;

    private readonly string _server;
    private readonly string _id = Time.Clock.GetLocalNow().ToString("yyyy_MM_dd_HH_mm_ss", CultureInfo.InvariantCulture);
    private readonly LogEntryBuffer _entries = new();
    private readonly LocalLogFiles _files;

    static LogUploader()
    {
        EngineLog.Logged += OnEngineLogReceived;
        Engine.Stopped += () => Current = null;
    }

    private LogUploader(string server)
    {
        _server = server.TrimEnd('/');
        _files = new(LogName, truncate: Preferences.GetInt(NO_CONTENT_TRUNCATING_KEY) != 1);
    }

    /// <summary>Null unless the build is being debugged and <see cref="ServiceSettings.logServer"/> is set.</summary>
    public static LogUploader? Current { get; private set; }

    /// <summary>The name of this run on the server and on disk.</summary>
    public string LogName => $"{Device.Model}_{_id}";

    public string LogUrl => $"{_server}/log/view/{Device.BundleId}/{LogName}";

    public static bool CheckEnabled() =>
        !string.IsNullOrWhiteSpace(ServiceSettings.Current.logServer)
        && Sys.Info is { IsDebugBuild: true } or { IsReleaseDebug: true };

    public static void Initialize()
    {
        if (Current is null && CheckEnabled())
        {
            Current = new LogUploader(ServiceSettings.Current.logServer);
            GlobalObj.Ins.AddComponent<LogUploaderScript>();
        }

        EngineLog.Info("LogUploader Init Complete");
        Guarded.Raise(LocalLogFiles.TrimFolder);
    }

    public static void AddEntry(string content, string? tag, Log.LogLevel logLevel) =>
        Current?._entries.Add(content, tag, logLevel);

    /// <summary>Sends or saves the lines collected so far. Later ones wait for the next attempt; a failure is logged.</summary>
    public async Task UploadEntriesAsync()
    {
        var batch = _entries.Take();
        if (batch.Length == 0)
            return;

        try
        {
            if (Sys.Info.NetworkInfo != Sys.NetworkInfoValue.Local || !await TrySend(batch))
                await SaveLogsToDisk(batch);
        }
        catch (Exception failure)
        {
            Report(() => EngineLog.Exception(failure));
        }
    }

    private static void OnEngineLogReceived(EngineLine line)
    {
        if (AppLogHandler.Enabled && !_reporting)
            Current?._entries.Add(line);
    }

    private static void Report(Action write)
    {
        _reporting = true;
        Guarded.Raise(write);
        _reporting = false;
    }

    private static void CheckReply(int status, string? body)
    {
        if (status != (int)HttpStatusCode.OK)
            EngineLog.Info($"日志服务器返回错误信息，code: {status}, message: {body}");
        else if (LWJson.DeserializeSafeMode(body)?.AsDictionary() is { } reply && !IsSuccess(reply["code"]))
            EngineLog.Error($"日志文件上传错误：{body}");
    }

    private static bool IsSuccess(LWJsonObject? code) => code?.Raw is not null && code.AsInt() == 0;

    private async Task<bool> TrySend(LogEntry[] batch)
    {
        var body = LWJson.Serialize(new BatchLogInfo(Device.BundleId, _id, Device.Model, batch), BodyOptions);
        using var request = WebRequest.Post($"{_server}/log/send", Encoding.UTF8.GetBytes(body), "application/json");
        request.Timeout = Timeout;
        await request.Send();
        if (request.Result != WebResult.Success)
            return false;

        Report(() => CheckReply(request.StatusCode, request.Text));
        return true;
    }

    private async Task SaveLogsToDisk(LogEntry[] batch)
    {
        if (Sys.Info.HasFreeDiskSpace)
            await _files.AppendAsync(batch);
        else
            _entries.PutBack(batch);
    }
}
