using EngineLine = Lumwick.Platform.LogEntry;

namespace JQV.Impl.Logging;

/// <summary>Makes loggers that write to the engine log, or to the given sink.</summary>
public sealed class EngineLoggerFactory(ILogSink? sink = null) : Log.ILoggerFactory
{
    public bool __NullNameEnabled__ { get; set; }

    Log.ILogger Log.ILoggerFactory.CreateLogger(string? name, Log.LogLevel logLevel) => CreateLogger(name, logLevel);

    public EngineLogger CreateLogger(string? name, Log.LogLevel logLevel = Log.LogLevel.Info)
    {
        CheckName(name);
        return new EngineLogger(name, sink) { LogLevel = logLevel };
    }

    internal void CheckName(string? name)
    {
        if (string.IsNullOrEmpty(name) && !__NullNameEnabled__)
            throw new ArgumentNullException(nameof(name));
    }
}

/// <summary>Writes "name: text" lines, with the first line of a coloured text in markup.</summary>
public sealed class EngineLogger(string? name, ILogSink? sink) : LoggerBase(name)
{
    internal const string TagSeparator = ": ";

    internal override void Write(Log.LogLevel level, string text, Color color, EngineObject? context)
    {
        var type = level switch
        {
            Log.LogLevel.Info => LogType.Log,
            Log.LogLevel.Warning => LogType.Warning,
            _ => LogType.Error,
        };
        text = Colorize(text, color);
        Write(new EngineLine(type, string.IsNullOrEmpty(Name) ? text : Name + TagSeparator + text, context));
    }

    internal override void Write(Exception exception, EngineObject? context) => Write(EngineLine.Of(exception, context));

    private static string Colorize(string text, Color color)
    {
        if (((Vector4)color).SqrMagnitude < Scalar.SameSqrDistance)
            return text;

        Color32 bytes = color;
        var lines = text.Replace("\r\n", "\n").Split('\n', 2);
        lines[0] = $"<color=\"#{bytes.r:X2}{bytes.g:X2}{bytes.b:X2}\">{lines[0]}</color>";
        return string.Join('\n', lines);
    }

    private void Write(in EngineLine line)
    {
        if (sink is null)
            EngineLog.Write(line);
        else
            sink.Write(line);
    }
}
