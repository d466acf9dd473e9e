namespace Verdalis;

/// <summary>What a logger gets when it is made without a handler or a level.</summary>
public static class LogFactory
{
    public static Func<string, ILogHandler> defaultHandlerCreater = _ => new DefaultLogHandler();

    public static LogLevel defaultLogLevel = LogLevel.Debug;
}
