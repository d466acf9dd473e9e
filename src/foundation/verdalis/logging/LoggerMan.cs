using System.Runtime.Loader;

namespace Verdalis;

/// <summary>The process-wide registry that hands out one logger a name.</summary>
public static class LoggerMan
{
    private static readonly List<Logger> Loggers = [];
    private static readonly Lock Gate = new();

    static LoggerMan()
    {
        Engine.Stopped += () => (LoggerCreated, LoggerDestroyed) = (null, null);
        Engine.ReleasingCode += Release;
    }

    public static event Action<Logger>? LoggerCreated;

    public static event Action<Logger>? LoggerDestroyed;

    public static bool GlobalEnabled => true;

    public static Logger GetOrCreateLogger(string name, Func<ILogHandler?>? logHandlerCreater = null) =>
        GetOrCreateLogger(name, LogFactory.defaultLogLevel, logHandlerCreater);

    /// <summary>The level and the handler apply only to a new logger; an existing one is returned as it is.</summary>
    public static Logger GetOrCreateLogger(string name, LogLevel defaultLogLevel, Func<ILogHandler?>? logHandlerCreater = null)
    {
        Logger.RequireName(name);
        lock (Gate)
        {
            return Loggers.Find(logger => logger.Name == name)
                ?? new Logger(name, logHandlerCreater?.Invoke() ?? LogFactory.defaultHandlerCreater(name), defaultLogLevel);
        }
    }

    public static void Add(Logger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        lock (Gate)
            Loggers.Add(logger);

        LoggerCreated?.Invoke(logger);
    }

    public static void Remove(Logger? logger)
    {
        if (logger is null)
            return;

        lock (Gate)
            Loggers.Remove(logger);

        LoggerDestroyed?.Invoke(logger);
    }

    /// <summary>Forgets the listeners of code that unloads, and the loggers that it made with a handler of its own.</summary>
    private static void Release(AssemblyLoadContext code)
    {
        (LoggerCreated, LoggerDestroyed) = (LoggerCreated.Without(code), LoggerDestroyed.Without(code));
        Logger[] made;
        lock (Gate)
            made = [.. Loggers.Where(logger => logger.IsFrom(code))];

        Array.ForEach(made, Remove);
    }
}
