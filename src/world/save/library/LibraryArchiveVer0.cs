using System.Buffers;

namespace Lumwick.Orvu.SimWorld;

/// <summary>An open archive file: a signature, a version byte, and what that version defines.</summary>
public interface ILibraryArchive : IDisposable
{
    const int HEADER_SIZE_POS = 6;

    static ReadOnlySpan<byte> SIGNATURE => "SWMPA"u8;

    /// <summary>The bytes of a key by property name, or null when the archive lacks the key.</summary>
    Dictionary<string, byte[]>? GetData(string key);
}

/// <summary>An archive that holds the size of its header, the header (where each key's entry lies) and the entries.</summary>
public sealed class LibraryArchiveVer0 : ILibraryArchive
{
    public const byte VERSION = 0;

    private const int HeaderPosition = ILibraryArchive.HEADER_SIZE_POS + sizeof(int);

    private readonly Stream _stream;
    private readonly Dictionary<string, EntryHeader> _headers;
    private readonly long _baseReadOffset;
    private bool _disposed;

    public LibraryArchiveVer0(Stream stream)
    {
        _stream = stream;
        var size = Read<int>(ILibraryArchive.HEADER_SIZE_POS, sizeof(int), static (_, _) => "无法读取目标长度：size");
        _headers = Read<Dictionary<string, EntryHeader>>(HeaderPosition, size, static (_, _) => "无法读取目标长度：headerSize") ?? [];
        _baseReadOffset = (long)HeaderPosition + size;
    }

    /// <summary>Makes an archive. The same entries always give the same bytes.</summary>
    public static byte[] Write(IReadOnlyDictionary<string, Dictionary<string, byte[]>> entries)
    {
        var headers = new Dictionary<string, EntryHeader>();
        var data = new ArrayBufferWriter<byte>();
        foreach (var (key, properties) in entries.OrderBy(entry => entry.Key, StringComparer.Ordinal))
        {
            var offset = data.WrittenCount;
            BinaryPack.Serialize(data, properties.GetType(), properties);
            headers[key] = new(offset, data.WrittenCount - offset);
        }

        var header = BinaryPack.Serialize(headers);
        return [.. ILibraryArchive.SIGNATURE, VERSION, .. BinaryPack.Serialize(header.Length), .. header, .. data.WrittenSpan];
    }

    public Dictionary<string, byte[]>? GetData(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_headers.TryGetValue(key, out var entry))
            return null;

        return Read<Dictionary<string, byte[]>>(
            _baseReadOffset + entry.offset,
            entry.length,
            static (wanted, found) => $"数据内容长度不匹配，期望读取{wanted}, 实际读取{found}");
    }

    public void Dispose()
    {
        if (_disposed)
            return;

        _disposed = true;
        _stream.Dispose();
    }

    private T? Read<T>(long position, int length, Func<int, long, string> describeShortage)
    {
        var available = Math.Max(0, _stream.Length - position);
        if (length < 0 || length > available)
            throw new InvalidDataException(describeShortage(length, available));

        var buffer = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            _stream.Position = position;
            _stream.ReadExactly(buffer, 0, length);
            return BinaryPack.Deserialize<T>(buffer.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Where an entry lies, counted from the end of the header.</summary>
    public readonly record struct EntryHeader(int offset, int length);
}
