using System.Globalization;
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Carries the text of a log instruction whose level is exception.</summary>
public sealed class DebugInstructionException(string message) : Exception(message);

/// <summary>The base of instructions that write to the engine log. They succeed at any level.</summary>
public abstract class DebugLogBase : BasicInstruction
{
    public LogType logLevel = LogType.Log;

    protected abstract string Text { get; }

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        EngineLog.Write(logLevel == LogType.Exception ? LogEntry.Of(new DebugInstructionException(Text)) : new(logLevel, Text));
        return EvalResult.Success;
    }
}

/// <summary>Logs a text.</summary>
public sealed class IN_DebugLog : DebugLogBase
{
    public StringRef? strContent;

    protected override string Text => strContent.Read() ?? "";
}

/// <summary>Logs a format with up to four texts filled in.</summary>
public sealed class IN_DebugLogFormat : DebugLogBase
{
    public StringRef? format;
    public StringRef? var1;
    public StringRef? var2;
    public StringRef? var3;
    public StringRef? var4;

    protected override string Text =>
        string.Format(CultureInfo.InvariantCulture, format.Read()!, var1?.Value, var2?.Value, var3?.Value, var4?.Value);
}
