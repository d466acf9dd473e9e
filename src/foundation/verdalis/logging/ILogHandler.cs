namespace Verdalis;

/// <summary>A logger passes the lines at or above its own level.</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>Writes the lines that a <see cref="Logger"/> passes.</summary>
public interface ILogHandler
{
    /// <param name="tag">The logger's name.</param>
    /// <param name="logLevel">The level of the line.</param>
    /// <param name="format">A composite format when there are arguments, otherwise the literal message.</param>
    /// <param name="messageObjs">The arguments, in a borrowed array that may be longer and must not be kept.</param>
    /// <param name="length">The number of arguments; 1 when there are none.</param>
    /// <param name="obj">The object that the line is about.</param>
    void Log(string? tag, LogLevel logLevel, string? format, object?[]? messageObjs, int length, EngineObject? obj);
}
