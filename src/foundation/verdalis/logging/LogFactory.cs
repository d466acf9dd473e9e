namespace Verdalis;

/// <summary>What a logger gets when it is made without a handler or a level.</summary>
public static class LogFactory
{
    private const LogLevel DefaultLevel = LogLevel.Debug;

    private static readonly Func<string, ILogHandler> CreateDefaultHandler = _ => new DefaultLogHandler();

    public static Func<string, ILogHandler> defaultHandlerCreater = CreateDefaultHandler;

    public static LogLevel defaultLogLevel = DefaultLevel;

    static LogFactory()
    {
        Engine.Stopped += () => (defaultHandlerCreater, defaultLogLevel) = (CreateDefaultHandler, DefaultLevel);
        Engine.ReleasingCode += code =>
        {
            if (defaultHandlerCreater.IsFrom(code))
                defaultHandlerCreater = CreateDefaultHandler;
        };
    }
}
