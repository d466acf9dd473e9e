namespace JQV.Impl.Logging;

/// <summary>One collected line. The order of the properties is their order in the upload.</summary>
public sealed class LogEntry
{
    public Log.LogLevel Level { get; set; }

    public string? Tag { get; set; }

    /// <summary>On the local clock.</summary>
    public DateTime Time { get; set; }

    public string Content { get; set; } = "";

    public string? StackTrace { get; set; }

    public string LevelString() => Level == Log.LogLevel.Exception ? "X" : Level.ToString()[..1];
}

/// <summary>The body of one upload.</summary>
public sealed record BatchLogInfo(string AppId, string Id, string DeviceName, LogEntry[] LogEntries);
