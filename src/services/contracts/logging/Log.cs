/*
 * Provides loggers and screen texts through a factory and a printer held in the slots of one
 * module. Reading a slot's Ready starts the module if need be; the factory then makes the logger,
 * or a silent one is returned when there is no factory. While start-up or logger creation is under
 * way, callers get an EarlyLogger, which breaks the circle. The static logging methods go through
 * DefaultLogger, which is kept once the factory has made it, until the engine stops.
 */
namespace JQV;

/// <summary>Named loggers, an untagged default logger, and printing on the screen.</summary>
public static partial class Log
{
    /// <summary>
    /// With no start on first use, setting or reading the printer does not run the bootstrapper;
    /// only Ready does.
    /// </summary>
    internal static readonly ServiceModule Module = new(nameof(Log), Reset) { StartsOnFirstUse = false };

    private static readonly ServiceSlot<ILoggerFactory> Factory = Module.Slot<ILoggerFactory>("_loggerFactory");
    private static readonly ServiceSlot<IScreenPrinter> Printer = Module.Slot<IScreenPrinter>("ScreenPrinter");
    private static ILogger? _defaultLogger;

    /// <summary>
    /// Kept per thread, so that making a logger on one thread does not divert the others to the
    /// engine log.
    /// </summary>
    [ThreadStatic]
    private static bool _creatingLogger;

    public static bool GlobalEnabled { get; set; } = true;

    public static IScreenPrinter? ScreenPrinter => Printer.Value;

    public static ILogger DefaultLogger
    {
        get
        {
            // The early logger is not stored, or it would remain the default after start-up.
            if (_defaultLogger is null && IsTooEarly)
                return new EarlyLogger(null, LogLevel.Info);

            return Factory.Ready is { } factory ? _defaultLogger ??= CreateDefaultLogger(factory) : Silent(null);
        }
    }

    /// <summary>Making a logger takes these modules, so what they log meanwhile cannot wait for one.</summary>
    private static bool IsTooEarly =>
        _creatingLogger || Module.IsStarting || Sys.Module.IsStarting || Save.Module.IsStarting || Cheat.Module.IsStarting;

    public static void SetLoggerFactory(ILoggerFactory factory) => Factory.Value = factory;

    public static void SetScreenPrinter(IScreenPrinter screenPrinter) => Printer.Value = screenPrinter;

    /// <summary>The logger of a tag. While the log service is still starting, it is one that writes to the engine log.</summary>
    public static ILogger GetLogger(string tagName, LogLevel defaultLogLevel = LogLevel.Info)
    {
        if (IsTooEarly)
            return new EarlyLogger(tagName, defaultLogLevel);

        return Factory.Ready is { } factory ? CreateLogger(factory, tagName, defaultLogLevel) : Silent(tagName);
    }

    /// <summary>The logger while the log service cannot start: it drops every line, so that callers need no check.</summary>
    private static EarlyLogger Silent(string? tagName) => new(tagName, LogLevel.None);

    public static void Info(object? content) => DefaultLogger.Info(content);

    public static void Info(object? content, EngineObject? context) => DefaultLogger.Info(content, context);

    public static void Info(object? content, Color color) => DefaultLogger.Info(content, color);

    public static void Info(object? content, Color color, EngineObject? context) => DefaultLogger.Info(content, color, context);

    public static void Warning(object? content) => DefaultLogger.Warning(content);

    public static void Warning(object? content, EngineObject? context) => DefaultLogger.Warning(content, context);

    public static void Error(object? content) => DefaultLogger.Error(content);

    public static void Error(object? content, EngineObject? context) => DefaultLogger.Error(content, context);

    public static void Exception(Exception content) => DefaultLogger.Exception(content);

    public static void Exception(Exception content, EngineObject? context) => DefaultLogger.Exception(content, context);

    /// <summary>
    /// Null content becomes an empty text; the fields left out stay zero, so the type is Log.
    /// </summary>
    public static void PrintScreen(object? content) =>
        PrintScreen(new PrintScreenOptions { content = content?.ToString() ?? "" });

    public static void PrintScreen(PrintScreenOptions options) => Printer.Ready?.PrintScreen(options);

    private static ILogger CreateDefaultLogger(ILoggerFactory factory)
    {
        // The factory takes the missing name only while this flag is up; the finally block lowers
        // it even when creation throws.
        factory.__NullNameEnabled__ = true;
        try
        {
            return CreateLogger(factory, null, LogLevel.Info);
        }
        finally
        {
            factory.__NullNameEnabled__ = false;
        }
    }

    private static ILogger CreateLogger(ILoggerFactory factory, string? name, LogLevel level)
    {
        // Lines that the factory logs meanwhile on this thread go to an EarlyLogger; otherwise
        // they could come back here and recurse.
        _creatingLogger = true;
        try
        {
            return factory.CreateLogger(name, level);
        }
        finally
        {
            _creatingLogger = false;
        }
    }

    private static void Reset()
    {
        // Otherwise the next run would keep a logger made by the factory of the last one.
        _defaultLogger = null;
        GlobalEnabled = true;
    }
}
