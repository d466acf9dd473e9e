using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Lumwick.Platform;

/// <summary>
/// The bundle format: a signature, the length and checksum of the index, the index, then the files' bytes one after another.
/// Opening reads only the index; a file is read and checked when it is asked for.
/// </summary>
public sealed class BundleFile : IDisposable
{
    private const int HeaderLength = 4 + sizeof(int) + sizeof(ulong);

    private readonly Stream _stream;
    private readonly OrderedDictionary<string, Entry> _entries = [];

    private BundleFile(Stream stream)
    {
        _stream = stream;
        using var index = new BinaryReader(new MemoryStream(ReadIndex()));
        Name = index.ReadString();
        Dependencies = [.. Enumerable.Range(0, index.ReadInt32()).Select(_ => index.ReadString())];

        var offset = stream.Position;
        for (var left = index.ReadInt32(); left > 0; left--)
        {
            var path = index.ReadString();
            var entry = _entries[path] = new(offset, index.ReadUInt32(), index.ReadUInt64());
            offset += entry.Length;
        }

        if (offset != stream.Length)
            throw new InvalidDataException($"The bundle \"{Name}\" has {stream.Length} bytes instead of {offset}.");
    }

    public string Name { get; }

    /// <summary>The names of the bundles that hold what the files of this one refer to.</summary>
    public IReadOnlyList<string> Dependencies { get; }

    public IEnumerable<string> Paths => _entries.Keys;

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
    public static byte[] Write(string name, IReadOnlyCollection<string> dependencies, IReadOnlyDictionary<string, byte[]> files)
    {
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

    private static ulong Checksum(byte[] bytes) => BinaryPrimitives.ReadUInt64LittleEndian(SHA256.HashData(bytes));

    private static byte[] Collect(Action<BinaryWriter> write)
    {
        var bytes = new MemoryStream();
        using (var writer = new BinaryWriter(bytes))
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
}
