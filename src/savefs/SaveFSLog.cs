using System.Diagnostics;

namespace SaveFS;

/// <summary>Writes to the host's debug log at information level.</summary>
public static class SaveFSLog
{
    public static void Info(string? text) => Trace.TraceInformation(text);

    public static void Info(object? value) => Info(value?.ToString());
}
