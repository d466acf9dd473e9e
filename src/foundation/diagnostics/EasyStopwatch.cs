using Lumwick.Zorv.Diagnostics;

namespace Lumwick.Orvu;

/// <summary>A <see cref="Stopwatch"/> without a reporter, which can be silenced altogether.</summary>
public readonly struct EasyStopwatch(string? desc, bool dontPrintAfterFinish, int minTimeThreshold = 1) : IDisposable
{
    private readonly Stopwatch _stopwatch = new(desc, reporter: null, minTimeThreshold);

    public EasyStopwatch(string? desc, int minTimeThreshold = 1)
        : this(desc, dontPrintAfterFinish: false, minTimeThreshold)
    {
    }

    public void Dispose()
    {
        if (!dontPrintAfterFinish)
            _stopwatch.Dispose();
    }
}
