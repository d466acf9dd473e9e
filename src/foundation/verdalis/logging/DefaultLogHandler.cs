namespace Verdalis;

/// <summary>Writes "[tag] message" to the engine log.</summary>
public class DefaultLogHandler : ILogHandler
{
    private const string DefaultTag = "Default";

    public void Log(string? tag, LogLevel logLevel, string? format, object?[]? messageObjs, int length, EngineObject? obj)
    {
        if (string.IsNullOrEmpty(format))
            return;

        var type = logLevel switch
        {
            < LogLevel.Warning => LogType.Log,
            LogLevel.Warning => LogType.Warning,
            LogLevel.Error => LogType.Error,
            LogLevel.Exception => LogType.Exception,
            _ => throw new NotSupportedException(nameof(logLevel)),
        };
        var message = messageObjs is null ? format : string.Format(format, messageObjs);
        EngineLog.Write(new(type, $"[{(string.IsNullOrEmpty(tag) ? DefaultTag : tag)}] {message}", obj));
    }
}
