using System.Runtime.Loader;
using System.Text.RegularExpressions;

namespace Lumwick.Platform;

/// <summary>How grave a line of the engine log is.</summary>
public enum LogType
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}

/// <summary>One line of the engine log. <paramref name="Context"/> is the object that the line is about.</summary>
public readonly partial record struct LogEntry(LogType Type, string Message, object? Context = null, Exception? Exception = null)
{
    public string StackTrace => Exception?.StackTrace ?? "";

    public bool IsFailure => Type is LogType.Error or LogType.Assert or LogType.Exception;

    public static LogEntry Of(Exception exception, object? context = null) =>
        new(LogType.Exception, HeadingOf(exception), context, exception);

    /// <summary>The exception in full, under the message when the message says more than the exception's own heading.</summary>
    public override string ToString() => Exception is null ? $"[{Type}] {Message}"
        : Message == HeadingOf(Exception) ? $"[{Type}] {Exception}"
        : $"[{Type}] {Message}\n{Exception}";

    /// <summary>The line without its rich-text tags, for a console or a file.</summary>
    public string ToPlainString() => RichTextTag().Replace(ToString(), "");

    private static string HeadingOf(Exception exception) => $"{exception.GetType().Name}: {exception.Message}";

    [GeneratedRegex("</?(b|color(=[^>]*)?)>")]
    private static partial Regex RichTextTag();
}

/// <summary>Receives every line of the engine log, on the thread that wrote it.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The log under all other logs. Any thread may write to it.</summary>
public static class EngineLog
{
    [ThreadStatic]
    private static bool _notifying;

    /// <summary>Raised for every line, on the thread that wrote it. Lines that a listener writes itself raise nothing.</summary>
    public static event Action<LogEntry>? Logged;

    public static ILogSink Sink { get; set; } = new ConsoleLogSink();

    public static void Info(string message, object? context = null) => Write(new(LogType.Log, message, context));

    public static void Warning(string message, object? context = null) => Write(new(LogType.Warning, message, context));

    public static void Error(string message, object? context = null) => Write(new(LogType.Error, message, context));

    /// <summary>
    /// Writes a line that a release build's log must keep although it is no failure: above the services, where info and
    /// warnings go through the facade, for a line written while the facade is off or not yet started.
    /// </summary>
    public static void KeptInRelease(string message, LogType type = LogType.Log, object? context = null) =>
        Write(new(type, message, context));

    public static void Exception(Exception exception, object? context = null) => Write(LogEntry.Of(exception, context));

    /// <summary>Logs the exception under a message that says where it happened.</summary>
    public static void Exception(Exception exception, string message, object? context = null) =>
        Write(new(LogType.Exception, message, context, exception));

    public static void Write(in LogEntry entry)
    {
        Sink.Write(entry);
        if (_notifying)
            return;

        _notifying = true;
        foreach (var listener in Delegate.EnumerateInvocationList(Logged))
        {
            try
            {
                listener(entry);
            }
            catch (Exception failure)
            {
                Exception(failure);
            }
        }

        _notifying = false;
    }

    internal static int ListenerCount => Logged.Count();

    internal static void ReleaseListeners(AssemblyLoadContext code) => Logged = Logged.Without(code);
}
