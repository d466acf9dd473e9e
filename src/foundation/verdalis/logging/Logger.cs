using System.Buffers;
using System.Runtime.Loader;

namespace Verdalis;

/// <summary>A named logger with a minimum level. A text given without arguments is literal, braces included.</summary>
public class Logger : IDisposable
{
    private ILogHandler _handler = null!;

    public Logger(string name)
        : this(name, LogFactory.defaultHandlerCreater(name))
    {
    }

    public Logger(string name, ILogHandler handler)
        : this(name, handler, LogFactory.defaultLogLevel)
    {
    }

    public Logger(string name, ILogHandler handler, LogLevel logLevel)
    {
        RequireName(name);
        Name = name;
        LogHandler = handler;
        LogLevel = logLevel;
        LoggerMan.Add(this);
    }

    public string Name { get; set; }

    public ILogHandler LogHandler
    {
        set => _handler = value ?? throw new ArgumentNullException(nameof(value));
    }

    public LogLevel LogLevel { get; set; }

    public bool CheckCanLog(LogLevel level) => LoggerMan.GlobalEnabled && LogLevel <= level;

    public void Debug(string format, params ReadOnlySpan<object?> args) => Log(LogLevel.Debug, format, args);

    public void Info(object message) => Log(LogLevel.Info, message);

    public void Info(EngineObject? context, object message) => Log(LogLevel.Info, context, message);

    public void Info(string format, params ReadOnlySpan<object?> args) => Log(LogLevel.Info, format, args);

    public void Info(EngineObject? context, string format, params ReadOnlySpan<object?> args) =>
        Log(LogLevel.Info, context, format, args);

    public void Warning(object message) => Log(LogLevel.Warning, message);

    public void Warning(EngineObject? context, object message) => Log(LogLevel.Warning, context, message);

    public void Warning(string format, params ReadOnlySpan<object?> args) => Log(LogLevel.Warning, format, args);

    public void Warning(EngineObject? context, string format, params ReadOnlySpan<object?> args) =>
        Log(LogLevel.Warning, context, format, args);

    public void Error(object message) => Log(LogLevel.Error, message);

    public void Error(EngineObject? context, object message) => Log(LogLevel.Error, context, message);

    public void Error(string format, params ReadOnlySpan<object?> args) => Log(LogLevel.Error, format, args);

    public void Error(EngineObject? context, string format, params ReadOnlySpan<object?> args) =>
        Log(LogLevel.Error, context, format, args);

    public void Exception(Exception ex, EngineObject? obj = null) => Log(LogLevel.Exception, obj, ex);

    public void Log(LogLevel level, object message) => Log(level, context: null, message);

    public void Log(LogLevel level, EngineObject? context, object message)
    {
        if (CheckCanLog(level))
            Log(level, context, format: message.ToString());
    }

    public void Log(LogLevel level, string format, params ReadOnlySpan<object?> args) => Log(level, context: null, format, args);

    public void Log(LogLevel level, EngineObject? context, string? format, params ReadOnlySpan<object?> args)
    {
        if (!CheckCanLog(level))
            return;

        if (args.IsEmpty)
        {
            _handler.Log(Name, level, format, null, 1, context);
            return;
        }

        var borrowed = ArrayPool<object?>.Shared.Rent(args.Length);
        try
        {
            args.CopyTo(borrowed);
            _handler.Log(Name, level, format, borrowed, args.Length, context);
        }
        finally
        {
            // An argument left in the pool could keep an unloaded sub-app alive.
            ArrayPool<object?>.Shared.Return(borrowed, clearArray: true);
        }
    }

    /// <summary>Takes the logger out of the registry. It stays usable, but is no longer found by name.</summary>
    public virtual void Dispose() => LoggerMan.Remove(this);

    /// <summary>Whether the logger or its handler is of that code, which it would keep in memory.</summary>
    internal bool IsFrom(AssemblyLoadContext code) =>
        AssemblyLoadContext.GetLoadContext(GetType().Assembly) == code
        || AssemblyLoadContext.GetLoadContext(_handler.GetType().Assembly) == code;

    internal static void RequireName(string? name)
    {
        if (string.IsNullOrEmpty(name))
            throw new ArgumentNullException(nameof(name));
    }
}
