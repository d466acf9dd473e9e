namespace Lumwick.Orvu;

/// <summary>Stands between the app and the engine's log sink, where it can silence the log and promote script errors.</summary>
public sealed class AppLogHandler : ILogSink
{
    /// <summary>
    /// An error line that begins with this comes from the script runtime, and is passed on as an exception line.
    /// </summary>
    public const string ScriptRuntimePrefix = "[ScriptRuntime]";

    private static AppLogHandler? _installed;

    private readonly ILogSink _next;

    static AppLogHandler() => Engine.Stopped += () =>
    {
        if (EngineLog.Sink == _installed)
            EngineLog.Sink = _installed._next;

        (_installed, Enabled) = (null, true);
    };

    private AppLogHandler(ILogSink next) => _next = next;

    public static bool Enabled { get; set; } = true;

    public static void Initialize()
    {
        if (_installed is not null)
            return;

        var start = Time.Clock.GetTimestamp();
        EngineLog.Sink = _installed = new(EngineLog.Sink);
        EngineLog.Info($"AppLogHandler Initialize Time: {(long)Time.Clock.GetElapsedTime(start).TotalMilliseconds}) ms");
    }

    public void Write(in LogEntry entry)
    {
        if (!Enabled)
            return;

        var isScriptError = entry.Type == LogType.Error
            && entry.Message.StartsWith(ScriptRuntimePrefix, StringComparison.Ordinal);
        _next.Write(isScriptError ? entry with { Type = LogType.Exception } : entry);
    }
}
