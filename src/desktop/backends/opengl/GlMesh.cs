/*
 * Keeps a mesh on the GPU as one vertex array, a buffer for each vertex stream and an index buffer
 * for each submesh. SetStream and SetIndices upload whole contents and create buffers on first
 * use, while WriteStream and WriteIndices update only the given ranges and fall back to the Set
 * methods when no buffer exists yet. Draw then needs a submesh whose indices have been given.
 */
using System.Runtime.InteropServices;
using Silk.NET.OpenGL;

namespace Orvu.Desktop;

internal sealed class GlMesh(GL gl) : IDeviceMesh
{
    /// <summary>
    /// Attribute locations are the numeric values of VertexSemantic, so this count covers them only
    /// while those values run from zero without gaps.
    /// </summary>
    private static readonly int AttributeCount = Enum.GetValues<VertexSemantic>().Length;

    private readonly uint _vertexArray = gl.GenVertexArray();
    private readonly Dictionary<int, GlBuffer> _streams = [];
    private readonly Dictionary<int, (GlBuffer Indices, int Count, GLEnum Topology)> _subMeshes = [];

    // The index ranges of a write in bytes, kept so that a line growing at every frame allocates nothing for them.
    private (int Start, int End)[] _byteRanges = [];

    /// <summary>
    /// Turns the attributes off but keeps the buffers for reuse. SetStream has to run before a
    /// stream is read again, since WriteStream on a known stream touches only its bytes.
    /// </summary>
    public void ClearStreams()
    {
        gl.BindVertexArray(_vertexArray);
        for (var location = 0u; location < AttributeCount; location++)
        {
            gl.DisableVertexAttribArray(location);
        }
    }

    public void SetStream(int stream, VertexLayout layout, ReadOnlySpan<byte> vertices)
    {
        var buffer = _streams.GetValueOrDefault(stream) ?? (_streams[stream] = new GlBuffer(gl));
        buffer.SetData(vertices);
        gl.BindVertexArray(_vertexArray);
        gl.BindVertexBuffer((uint)stream, buffer.Handle, 0, (uint)layout.Stride);

        // Attributes lie packed in the order of the layout, so each one's offset is the sum of the
        // sizes before it: after one of 12 bytes, the next starts at 12.
        var offset = 0;
        foreach (var attribute in layout.Attributes)
        {
            // UNorm8 bytes are normalized, so the shader reads 255 as 1.0; other formats are
            // passed as floats.
            var (location, isBytes) = ((uint)attribute.Semantic, attribute.Format == VertexFormat.UNorm8);
            gl.EnableVertexAttribArray(location);
            gl.VertexAttribFormat(
                location, attribute.Dimension, isBytes ? GLEnum.UnsignedByte : GLEnum.Float, isBytes, (uint)offset);
            gl.VertexAttribBinding(location, (uint)stream);
            offset += attribute.Size;
        }
    }

    public void WriteStream(
        int stream, VertexLayout layout, ReadOnlySpan<byte> vertices, ReadOnlySpan<(int Start, int End)> written)
    {
        if (_streams.GetValueOrDefault(stream) is not { } buffer)
        {
            SetStream(stream, layout, vertices);
            return;
        }

        // The layout isn't looked at here, so a changed one must go through SetStream.
        buffer.Write(vertices, written);
    }

    public void WriteIndices(
        int subMesh, MeshTopology topology, ReadOnlySpan<int> indices, ReadOnlySpan<(int Start, int End)> written)
    {
        // An unknown submesh gives a default tuple, whose Indices is null.
        if (_subMeshes.GetValueOrDefault(subMesh).Indices is not { } buffer)
        {
            SetIndices(subMesh, topology, indices);
            return;
        }

        if (_byteRanges.Length < written.Length)
        {
            _byteRanges = new (int, int)[written.Length];
        }

        // The array only grows, so it is cut to this write's length to leave out ranges from an
        // earlier, longer one. A range of indices 3 to 6 becomes bytes 12 to 24.
        var bytes = _byteRanges.AsSpan(0, written.Length);
        for (var i = 0; i < written.Length; i++)
        {
            bytes[i] = (written[i].Start * sizeof(int), written[i].End * sizeof(int));
        }

        buffer.Write(MemoryMarshal.AsBytes(indices), bytes);
        // The count and topology are stored anew, because Draw takes them from here and the list
        // may have changed length.
        _subMeshes[subMesh] = (buffer, indices.Length, GlEnums.Of(topology));
    }

    public void SetIndices(int subMesh, MeshTopology topology, ReadOnlySpan<int> indices)
    {
        var buffer = _subMeshes.GetValueOrDefault(subMesh).Indices ?? new GlBuffer(gl);
        buffer.SetData(MemoryMarshal.AsBytes(indices));
        _subMeshes[subMesh] = (buffer, indices.Length, GlEnums.Of(topology));
    }

    public unsafe void Draw(int subMesh)
    {
        var (indices, count, topology) = _subMeshes[subMesh];
        gl.BindVertexArray(_vertexArray);
        // The index buffer binding is part of the vertex array's state, so the vertex array must
        // be bound first. The null passed below is then an offset of zero into this buffer.
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, indices.Handle);
        gl.DrawElements(topology, (uint)count, GLEnum.UnsignedInt, null);
    }

    public void Dispose()
    {
        gl.DeleteVertexArray(_vertexArray);
        foreach (var buffer in _streams.Values.Concat(_subMeshes.Values.Select(subMesh => subMesh.Indices)))
        {
            buffer.Dispose();
        }
    }
}
