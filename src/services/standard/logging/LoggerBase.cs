using static JQV.Log;

namespace JQV.Impl.Logging;

/// <summary>Funnels the many ways to log a line through one test of the level into one write.</summary>
public abstract class LoggerBase(string? name) : ILogger
{
    public string? Name => name;

    public virtual LogLevel LogLevel { get; set; }

    public Color InfoColor { get; set; }

    public void Info(object? content) => Info(content, InfoColor, null);

    public void Info(object? content, Color color) => Info(content, color, null);

    public void Info(object? content, EngineObject? context) => Info(content, InfoColor, context);

    public void Info(object? content, Color color, EngineObject? context) =>
        WriteIfPasses(LogLevel.Info, content, color, context);

    public void Warning(object? content) => Warning(content, null);

    public void Warning(object? content, EngineObject? context) => WriteIfPasses(LogLevel.Warning, content, default, context);

    public void Error(object? content) => Error(content, null);

    public void Error(object? content, EngineObject? context) => WriteIfPasses(LogLevel.Error, content, default, context);

    public void Exception(Exception exception) => Exception(exception, null);

    public void Exception(Exception exception, EngineObject? context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (LogLevel.Exception >= LogLevel)
            Write(exception, context);
    }

    public void TryLog(LogLevel logLevel, Func<object?>? contentProducer)
    {
        if (contentProducer is null || logLevel < LogLevel)
            return;

        var content = contentProducer();
        if (logLevel < LogLevel.Exception)
            WriteIfPasses(logLevel, content, logLevel == LogLevel.Info ? InfoColor : default, null);
        else if (logLevel == LogLevel.Exception && content is Exception exception)
            Exception(exception);
    }

    public void Dispose()
    {
    }

    /// <param name="color">All zero for none.</param>
    internal abstract void Write(LogLevel level, string text, Color color, EngineObject? context);

    internal abstract void Write(Exception exception, EngineObject? context);

    private void WriteIfPasses(LogLevel level, object? content, Color color, EngineObject? context)
    {
        if (level >= LogLevel)
            Write(level, content?.ToString() ?? "null", color, context);
    }
}
