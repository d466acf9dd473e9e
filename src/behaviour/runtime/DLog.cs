using Lumwick.Platform;
using Verdalis;

namespace CobaltMarten;

/// <summary>The behaviour framework's log. A context is the engine object that a line is about.</summary>
public static class DLog
{
    private static readonly Logger Logger = new("CobaltMarten");

    public static void Log(object message, EngineObject? context = null) => Logger.Info(context, message);

    public static void LogWarning(object message, EngineObject? context = null) => Logger.Warning(context, message);

    public static void LogError(object message, EngineObject? context = null) => Logger.Error(context, message);

    public static void LogException(Exception exception, EngineObject? context = null) => Logger.Exception(exception, context);
}
