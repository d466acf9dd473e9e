/*
 * Picks exceptions out of the engine log and passes their type, reason and tidied stack trace to
 * CrashHelper. Initialize subscribes OnLogged, which moves entries from workers to the main
 * thread; Report then guards against reporting its own failures. From there OnLogMessageReceived
 * drops known noise, OnHandleException splits the message, and TryReportException cleans the trace
 * and sends it. CrashHelper sends nothing until its own Initialize has run, which also calls the
 * one here.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Lumwick.Orvu;

/// <summary>The gravity of a line that reaches the crash reporter; only exceptions are reported as crashes.</summary>
public enum LogSeverity
{
    /// <summary>
    /// The order of the members matters: OnHandleException compares them, and PrintLog passes their
    /// numbers on, from 0 here to 4 for LogAssert.
    /// </summary>
    Log,
    LogDebug,
    LogInfo,
    LogWarning,
    LogAssert,
    LogError,
    LogException,
}

/// <summary>Turns the exceptions in the engine log into crash reports.</summary>
public static partial class CrashAgent
{
    private const string TraceBegin = "--- Begin StackTrace ---\n";
    private const string TraceEnd = "\n--- End StackTrace ---";
    private const StringComparison AnyCase = StringComparison.OrdinalIgnoreCase;

    private static readonly string[] Noise =
    [
        "[CrashAgent] <Log>",
        "[EGL] Unable to acquire context: EGL_BAD_",
        "[EGL] Failed to create window surface: EGL_BAD_",
    ];

    // A report that fails is logged as an exception, which must not be reported in turn.
    [ThreadStatic]
    private static bool _reporting;

    static CrashAgent() => Engine.Stopped += () => EngineLog.Logged -= OnLogged;

    /// <summary>
    /// Singleline lets the message run over line breaks, so that a trace embedded in it is still
    /// there for OnHandleException to cut out.
    /// </summary>
    [GeneratedRegex(@"^(?<errorType>\S+):\s*(?<errorMessage>.*)", RegexOptions.Singleline)]
    private static partial Regex TypeAndMessage { get; }

    /// <summary>Frames that tell nothing: those of collections, of this agent and of constructors.</summary>
    [GeneratedRegex(@"^(at )?(System\.Collections\.Generic\.|ShimEnumerator|(Lumwick\.Orvu\.)?Crash(Agent|Helper))|\w[.:]\.ctor")]
    private static partial Regex DullFrame { get; }

    public static void Initialize()
    {
        // Removing first keeps a single subscription however often this is called; a second one
        // would report each exception twice.
        EngineLog.Logged -= OnLogged;
        EngineLog.Logged += OnLogged;
    }

    public static void OnLogMessageReceived(string? logString, string? stackTrace, LogType type)
    {
        if (logString is null || !Noise.Any(logString.Contains))
            OnHandleException(SeverityOf(type), logString, stackTrace);
    }

    public static void OnHandleException(LogSeverity logLevel, string? message, string? stackTrace)
    {
        if (logLevel < LogSeverity.LogException)
            return;

        var type = $"Engine{logLevel}";
        var reason = message ?? "";
        // "IOException: Disk full" gives the type "IOException" and the reason "Disk full". A text
        // without "Exception" keeps the type "EngineLogException", and an empty message part
        // leaves the whole text as the reason.
        if (reason.Contains("Exception") && TypeAndMessage.Match(reason) is { Success: true } match)
        {
            type = match.Groups["errorType"].Value;
            if (match.Groups["errorMessage"].Value.Trim() is { Length: > 0 } text)
                reason = text;
        }

        // A trace embedded in the message replaces the one passed in, and the reason keeps only
        // what stands before the marker. A marker at position 0 is left alone, since no reason
        // would remain.
        if (reason.IndexOf(TraceBegin, StringComparison.Ordinal) is > 0 and var marker)
        {
            stackTrace = reason[(marker + TraceBegin.Length)..].Replace(TraceEnd, "");
            reason = reason[..marker].TrimEnd();
        }

        if (!CanBeFiltered(type, reason))
            TryReportException(type, reason, stackTrace);
    }

    /// <summary>A full disk is no fault of the app.</summary>
    public static bool CanBeFiltered(string type, string reason) =>
        type.EndsWith(nameof(IOException), AnyCase) && reason.Contains("disk", AnyCase) && reason.Contains("full", AnyCase);

    /// <summary>Reports with a cleaned stack trace; without one, with that of this call.</summary>
    public static void TryReportException(string? name, string? reason, string? stackTrace)
    {
        if (string.IsNullOrEmpty(name))
            return;

        if (string.IsNullOrEmpty(stackTrace))
            stackTrace = new System.Diagnostics.StackTrace().ToString();

        CrashHelper.ReportException(name, reason, stackTrace.Length == 0 ? "Empty" : Clean(stackTrace));
    }

    public static void PrintLog(LogSeverity level, string? format, params object?[] arguments)
    {
        if (string.IsNullOrEmpty(format))
            return;

        // Debug, info and warning keep their numbers 1 to 3, the three graver levels all become 4,
        // and anything else becomes 0.
        var logType = level switch
        {
            LogSeverity.LogDebug or LogSeverity.LogInfo or LogSeverity.LogWarning => (int)level,
            LogSeverity.LogAssert or LogSeverity.LogError or LogSeverity.LogException => (int)LogSeverity.LogAssert,
            _ => (int)LogSeverity.Log,
        };
        // The format is parsed even when there are no arguments, so literal braces must be
        // doubled.
        CrashHelper.PrintLog(logType, string.Format(CultureInfo.InvariantCulture, format, arguments));
    }

    private static void OnLogged(LogEntry entry)
    {
        if (entry.Type != LogType.Exception || _reporting)
            return;

        // Workers log too, but only the main thread may call the host.
        if (Engine.IsMainThread)
            Report(entry);
        else
            ReportLater(entry);
    }

    private static void Report(LogEntry entry)
    {
        // The flag belongs to the current thread and is cleared in the finally block, so a failed
        // report does not silence later ones.
        _reporting = true;
        try
        {
            OnLogMessageReceived(entry.Message, entry.StackTrace, entry.Type);
        }
        finally
        {
            _reporting = false;
        }
    }

    /// <summary>
    /// The flag is set inside the posted action, and so on the thread that makes the report, not on
    /// the worker that logged.
    /// </summary>
    private static void ReportLater(LogEntry entry) => Engine.Post(() => Report(entry));

    private static LogSeverity SeverityOf(LogType type) => type switch
    {
        LogType.Error => LogSeverity.LogError,
        LogType.Assert => LogSeverity.LogAssert,
        LogType.Warning => LogSeverity.LogWarning,
        LogType.Log => LogSeverity.LogDebug,
        LogType.Exception => LogSeverity.LogException,
        _ => LogSeverity.Log,
    };

    /// <summary>
    /// Blank and dull frames are dropped, so the result can be empty.
    /// </summary>
    private static string Clean(string stackTrace)
    {
        var cleaned = new StringBuilder();
        foreach (var frame in stackTrace.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (DullFrame.IsMatch(frame))
                continue;

            // "Foo:Bar() (at /x/assets/a.cs:3)" becomes "Foo.Bar() (at /assets/a.cs:3)": the path
            // is cut to start at the assets folder, and the colon before the line number survives.
            // Without both marks, every colon in the frame becomes a dot.
            var place = frame.IndexOf("(at", AnyCase);
            var assets = frame.IndexOf("/assets/", AnyCase);
            var line = place < 1 || assets < 1
                ? frame.Replace(':', '.')
                : $"{frame[..place].Replace(':', '.')}(at {frame[assets..]}";
            cleaned.Append(line).Append('\n');
        }

        return cleaned.ToString();
    }
}
