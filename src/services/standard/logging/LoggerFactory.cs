namespace JQV.Impl.Logging;

/// <summary>
/// Hands out one logger for each name, for as long as someone holds it. A stored level beats the requested one.
/// </summary>
public sealed class LoggerFactory : Log.ILoggerFactory
{
    internal const string GlobalEnabledKey = "__GLOBAL_ENABLED__";

    private const string DefaultLoggerKey = "__default__";

    private static readonly Dictionary<string, WeakReference<Log.ILogger>> Loggers = [];

    private Save.IRegion? _save;

    static LoggerFactory() => Engine.Stopped += Loggers.Clear;

    public EngineLoggerFactory EngineLoggerFactory { get; } = new();

    public bool __NullNameEnabled__
    {
        get => EngineLoggerFactory.__NullNameEnabled__;
        set => EngineLoggerFactory.__NullNameEnabled__ = value;
    }

    /// <summary>The loggers that are alive, optionally ordered by name.</summary>
    public static List<Log.ILogger> GetValidLoggers(bool sort)
    {
        lock (Loggers)
        {
            var alive = Loggers.Keys.Select(Find).OfType<Log.ILogger>();
            return [.. sort ? alive.OrderBy(logger => logger.Name ?? "", StringComparer.OrdinalIgnoreCase) : alive];
        }
    }

    public Log.ILogger CreateLogger(string? name, Log.LogLevel logLevel = Log.LogLevel.Info)
    {
        EngineLoggerFactory.CheckName(name);
        _save ??= TryOpenSettings();

        var key = KeyOf(name);
        lock (Loggers)
        {
            if (Find(key) is { } existing)
                return existing;

            var logger = new Logger(EngineLoggerFactory.CreateLogger(name))
            {
                LogLevel = _save?.Has(key) is true ? (Log.LogLevel)_save.IntValue[key] : logLevel,
            };
            Loggers[key] = new(logger);
            return logger;
        }
    }

    /// <summary>The key under which a logger's level is stored.</summary>
    internal static string KeyOf(string? name) => string.IsNullOrEmpty(name) ? DefaultLoggerKey : name;

    private static Log.ILogger? Find(string key) =>
        Loggers.TryGetValue(key, out var reference) && reference.TryGetTarget(out var logger) ? logger : null;

    private static Save.IRegion? TryOpenSettings()
    {
        try
        {
            var region = Save.Regions?[CheatPanelLoggerSettings.SAVE_KEY];
            if (region?.Has(GlobalEnabledKey) is true && Sys.Info is { IsDebugBuild: true })
                Log.GlobalEnabled = region.BoolValue[GlobalEnabledKey];

            return region;
        }
        catch (Exception failure)
        {
            EngineLog.Error(failure.ToString());
            return null;
        }
    }
}
