/*
 * Sends log lines to the engine log with no log service behind it, so it works while modules are
 * still starting. The Info, Warning, Error and Exception overloads all end in Write, which drops a
 * line that fails the level check and turns the rest into an engine log entry. That entry takes
 * type, text and context, so a colour goes no further than the overload.
 */
namespace JQV;

/// <summary>Writes straight to the engine log; it stands in while the log service cannot make loggers.</summary>
public sealed class EarlyLogger(string? name, Log.LogLevel level) : Log.ILogger
{
    public string? Name => name;

    public Log.LogLevel LogLevel { get; set; } = level;

    public Color InfoColor { get; set; }

    public void Info(object? content) => Info(content, context: null);

    public void Info(object? content, Color color) => Info(content);

    public void Info(object? content, EngineObject? context) => Write(Log.LogLevel.Info, content, context);

    public void Info(object? content, Color color, EngineObject? context) => Info(content, context);

    public void Warning(object? content) => Warning(content, null);

    public void Warning(object? content, EngineObject? context) => Write(Log.LogLevel.Warning, content, context);

    public void Error(object? content) => Error(content, null);

    public void Error(object? content, EngineObject? context) => Write(Log.LogLevel.Error, content, context);

    public void Exception(Exception exception) => Exception(exception, null);

    public void Exception(Exception exception, EngineObject? context) => Write(Log.LogLevel.Exception, exception, context);

    public void TryLog(Log.LogLevel logLevel, Func<object?> contentProducer)
    {
        // Tested before the producer runs, so that a dropped line costs no content building.
        if (Passes(logLevel))
            Write(logLevel, contentProducer(), null);
    }

    public void Dispose()
    {
    }

    /// <summary>
    /// At level Warning, Info fails and Error passes. At None nothing passes, because no line can
    /// be both at least None and below it.
    /// </summary>
    private bool Passes(Log.LogLevel lineLevel) => Log.GlobalEnabled && lineLevel >= LogLevel && lineLevel < Log.LogLevel.None;

    private void Write(Log.LogLevel lineLevel, object? content, EngineObject? context)
    {
        if (!Passes(lineLevel))
            return;

        var text = name is null ? $"{content}" : $"{name}: {content}";
        // Other content than an exception at the Exception level, which TryLog allows, becomes an
        // error text.
        EngineLog.Write(lineLevel switch
        {
            Log.LogLevel.Info => new LogEntry(LogType.Log, text, context),
            Log.LogLevel.Warning => new LogEntry(LogType.Warning, text, context),
            Log.LogLevel.Exception when content is Exception exception => LogEntry.Of(exception, context),
            _ => new LogEntry(LogType.Error, text, context),
        });
    }
}
