namespace Lumwick.Zorv.Diagnostics;

/// <summary>Times a <c>using</c> block, and logs it when it took at least the threshold, in milliseconds.</summary>
public readonly struct Stopwatch(string? desc, StopwatchReporter? reporter, bool dontPrintAfterFinish, int minTimeThreshold = 1)
    : IDisposable
{
    private readonly long _start = Time.Clock.GetTimestamp();

    public Stopwatch(string? desc, StopwatchReporter? reporter = null, int minTimeThreshold = 1)
        : this(desc, reporter, dontPrintAfterFinish: false, minTimeThreshold)
    {
    }

    public void Dispose()
    {
        var elapsed = Time.Clock.GetElapsedTime(_start).TotalMilliseconds;
        if (!string.IsNullOrEmpty(desc))
            reporter?.AddInfo(desc, (float)elapsed);

        if (elapsed >= minTimeThreshold && (reporter is null || !dontPrintAfterFinish))
            EngineLog.Info(string.IsNullOrEmpty(desc) ? $"({elapsed}) ms" : $"{desc}: ({elapsed}) ms");
    }
}
