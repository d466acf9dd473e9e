using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>Interleaved vertices of one layout. It keeps its memory when it is rewritten.</summary>
internal sealed class VertexStream(VertexLayout layout)
{
    [Authored] private byte[] _bytes = [];

    [Authored]
    public VertexLayout Layout { get; private set; } = layout;

    [Authored]
    public int Count { get; private set; }

    public ReadOnlySpan<byte> Bytes => _bytes.AsSpan(0, Count * Layout.Stride);

    public bool Has(VertexSemantic semantic) => Layout.TryFind(semantic, out _, out _);

    // The byte ranges written in place since the device last took the stream, in order and apart; made when first needed, as a
    // copy of a mesh starts from its authored fields alone.
    private List<(int Start, int End)>? _written;

    /// <summary>The ranges that <see cref="Write"/> changed since they were last taken; empty after a whole set.</summary>
    public ReadOnlySpan<(int Start, int End)> Written => CollectionsMarshal.AsSpan(_written);

    public void Set(VertexLayout layout, ReadOnlySpan<byte> bytes)
    {
        Reserve(bytes.Length, keep: false);
        bytes.CopyTo(_bytes);
        (Layout, Count) = (layout, bytes.Length / layout.Stride);
        _written?.Clear();
    }

    /// <summary>
    /// Makes the stream <paramref name="count"/> vertices long, keeping those below, and writes vertices from
    /// <paramref name="start"/> on; what changed is remembered for the device.
    /// </summary>
    public void Write(int count, int start, ReadOnlySpan<byte> vertices)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(start, Count);
        var stride = Layout.Stride;
        var (from, to) = (start * stride, start * stride + vertices.Length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(to, count * stride, nameof(vertices));
        if (count > Count && to < count * stride)
        {
            throw new ArgumentException("The vertices that a stream grows by must be written.", nameof(vertices));
        }

        Reserve(count * stride, keep: true);
        vertices.CopyTo(_bytes.AsSpan(from));
        Count = count;
        if (to > from)
        {
            Remember(from, to);
        }
    }

    private const int LeastKept = 64 * 1024;

    public void ForgetWritten() => _written?.Clear();

    private void Reserve(int length, bool keep)
    {
        // Set much shorter than it was, the stream gives its memory back, as a long line's does once a picture holds its middle.
        if (!keep && _bytes.Length > 4 * Math.Max(length, LeastKept))
        {
            _bytes = new byte[2 * Math.Max(length, LeastKept)];
            return;
        }

        if (_bytes.Length < length)
        {
            var grown = new byte[Math.Max(length, _bytes.Length * 2)];
            if (keep)
            {
                _bytes.AsSpan(0, Count * Layout.Stride).CopyTo(grown);
            }

            _bytes = grown;
        }
    }

    // Keeps the ranges apart and in order; past a few, their hull is taken, which is still what changed and no less.
    private void Remember(int start, int end)
    {
        const int MostRanges = 4;
        _written ??= [];
        var i = 0;
        while (i < _written.Count && _written[i].End < start)
        {
            i++;
        }

        while (i < _written.Count && _written[i].Start <= end)
        {
            (start, end) = (Math.Min(start, _written[i].Start), Math.Max(end, _written[i].End));
            _written.RemoveAt(i);
        }

        _written.Insert(i, (start, end));
        if (_written.Count > MostRanges)
        {
            var hull = (_written[0].Start, _written[^1].End);
            _written.Clear();
            _written.Add(hull);
        }
    }

    public Column this[VertexSemantic semantic] =>
        Layout.TryFind(semantic, out var attribute, out var offset)
            ? new Column(_bytes, attribute, offset, Layout.Stride, Count)
            : default;

    /// <summary>One attribute of every vertex, read and written as four floats whatever its format.</summary>
    internal readonly struct Column(byte[] bytes, VertexAttribute attribute, int offset, int stride, int count)
    {
        public int Count => count;

        public Vector4 this[int vertex]
        {
            get => Decode(attribute, BytesOf(vertex));
            set => Encode(attribute, value, BytesOf(vertex));
        }

        private Span<byte> BytesOf(int vertex) => bytes.AsSpan(vertex * stride + offset, attribute.Size);
    }

    public static Vector4 Decode(VertexAttribute attribute, ReadOnlySpan<byte> source)
    {
        if (attribute.Format == VertexFormat.Float32)
        {
            return Pad<Vector4>(source);
        }

        return (Color)Pad<Color32>(source);
    }

    private static void Encode(VertexAttribute attribute, Vector4 value, Span<byte> target)
    {
        Color32 packed = (Color)value;
        var source = attribute.Format == VertexFormat.Float32 ? BytesOf(ref value) : BytesOf(ref packed);
        source[..target.Length].CopyTo(target);
    }

    private static T Pad<T>(ReadOnlySpan<byte> source)
        where T : unmanaged
    {
        var value = default(T);
        source.CopyTo(BytesOf(ref value));
        return value;
    }

    private static Span<byte> BytesOf<T>(ref T value)
        where T : unmanaged => MemoryMarshal.AsBytes(new Span<T>(ref value));
}
