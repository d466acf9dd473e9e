namespace Lumwick.Platform;

/// <summary>Prints lines without their rich-text tags; failures go to the error stream.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry) => (entry.IsFailure ? Console.Error : Console.Out).WriteLine(entry.ToPlainString());
}
