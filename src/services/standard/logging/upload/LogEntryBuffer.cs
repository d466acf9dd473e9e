using System.Text.RegularExpressions;
using EngineLine = Lumwick.Platform.LogEntry;

namespace JQV.Impl.Logging;

/// <summary>The lines that wait to be sent or saved. Any thread may add to it.</summary>
internal sealed partial class LogEntryBuffer
{
    private const string EngineTag = "Engine";
    private const int ComparedLength = 500;

    // Reached only with neither network nor disk space; the oldest lines go first.
    private const int Capacity = 20_000;

    private readonly List<LogEntry> _entries = [];

    [GeneratedRegex("""<\/?(b|i|size|color)=?[\d\w#'"]*?>""")]
    private static partial Regex RichText { get; }

    public void Add(string content, string? tag, Log.LogLevel level) => Append(Plain(content), tag, level, stackTrace: null);

    /// <summary>A line that came from a named logger is known already, and only gives its entry a stack trace.</summary>
    public void Add(in EngineLine line)
    {
        var message = Plain(line.Message);
        lock (_entries)
        {
            if (_entries.FindLast(entry => IsOriginOf(entry, message)) is { } origin)
                origin.StackTrace = line.StackTrace;
            else
                Append(message, EngineTag, LevelOf(line.Type), line.StackTrace);
        }
    }

    public LogEntry[] Take()
    {
        lock (_entries)
        {
            var taken = _entries.ToArray();
            _entries.Clear();
            return taken;
        }
    }

    /// <summary>Returns taken entries to their place before those that came later.</summary>
    public void PutBack(LogEntry[] entries)
    {
        lock (_entries)
        {
            _entries.InsertRange(0, entries);
            _entries.RemoveRange(0, Math.Max(_entries.Count - Capacity, 0));
        }
    }

    private static string Plain(string text) => RichText.Replace(text, "").Replace("\r\n", "\n").Replace('\r', '\n');

    private static bool IsOriginOf(LogEntry entry, ReadOnlySpan<char> message)
    {
        const string separator = EngineLogger.TagSeparator;
        if (entry.Tag is { Length: > 0 } tag && message.StartsWith(tag) && message[tag.Length..].StartsWith(separator))
            message = message[(tag.Length + separator.Length)..];

        var head = message[..Math.Min(message.Length, ComparedLength)];
        return entry.Content.AsSpan().StartsWith(head, StringComparison.OrdinalIgnoreCase);
    }

    private static Log.LogLevel LevelOf(LogType type) => type switch
    {
        LogType.Warning => Log.LogLevel.Warning,
        LogType.Error => Log.LogLevel.Error,
        LogType.Exception => Log.LogLevel.Exception,
        _ => Log.LogLevel.Info,
    };

    private void Append(string content, string? tag, Log.LogLevel level, string? stackTrace)
    {
        var now = Time.Clock.GetLocalNow().DateTime;
        lock (_entries)
            _entries.Add(new LogEntry { Level = level, Tag = tag, Time = now, Content = content, StackTrace = stackTrace });
    }
}
