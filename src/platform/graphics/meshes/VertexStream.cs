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

    public void Set(VertexLayout layout, ReadOnlySpan<byte> bytes)
    {
        if (_bytes.Length < bytes.Length)
        {
            _bytes = new byte[Math.Max(bytes.Length, _bytes.Length * 2)];
        }

        bytes.CopyTo(_bytes);
        (Layout, Count) = (layout, bytes.Length / layout.Stride);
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
