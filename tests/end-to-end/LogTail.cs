using System.Text;

namespace Orvu.EndToEnd.Tests;

/// <summary>Follows a log file that another process writes, from the moment that it appears.</summary>
internal sealed class LogTail(string path) : IDisposable
{
    private readonly List<string> _lines = [];
    private readonly StringBuilder _unfinished = new();

    // One reader throughout, so that a character whose bytes arrive in two parts is read whole.
    private StreamReader? _reader;

    /// <summary>The whole lines that have been written so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                ReadOn();
                return [.. _lines];
            }
        }
    }

    private void ReadOn()
    {
        if (_reader is null)
        {
            if (!File.Exists(path))
                return;

            _reader = new StreamReader(
                new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete), Encoding.UTF8);
        }

        _unfinished.Append(_reader.ReadToEnd());
        var text = _unfinished.ToString();
        var end = text.LastIndexOf('\n');
        if (end < 0)
            return;

        _lines.AddRange(text[..end].Split('\n'));
        _unfinished.Remove(0, end + 1);
    }

    public void Dispose()
    {
        lock (_lines)
            _reader?.Dispose();
    }
}
