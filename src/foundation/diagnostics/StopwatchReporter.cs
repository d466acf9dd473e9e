using System.Text;

namespace Lumwick.Zorv.Diagnostics;

/// <summary>Collects the durations of <see cref="Stopwatch"/> blocks by their description.</summary>
public class StopwatchReporter(string name)
{
    private readonly OrderedDictionary<string, List<float>> _durations = [];

    public string Name { get; set; } = name;

    public void AddInfo(string desc, float t)
    {
        if (!_durations.TryGetValue(desc, out var durations))
            _durations[desc] = durations = [];

        durations.Add(t);
    }

    public string GetReport()
    {
        var report = new StringBuilder().AppendLine($"{Name} Stopwatch Report:");
        foreach (var (desc, durations) in _durations)
            report.AppendLine($"{desc} | total: {durations.Sum()} | avg: {durations.Average()} | count: {durations.Count}");

        return report.ToString();
    }

    /// <summary>Logs the report and starts afresh.</summary>
    public void Report() => EngineLog.Info(ReportString());

    /// <summary>Returns the report and starts afresh.</summary>
    public string ReportString()
    {
        var report = GetReport();
        _durations.Clear();
        return report;
    }
}
