namespace Tarnel;

/// <summary>Facts about the device that the library's jobs are sized by.</summary>
public static class ApplicationInfo
{
    /// <summary>The number of processors that the device reports, and at least 1.</summary>
    public static readonly int ProcessorCount = global::System.Math.Max(Environment.ProcessorCount, 1);
}
