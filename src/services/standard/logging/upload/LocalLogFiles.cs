/*
 * Writes batches of log entries as text to numbered part files, moving on to the next part when
 * the current one is too large. AppendAsync picks the part, FormatLogs builds the text, and the
 * part index lives only as long as the instance. TrimFolder is separate from this: it limits the
 * size of the whole folder across runs.
 */
using System.Globalization;
using System.Text;

namespace JQV.Impl.Logging;

/// <summary>The log files of one run. Of its parts only the last full one and the current one are kept.</summary>
internal sealed class LocalLogFiles(string logName, bool truncate)
{
    internal const long LOCAL_SINGLE_FILE_SIZE = 50_000_000;
    internal const long LOCAL_DIR_SIZE = 1_000_000_000;

    private const string Folder = "logs";
    private const int MaxContentLength = 4000;
    private const FiDi.PathType Area = FiDi.PathType.PersistantPath;

    private int _partIndex;

    /// <summary>Deletes the oldest files of all runs until the rest fits.</summary>
    public static void TrimFolder()
    {
        var folder = new DirectoryInfo(Path.Combine(Paths.Persistent, Folder));
        if (!folder.Exists)
            return;

        var keptBytes = 0L;
        foreach (var file in folder.GetFiles("*", SearchOption.AllDirectories).OrderByDescending(file => file.LastWriteTimeUtc))
        {
            // Counts from the newest file on, so the file that crosses the limit goes, and so do
            // all older ones. With three files of 400 MB the sums are 400, 800 and 1200 MB, and
            // only the oldest is deleted.
            keptBytes += file.Length;
            if (keptBytes > LOCAL_DIR_SIZE)
                file.Delete();
        }
    }

    public Task AppendAsync(LogEntry[] entries)
    {
        // The size is checked before writing, so a part can exceed the limit by the batch that
        // filled it. When part 0 is full, part 1 follows; when part 1 is full, part 0 is deleted
        // and part 2 follows.
        for (; FiDi.GetFileSize(PartPath(_partIndex), Area) > LOCAL_SINGLE_FILE_SIZE; _partIndex++)
        {
            if (_partIndex > 0)
                FiDi.Delete(PartPath(_partIndex - 1), Area);
        }

        return FiDi.AppendAllTextAsync(PartPath(_partIndex), FormatLogs(entries), Area);
    }

    private string PartPath(int index) => $"{Folder}/{logName}[part-{index}]";

    private string FormatLogs(LogEntry[] entries)
    {
        var text = new StringBuilder();
        foreach (var entry in entries)
        {
            var tag = string.IsNullOrWhiteSpace(entry.Tag) ? "NOTAG" : entry.Tag;
            text.AppendLine(CultureInfo.InvariantCulture, $"| {entry.Time:yyyy-MM-dd HH:mm:ss} | {tag} | {entry.LevelString()} |")
                .AppendLine(LimitLogSize(entry.Content))
                .AppendLine(entry.StackTrace)
                .AppendLine();
        }

        return text.ToString();
    }

    /// <summary>
    /// A content of 4000 characters stays whole; one of 4001 loses its last character and gets the
    /// marker. Stack traces are not shortened.
    /// </summary>
    private string LimitLogSize(string content) =>
        truncate && content.Length > MaxContentLength ? $"{content[..MaxContentLength]}\n --- Truncated ---" : content;
}
