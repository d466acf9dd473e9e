namespace JQV;

public static partial class Log
{
    /// <summary>A logger's level is the lowest one that it writes.</summary>
    public enum LogLevel
    {
        Info,
        Warning,
        Error,
        Exception,
        None,
    }

    /// <summary>Where on the screen a text is shown.</summary>
    public enum PrintScreenType
    {
        /// <summary>A line in the on-screen log list.</summary>
        Log,

        /// <summary>A line over the picture.</summary>
        Subtitle,
    }

    /// <summary>A named logger. Content is written as its text; the context is the object that the line is about.</summary>
    public interface ILogger : IDisposable
    {
        string? Name { get; }

        LogLevel LogLevel { get; set; }

        /// <summary>The colour of info lines that are given none.</summary>
        Color InfoColor { get; set; }

        void Info(object? content);

        void Info(object? content, Color color);

        void Info(object? content, EngineObject? context);

        void Info(object? content, Color color, EngineObject? context);

        void Warning(object? content);

        void Warning(object? content, EngineObject? context);

        void Error(object? content);

        void Error(object? content, EngineObject? context);

        void Exception(Exception exception);

        void Exception(Exception exception, EngineObject? context);

        /// <summary>Builds the content only when a line of that level would be written.</summary>
        void TryLog(LogLevel logLevel, Func<object?> contentProducer);
    }

    /// <summary>Hands out loggers by name.</summary>
    public interface ILoggerFactory
    {
        /// <summary>While true, the factory accepts an empty name.</summary>
        bool __NullNameEnabled__ { get; set; }

        ILogger CreateLogger(string? name, LogLevel logLevel = LogLevel.Info);
    }

    /// <summary>Shows texts over the running app.</summary>
    public interface IScreenPrinter
    {
        void PrintScreen(PrintScreenOptions options);

        /// <summary>Clears one kind of line, or every kind.</summary>
        void Clear(PrintScreenType? type = null);
    }

    /// <summary>A text for the screen, and how to show it.</summary>
    public struct PrintScreenOptions
    {
        public string content;
        public PrintScreenType type;

        /// <summary>A bit set of the line's sources; 0 passes every filter.</summary>
        public int filter;

        public float timeout;
    }

    /// <summary>Marks code that only passes lines on to a logger.</summary>
    [AttributeUsage(AttributeTargets.All)]
    public sealed class CustomLogAttribute : Attribute;
}
