namespace Orvu.Desktop;

/// <summary>Figures of the computer, from the kernel's own files where it has them.</summary>
public static class Machine
{
    private const int BytesPerKilobyte = 1024;

    /// <summary>0 when it is not known.</summary>
    public static int ProcessorMegahertz => (int)(ReadFigure("/proc/cpuinfo", "cpu MHz") ?? 0);

    public static long AvailableMemoryBytes => ReadFigure("/proc/meminfo", "MemAvailable") is { } kilobytes
        ? (long)kilobytes * BytesPerKilobyte
        : GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;

    /// <summary>The number of the first line like "label : 123 unit".</summary>
    private static double? ReadFigure(string path, string label)
    {
        var line = File.Exists(path) ? File.ReadLines(path).FirstOrDefault(HasLabel) : null;
        return line?.Split(':') is [_, var value] && double.TryParse(value.Trim().Split(' ')[0], out var figure) ? figure : null;

        bool HasLabel(string line) => line.StartsWith(label, StringComparison.Ordinal);
    }
}
