namespace JQV.Impl.Logging;

/// <summary>The named logger of the services. It hands each line to the uploader and to the engine log.</summary>
public sealed class Logger(EngineLogger engineLogger) : LoggerBase(engineLogger.Name)
{
    /// <summary>Reads as None while all logging is switched off.</summary>
    public override Log.LogLevel LogLevel
    {
        get => Log.GlobalEnabled ? field : Log.LogLevel.None;
        set;
    }

    internal override void Write(Log.LogLevel level, string text, Color color, EngineObject? context)
    {
        LogUploader.AddEntry(text, Name, level);
        engineLogger.Write(level, text, color, context);
    }

    internal override void Write(Exception exception, EngineObject? context)
    {
        LogUploader.AddEntry(exception.Message, Name, Log.LogLevel.Exception);
        engineLogger.Write(exception, context);
    }
}
