using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Lumwick.Platform;

/// <summary>
/// The bundle format: a signature, the length and checksum of the index, the index, then the files' bytes one after another.
/// Opening reads only the index; a file is read and checked when it is asked for. A path is relative, of '/'-separated names,
/// none of them empty, "." or "..".
/// </summary>
public sealed class BundleFile : IDisposable
{
    private const int HeaderLength = 4 + sizeof(int) + sizeof(ulong);
    private const int LeastEntryLength = 2 + sizeof(uint) + sizeof(ulong);

    private readonly Stream _stream;
    private readonly OrderedDictionary<string, Entry> _entries = [];

    private BundleFile(Stream stream)
    {
        _stream = stream;
        var index = new IndexReader(ReadIndex());
        Name = index.ReadString("name");
        var dependencies = new string[index.ReadCount("dependency count", leastLength: 1)];
        for (var i = 0; i < dependencies.Length; i++)
            dependencies[i] = index.ReadString("dependency");

        Dependencies = dependencies;
        var offset = stream.Position;
        for (var left = index.ReadCount("file count", LeastEntryLength); left > 0; left--)
        {
            var path = index.ReadString("path");
            if (!CanHold(path))
                throw Damaged($"holds \"{path}\", which is no path that a bundle can hold");

            if (_entries.ContainsKey(path))
                throw Damaged($"holds \"{path}\" twice");

            var entry = _entries[path] = new(offset, index.ReadUInt32("length"), index.ReadUInt64("checksum"));
            offset += entry.Length;
        }

        index.ThrowIfLeft();
        if (offset != stream.Length)
            throw new InvalidDataException($"The bundle \"{Name}\" has {stream.Length} bytes instead of {offset}.");
    }

    public string Name { get; }

    /// <summary>The names of the bundles that hold what the files of this one refer to.</summary>
    public IReadOnlyList<string> Dependencies { get; }

    public IEnumerable<string> Paths => _entries.Keys;

    /// <summary>Strict, so that damaged text is refused rather than read as other text.</summary>
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The last byte is the version of the format.</summary>
    private static ReadOnlySpan<byte> Signature => "ORB\u0001"u8;

    /// <summary>Takes the stream over, also when it fails. One that cannot seek is read into memory.</summary>
    /// <exception cref="InvalidDataException">The stream holds no whole bundle.</exception>
    public static BundleFile Open(Stream stream)
    {
        try
        {
            return new(stream.CanSeek ? stream : Buffer(stream));
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>The bytes of a bundle. They do not depend on the order of the files.</summary>
    /// <exception cref="ArgumentException">A path is one that a bundle cannot hold, or a name is not valid text.</exception>
    public static byte[] Write(string name, IReadOnlyCollection<string> dependencies, IReadOnlyDictionary<string, byte[]> files)
    {
        if (files.Keys.FirstOrDefault(path => !CanHold(path)) is { } unheld)
            throw new ArgumentException($"A bundle cannot hold the path \"{unheld}\".", nameof(files));

        var sorted = files.OrderBy(file => file.Key, StringComparer.Ordinal).ToList();
        var index = Collect(writer =>
        {
            writer.Write(name);
            writer.Write(dependencies.Count);
            foreach (var dependency in dependencies)
                writer.Write(dependency);

            writer.Write(sorted.Count);
            foreach (var (path, bytes) in sorted)
            {
                writer.Write(path);
                writer.Write(bytes.Length);
                writer.Write(Checksum(bytes));
            }
        });

        return Collect(writer =>
        {
            writer.Write(Signature);
            writer.Write(index.Length);
            writer.Write(Checksum(index));
            writer.Write(index);
            sorted.ForEach(file => writer.Write(file.Value));
        });
    }

    public bool Contains(string path) => _entries.ContainsKey(path);

    /// <exception cref="InvalidDataException">The file's bytes are not those that were packed.</exception>
    public byte[] Read(string path) => ReadChecked(_entries[path], $"\"{path}\" in the bundle \"{Name}\"");

    public void Dispose() => _stream.Dispose();

    /// <summary>Whether a path stays inside whatever folder its bundle's files are taken to.</summary>
    private static bool CanHold(string path) =>
        path.Length > 0 && !path.Contains('\\') && !path.Contains('\0')
        && !path.Split('/').Any(name => name is "" or "." or "..");

    private static InvalidDataException Damaged(string what) => new($"The index of the bundle {what}.");

    private static ulong Checksum(byte[] bytes) => BinaryPrimitives.ReadUInt64LittleEndian(SHA256.HashData(bytes));

    private static byte[] Collect(Action<BinaryWriter> write)
    {
        var bytes = new MemoryStream();
        using (var writer = new BinaryWriter(bytes, Utf8))
            write(writer);

        return bytes.ToArray();
    }

    private static MemoryStream Buffer(Stream stream)
    {
        var copy = new MemoryStream();
        using (stream)
            stream.CopyTo(copy);

        return copy;
    }

    private byte[] ReadIndex()
    {
        _stream.Position = 0;
        var header = new BinaryReader(_stream);
        if (_stream.Length < HeaderLength || !header.ReadBytes(Signature.Length).SequenceEqual(Signature))
            throw new InvalidDataException("The file is no bundle, or one of another version.");

        return ReadChecked(new(HeaderLength, header.ReadUInt32(), header.ReadUInt64()), "The index of the bundle");
    }

    private byte[] ReadChecked(Entry entry, string what)
    {
        if (entry.Offset + entry.Length > _stream.Length)
            throw new InvalidDataException($"{what} is cut short.");

        var bytes = new byte[entry.Length];
        _stream.Position = entry.Offset;
        _stream.ReadExactly(bytes);
        return Checksum(bytes) == entry.Checksum ? bytes : throw new InvalidDataException($"{what} is damaged.");
    }

    private readonly record struct Entry(long Offset, uint Length, ulong Checksum);

    /// <summary>Reads what a <see cref="BinaryWriter"/> wrote; damage gives only <see cref="InvalidDataException"/>.</summary>
    private ref struct IndexReader(ReadOnlySpan<byte> index)
    {
        private const int MostLengthBytes = 5;
        private const byte MoreBit = 0x80;

        private ReadOnlySpan<byte> _rest = index;

        public string ReadString(string field)
        {
            var length = ReadLength(field);
            try
            {
                return Utf8.GetString(Take(length, field));
            }
            catch (DecoderFallbackException)
            {
                throw Damaged($"has a {field} that is not UTF-8");
            }
        }

        /// <summary>A count of items, each at least <paramref name="leastLength"/> bytes long, that the rest can hold.</summary>
        public int ReadCount(string field, int leastLength)
        {
            var count = BinaryPrimitives.ReadInt32LittleEndian(Take(sizeof(int), field));
            return count >= 0 && count <= _rest.Length / leastLength ? count : throw Damaged($"has a {field} of {count}");
        }

        public uint ReadUInt32(string field) => BinaryPrimitives.ReadUInt32LittleEndian(Take(sizeof(uint), field));

        public ulong ReadUInt64(string field) => BinaryPrimitives.ReadUInt64LittleEndian(Take(sizeof(ulong), field));

        public readonly void ThrowIfLeft()
        {
            if (!_rest.IsEmpty)
                throw Damaged($"has {_rest.Length} bytes past its last file");
        }

        /// <summary>The length of a string, seven bits a byte, the lowest first.</summary>
        private int ReadLength(string field)
        {
            var length = 0L;
            for (var shift = 0; shift < MostLengthBytes * 7; shift += 7)
            {
                var next = Take(1, field)[0];
                length |= (long)(next & ~MoreBit) << shift;
                if ((next & MoreBit) == 0)
                    return length <= _rest.Length ? (int)length : throw Damaged($"has a {field} that runs past it");
            }

            throw Damaged($"has a {field} of a length that is too long");
        }

        private ReadOnlySpan<byte> Take(int length, string field)
        {
            if (length > _rest.Length)
                throw Damaged($"is cut short in a {field}");

            var taken = _rest[..length];
            _rest = _rest[length..];
            return taken;
        }
    }
}
