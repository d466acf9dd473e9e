using System.Text;
using System.Text.Unicode;
using static SaveFS.SaveFSUtil.Path;

namespace SaveFS;

// Opening files, and reading and writing them whole.
public partial class FileStore
{
    private const int TextBufferSize = 1024;
    private const string LineEnd = "\n";

    /// <summary>Opens a file, which can have one stream at a time. Null only for a missing file that is allowed to be.</summary>
    /// <remarks>
    /// Without a transaction, a stream opened with <see cref="OpenFileMode.Open"/> cannot write, and any other commits when it
    /// is disposed. The file size is a hint for the room that a new file starts with.
    /// </remarks>
    public SaveFileStream? OpenFile(
        ReadOnlySpan<char> path, OpenFileMode mode,
        Transaction? transaction = null, int fileSize = -1, bool throwsIfNotExists = true) =>
        OpenBelow(RootDirectory, Root, Normalize(path), mode, transaction, fileSize, throwsIfNotExists)?.Lent();

    /// <summary>Opens a file by its path below another directory.</summary>
    public SaveFileStream? OpenFile(
        ReadOnlySpan<char> basePath, ReadOnlySpan<char> path, OpenFileMode mode,
        Transaction? transaction = null, int fileSize = -1, bool throwsIfNotExists = true) =>
        OpenBelow(RootDirectory, Normalize(basePath), Normalize(path), mode, transaction, fileSize, throwsIfNotExists)?.Lent();

    /// <summary>Opens a file that lies directly in a directory.</summary>
    public SaveFileStream? OpenFile(
        SaveDirectoryInfo parentDir, ReadOnlySpan<char> fileName, OpenFileMode mode,
        Transaction? transaction = null, int fileSize = -1, bool throwsIfNotExists = true)
    {
        if (parentDir.GetDirectory(throwsIfNotExists) is not { } parent)
            return null;

        SaveDirectory.ThrowsIfNameIsInvalid(fileName);
        return OpenBelow(parent, Root, fileName, mode, transaction, fileSize, throwsIfNotExists)?.Lent();
    }

    public void WriteAllBytes(ReadOnlySpan<char> path, ReadOnlySpan<byte> bytes, Transaction? transaction = null) =>
        WriteWhole(path, OpenFileMode.Truncate, transaction, bytes, static (file, content) => file.Write(content));

    /// <summary>Replaces a file's content by UTF-8 text without a byte-order mark.</summary>
    public void WriteAllText(ReadOnlySpan<char> path, ReadOnlySpan<char> text, Transaction? transaction = null)
    {
        using var file = OpenOwned(path, OpenFileMode.Truncate, transaction);
        WriteText(file, text);
    }

    public void AppendAllText(ReadOnlySpan<char> path, ReadOnlySpan<char> text, Transaction? transaction = null) =>
        WriteWhole(path, OpenFileMode.Append, transaction, text, WriteText);

    /// <summary>Replaces a file's content by lines that each end with a line feed.</summary>
    public void WriteAllLines(ReadOnlySpan<char> path, IEnumerable<string> lines, Transaction? transaction = null) =>
        WriteLines(path, OpenFileMode.Truncate, lines, transaction);

    public void AppendAllLines(ReadOnlySpan<char> path, IEnumerable<string> lines, Transaction? transaction = null) =>
        WriteLines(path, OpenFileMode.Append, lines, transaction);

    public byte[] ReadAllBytes(ReadOnlySpan<char> path)
    {
        using var file = OpenOwned(path, OpenFileMode.Open, transaction: null);
        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Reads a file as UTF-8, unless a byte-order mark names another encoding.</summary>
    public string ReadAllText(ReadOnlySpan<char> path)
    {
        using var reader = OpenText(path);
        return reader.ReadToEnd();
    }

    public string[] ReadAllLine(ReadOnlySpan<char> path)
    {
        using var reader = OpenText(path);
        List<string> lines = [];
        while (reader.ReadLine() is { } line)
            lines.Add(line);

        return [.. lines];
    }

    private static void WriteText(SaveFileStream file, ReadOnlySpan<char> text)
    {
        Span<byte> chunk = stackalloc byte[TextBufferSize];
        while (!text.IsEmpty)
        {
            Utf8.FromUtf16(text, chunk, out var charsRead, out var bytesWritten);
            file.Write(chunk[..bytesWritten]);
            text = text[charsRead..];
        }
    }

    private StreamReader OpenText(ReadOnlySpan<char> path) =>
        new(
            OpenOwned(path, OpenFileMode.Open, transaction: null), Encoding.UTF8, detectEncodingFromByteOrderMarks: true,
            TextBufferSize);

    // The lines are gathered before the file is touched, so a sequence that fails half-way costs nothing.
    private void WriteLines(ReadOnlySpan<char> path, OpenFileMode mode, IEnumerable<string> lines, Transaction? transaction) =>
        WriteWhole(path, mode, transaction, string.Concat(lines.Select(line => line + LineEnd)).AsSpan(), WriteText);

    private void WriteWhole<T>(
        ReadOnlySpan<char> path, OpenFileMode mode, Transaction? transaction,
        ReadOnlySpan<T> content, Action<SaveFileStream, ReadOnlySpan<T>> write)
    {
        using var scope = new EnsureTransaction(transaction, _fsEngine);
        using var file = OpenOwned(path, mode, scope);
        write(file, content);
    }

    /// <summary>A stream that nobody but the store ever holds, which it may therefore hand out again once disposed.</summary>
    private SaveFileStream OpenOwned(ReadOnlySpan<char> path, OpenFileMode mode, Transaction? transaction) =>
        OpenBelow(RootDirectory, Root, Normalize(path), mode, transaction, fileSize: -1, throwsIfNotExists: true)!;

    private SaveFileStream? OpenBelow(
        SaveDirectory start, ReadOnlySpan<char> basePath, ReadOnlySpan<char> path,
        OpenFileMode mode, Transaction? transaction, int fileSize, bool throwsIfNotExists)
    {
        if (mode is < OpenFileMode.Open or > OpenFileMode.Append)
            throw new ArgumentOutOfRangeException(nameof(mode));

        if (mode == OpenFileMode.Open)
        {
            if (start.FindDirectory(basePath) is not { } baseDir || baseDir.FindParent(path, out var name) is not { } parent)
                throw new SaveFSException(ExceptionType.DirectoryNotFound, path.ToString());

            return throwsIfNotExists ? parent.GetFile(transaction, name) : parent.TryGetFile(transaction, name);
        }

        var active = new EnsureTransaction(transaction, _fsEngine, TransactionMode.Temproary).Value;
        try
        {
            return OpenForWriting(start.FindDirectory(basePath, createIn: active)!, path, mode, active, fileSize);
        }
        catch when (transaction is null)
        {
            active.Rollback();
            throw;
        }
    }

    private SaveFileStream OpenForWriting(
        SaveDirectory baseDir, ReadOnlySpan<char> path, OpenFileMode mode, Transaction transaction, int fileSize)
    {
        // A file starts with one run; whatever else it needs is attached at the commit.
        var blocks = SaveFSUtil.Number.IntDivideCeil(fileSize, _fsEngine.Head.BlockSize);
        var parent = baseDir.FindParent(path, out var name, createIn: transaction)!;
        var file = parent.GetOrCreateFile(transaction, name, Math.Clamp(blocks, 1, BlockPointerData.MaxBlockCount));
        if (mode == OpenFileMode.Append)
            file.Seek(0, SeekOrigin.End);
        else if (mode == OpenFileMode.Truncate)
            file.SetLength(0);

        return file;
    }
}
