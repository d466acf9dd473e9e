using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The behaviour framework's log. A context is the engine object that a line is about.</summary>
public static class DLog
{
    public static void Log(object message, EngineObject? context = null) => EngineLog.Info($"{message}", context);

    public static void LogWarning(object message, EngineObject? context = null) => EngineLog.Warning($"{message}", context);

    public static void LogError(object message, EngineObject? context = null) => EngineLog.Error($"{message}", context);

    public static void LogException(Exception exception, EngineObject? context = null) => EngineLog.Exception(exception, context);
}
