using System.Text;

namespace Orvu.Desktop;

/// <summary>
/// Keeps the engine log of one run in a file, as a phone keeps an app's log in its own. While it lives, it is the engine log's
/// sink. Each line is on disk before the next is written, so the file tells what happened also when the process was killed;
/// the log of the run before is kept beside it, so that starting again after a crash does not wipe out what the crash left.
/// </summary>
internal sealed class LogFile : ILogSink, IDisposable
{
    public const string FileName = "player.log";
    public const string PreviousFileName = "player-previous.log";

    private readonly StreamWriter _writer;
    private readonly ILogSink _outer;
    private readonly bool _echoes;
    private readonly Lock _writing = new();

    /// <param name="echoes">Whether the lines go on to the sink that was there before, such as the console.</param>
    public LogFile(string path, bool echoes)
    {
        Path = path;
        _echoes = echoes;
        KeepPrevious(path);
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        _outer = EngineLog.Sink;
        EngineLog.Sink = this;
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        var line = entry.ToPlainString();
        lock (_writing)
            _writer.WriteLine(line);

        if (_echoes)
            _outer.Write(entry);
    }

    /// <summary>Moves the last run's log aside, over the one before it.</summary>
    private static void KeepPrevious(string path)
    {
        if (!File.Exists(path))
            return;

        var previous = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path) ?? "", PreviousFileName);
        File.Move(path, previous, overwrite: true);
    }

    public void Dispose()
    {
        if (EngineLog.Sink == this)
            EngineLog.Sink = _outer;

        lock (_writing)
            _writer.Dispose();
    }
}
