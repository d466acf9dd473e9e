/*
 * Reads and writes whole files as bytes, text or lines, on top of the provider slot and path
 * resolution that the rest of the class supplies. Reads go through Read or ReadAsync, which open
 * the stream, hand it to a decoding function and close it afterwards. Writes turn their content
 * into bytes first and end in Write, which either replaces the file or adds to its end. The async
 * forms do the reading and writing of content on a pool thread. Without a ready provider, reads
 * give null and async writes complete without doing anything.
 */
using System.Text;

namespace JQV;

public static partial class FiDi
{
    /// <summary>The encoding of all text written here. Every text and every line is followed by a line feed.</summary>
    public static Encoding Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    public static byte[] ReadAllBytes(string path, PathType pathType = PathType.None) => Read(path, pathType, ReadBytes);

    public static Task<byte[]> ReadAllBytesAsync(string path, PathType pathType = PathType.None) =>
        ReadAsync(path, pathType, stream => Task.Run(() => ReadBytes(stream)));

    /// <summary>Reads UTF-8, unless a byte-order mark says otherwise.</summary>
    public static string ReadAllText(string path, PathType pathType = PathType.None) => Read(path, pathType, ReadText);

    public static Task<string> ReadAllTextAsync(string path, PathType pathType = PathType.None) =>
        ReadAsync(path, pathType, stream => Task.Run(() => ReadText(stream)));

    public static string[] ReadAllLines(string path, PathType pathType = PathType.None) => Read(path, pathType, ReadLines);

    public static Task<string[]> ReadAllLinesAsync(string path, PathType pathType = PathType.None) =>
        ReadAsync(path, pathType, stream => Task.Run(() => ReadLines(stream)));

    public static void WriteAllBytes(string path, byte[] bytes, PathType pathType = PathType.None) =>
        Write(path, pathType, bytes, append: false);

    /// <summary>
    /// The array is handed to the worker without a copy, so leave it unchanged until the task ends.
    /// A null array fails the task before the file is opened.
    /// </summary>
    public static Task WriteAllBytesAsync(string path, byte[] bytes, PathType pathType = PathType.None) =>
        WriteAsync(path, pathType, () => bytes, append: false);

    /// <summary>
    /// The text is treated as a single line: "ab" is stored as the three bytes "ab\n", and null as
    /// "\n" alone. ReadAllText returns that line feed too.
    /// </summary>
    public static void WriteAllText(string path, string? text, PathType pathType = PathType.None) =>
        WriteAllLines(path, [text], pathType);

    public static Task WriteAllTextAsync(string path, string? text, PathType pathType = PathType.None) =>
        WriteAllLinesAsync(path, [text], pathType);

    public static void AppendAllText(string path, string? text, PathType pathType = PathType.None) =>
        AppendAllLines(path, [text], pathType);

    public static Task AppendAllTextAsync(string path, string? text, PathType pathType = PathType.None) =>
        AppendAllLinesAsync(path, [text], pathType);

    /// <summary>
    /// An empty sequence still opens the file and leaves it with zero bytes.
    /// </summary>
    public static void WriteAllLines(string path, IEnumerable<string?> lines, PathType pathType = PathType.None) =>
        Write(path, pathType, Encode(lines), append: false);

    public static Task WriteAllLinesAsync(string path, IEnumerable<string?> lines, PathType pathType = PathType.None) =>
        WriteAsync(path, pathType, () => Encode(lines), append: false);

    /// <summary>
    /// Creates the file when it is missing, even if there are no lines to add.
    /// </summary>
    public static void AppendAllLines(string path, IEnumerable<string?> lines, PathType pathType = PathType.None) =>
        Write(path, pathType, Encode(lines), append: true);

    public static Task AppendAllLinesAsync(string path, IEnumerable<string?> lines, PathType pathType = PathType.None) =>
        WriteAsync(path, pathType, () => Encode(lines), append: true);

    private static T Read<T>(string path, PathType pathType, Func<Stream, T> read)
    {
        // The arguments of Open are evaluated only when a provider is ready, so otherwise the path
        // is not even resolved. FileMode.Open keeps a read from creating the file.
        using var stream = Provider.Ready?.Open(GetAbsolutePath(path, pathType), FileMode.Open, FileAccess.Read);
        return stream is null ? default! : read(stream);
    }

    private static async Task<T> ReadAsync<T>(string path, PathType pathType, Func<Stream, Task<T>> read)
    {
        if (Provider.Ready is not { } files)
            return default!;

        using var stream = await files.OpenAsync(GetAbsolutePath(path, pathType), FileMode.Open, FileAccess.Read);
        // Awaited here rather than returned, because the stream must stay open until the worker
        // has finished with it.
        return await read(stream);
    }

    private static byte[] ReadBytes(Stream stream)
    {
        // Needs a stream that knows its length and stands at its start. ReadExactly throws if the
        // data ends early, so a partly filled array is never returned.
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// Decodes bytes from elsewhere, such as a download, as a file's are: UTF-8, unless a byte-order mark says otherwise.
    /// </summary>
    internal static string DecodeText(byte[] bytes) => ReadText(new MemoryStream(bytes));

    private static string ReadText(Stream stream) => new StreamReader(stream).ReadToEnd();

    private static string[] ReadLines(Stream stream)
    {
        var reader = new StreamReader(stream);
        var lines = new List<string>();
        // A closing line feed adds no empty entry: "a\nb\n" gives two lines, and an empty file
        // gives none.
        while (reader.ReadLine() is { } line)
            lines.Add(line);

        return [.. lines];
    }

    /// <summary>
    /// A null entry becomes an empty line: "a" and null give "a\n\n". GetBytes adds no byte-order
    /// mark, whatever encoding is set.
    /// </summary>
    private static byte[] Encode(IEnumerable<string?> lines) =>
        Encoding.GetBytes(string.Concat(lines.Select(line => line + "\n")));

    // The content is complete before the file is opened, so that bad content cannot cost the file its old one.
    private static void Write(string path, PathType pathType, byte[] bytes, bool append)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        using var stream = Provider.Ready?.Open(GetAbsolutePath(path, pathType), FileMode.OpenOrCreate, FileAccess.Write);
        if (stream is null)
            return;

        // Opening leaves the old content in place, so each branch has to deal with it. Without the
        // cut to zero, writing 3 bytes over a file of 10 would leave 7 old ones behind.
        if (append)
            stream.Position = stream.Length;
        else
            stream.SetLength(0);

        stream.Write(bytes);
    }

    private static Task WriteAsync(string path, PathType pathType, Func<byte[]> content, bool append) =>
        RunAsync(_ =>
        {
            // Runs on the caller's thread before the first await, so a sequence of lines is
            // enumerated before the call returns, and the caller may change it afterwards. Only
            // the disk work moves to the pool.
            var bytes = content();
            return Task.Run(() => Write(path, pathType, bytes, append));
        });
}
