using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>What the indices of a sub-mesh join the vertices into.</summary>
public enum MeshTopology
{
    Triangles,
    Lines,
    LineStrip,
    Points,
}

/// <summary>
/// Vertices with one or more lists of indices, the sub-meshes. Front faces run clockwise.
/// Rewriting a mesh reuses its memory, and changes reach the device when it is next drawn.
/// </summary>
public sealed partial class Mesh : EngineObject
{
    private static readonly Dictionary<VertexAttribute, VertexLayout> SingleLayouts = [];

    [Authored] private readonly List<VertexStream> _streams = [];
    [Authored] private readonly List<SubMesh> _subMeshes = [new()];

    private Resident<IDeviceMesh> _resident;
    private Bounds? _bounds;
    private bool _verticesChanged;

    /// <summary>How many sets of texture coordinates a vertex can have.</summary>
    public const int UvChannelCount = 8;

    public int VertexCount => Read(VertexSemantic.Position).Count;

    /// <summary>Grows with every change, so that what is derived from the mesh knows when to follow.</summary>
    internal int Version { get; private set; }

    [Authored]
    public int SubMeshCount
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            while (_subMeshes.Count < value)
            {
                _subMeshes.Add(new SubMesh());
            }

            for (var i = value; i < field; i++)
            {
                _subMeshes[i].Set([], MeshTopology.Triangles);
            }

            field = value;
        }
    } = 1;

    /// <summary>The box around the positions. One that is set holds until the positions change.</summary>
    public Bounds Bounds
    {
        get => _bounds ??= MeasureBounds();
        set => _bounds = value;
    }

    public bool Has(VertexSemantic semantic) => Read(semantic).Count > 0;

    /// <summary>
    /// Removes all vertices and indices, and with them the bones' weights, the bind poses and the blend shapes.
    /// </summary>
    public void Clear()
    {
        ClearSkinning();
        foreach (var stream in _streams)
        {
            stream.Set(stream.Layout, []);
        }

        SubMeshCount = 1;
        SetTriangles([]);
        _indexFormat = IndexFormat.UInt32;
        _indexList.Clear();
        (_verticesChanged, _bounds) = (true, null);
    }

    /// <summary>Sets the attributes of a layout from interleaved vertices, dropping data that they overlap.</summary>
    public void SetVertexData<T>(VertexLayout layout, ReadOnlySpan<T> vertices)
        where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(vertices);
        if (bytes.Length % layout.Stride != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': the data is no whole number of {layout.Stride}-byte vertices.");
        }

        VertexStream? reused = null;
        foreach (var attribute in layout.Attributes)
        {
            if (StreamOf(attribute.Semantic) is { } overlapped)
            {
                _streams.Remove(reused = overlapped);
                _bounds = overlapped.Has(VertexSemantic.Position) ? null : _bounds;
            }

            _bounds = attribute.Semantic == VertexSemantic.Position ? null : _bounds;
        }

        reused ??= new VertexStream(layout);
        reused.Set(layout, bytes);
        _streams.Add(reused);
        _verticesChanged = true;
        Version++;
    }

    /// <summary>
    /// Rewrites part of a mesh whose only stream is of this layout: it becomes <paramref name="count"/> vertices long, keeping
    /// those below, with <paramref name="vertices"/> written from <paramref name="start"/>. Only what was written goes to the
    /// device. False, changing nothing, when the mesh holds other vertices; the caller then sets them whole.
    /// </summary>
    internal bool WriteVertexData<T>(VertexLayout layout, int count, int start, ReadOnlySpan<T> vertices)
        where T : unmanaged
    {
        if (_streams is not [{ } stream] || !ReferenceEquals(stream.Layout, layout))
        {
            return false;
        }

        stream.Write(count, start, MemoryMarshal.AsBytes(vertices));
        _bounds = null;
        Version++;
        return true;
    }

    /// <summary>
    /// Rewrites part of a list of triangles set as a whole: it becomes <paramref name="count"/> indices long, keeping those
    /// below, with <paramref name="indices"/> written from <paramref name="start"/>. False, changing nothing, for a sub-mesh that
    /// is not such a list; the caller then sets it whole.
    /// </summary>
    internal bool WriteTriangles(int subMesh, int count, int start, ReadOnlySpan<int> indices)
    {
        if (subMesh >= SubMeshCount || _subMeshes[subMesh] is not
            { Topology: MeshTopology.Triangles, BaseVertex: 0, IndexStart: < 0 } part)
        {
            return false;
        }

        part.Write(count, start, indices);
        Version++;
        return true;
    }

    public void SetVertices(ReadOnlySpan<Vector3> positions) => SetAttribute(new(VertexSemantic.Position, 3), positions);

    public void SetNormals(ReadOnlySpan<Vector3> normals) => SetAttribute(new(VertexSemantic.Normal, 3), normals);

    public void SetTangents(ReadOnlySpan<Vector4> tangents) => SetAttribute(new(VertexSemantic.Tangent, 4), tangents);

    public void SetColors(ReadOnlySpan<Color> colors) => SetAttribute(new(VertexSemantic.Color, 4), colors);

    public void SetColors(ReadOnlySpan<Color32> colors) =>
        SetAttribute(new(VertexSemantic.Color, 4, VertexFormat.UNorm8), colors);

    public void SetUvs(ReadOnlySpan<Vector2> uvs, int channel = 0) => SetAttribute(new(UvSemantic(channel), 2), uvs);

    /// <summary>Sets one attribute of every vertex, in place when it is part of interleaved vertices.</summary>
    public void SetAttribute<T>(VertexAttribute attribute, ReadOnlySpan<T> values)
        where T : unmanaged
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(Unsafe.SizeOf<T>(), attribute.Size, nameof(values));
        if (StreamOf(attribute.Semantic) is not { Layout.Attributes.Length: > 1, Count: > 0 } interleaved)
        {
            ref var layout = ref CollectionsMarshal.GetValueRefOrAddDefault(SingleLayouts, attribute, out _);
            SetVertexData(layout ??= new VertexLayout(attribute), values);
            return;
        }

        ArgumentOutOfRangeException.ThrowIfNotEqual(values.Length, interleaved.Count, nameof(values));
        var column = interleaved[attribute.Semantic];
        for (var i = 0; i < values.Length; i++)
        {
            column[i] = VertexStream.Decode(attribute, MemoryMarshal.AsBytes(values.Slice(i, 1)));
        }

        _bounds = attribute.Semantic == VertexSemantic.Position ? null : _bounds;
        _verticesChanged = true;
        Version++;
    }

    public Vector3[] GetVertices() => GetAttribute<Vector3>(VertexSemantic.Position, static value => value);

    public Vector3[] GetNormals() => GetAttribute<Vector3>(VertexSemantic.Normal, static value => value);

    public Vector4[] GetTangents() => GetAttribute(VertexSemantic.Tangent, static value => value);

    public Color[] GetColors() => GetAttribute<Color>(VertexSemantic.Color, static value => value);

    public Vector2[] GetUvs(int channel = 0) => GetAttribute<Vector2>(UvSemantic(channel), static value => value);

    /// <summary>A copy of one attribute of every vertex; empty when the mesh lacks it.</summary>
    public T[] GetAttribute<T>(VertexSemantic semantic, Func<Vector4, T> convert)
    {
        var column = Read(semantic);
        var values = new T[column.Count];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = convert(column[i]);
        }

        return values;
    }

    public void SetTriangles(ReadOnlySpan<int> indices, int subMesh = 0) => SetIndices(indices, MeshTopology.Triangles, subMesh);

    /// <summary>Replaces the indices of a sub-mesh, adding sub-meshes up to that one where needed.</summary>
    public void SetIndices(ReadOnlySpan<int> indices, MeshTopology topology, int subMesh = 0)
    {
        SubMeshCount = Math.Max(SubMeshCount, subMesh + 1);
        _subMeshes[subMesh].Set(indices, topology);
        Version++;
    }

    /// <summary>The indices of a sub-mesh, valid until they are next set.</summary>
    public ReadOnlySpan<int> GetIndices(int subMesh = 0) => CollectionsMarshal.AsSpan(SubMeshAt(subMesh).Indices);

    public MeshTopology GetTopology(int subMesh = 0) => SubMeshAt(subMesh).Topology;

    /// <summary>Gives each vertex the mean normal of the triangles that share it.</summary>
    public void RecalculateNormals()
    {
        var positions = Read(VertexSemantic.Position);
        var rented = ArrayPool<Vector3>.Shared.Rent(positions.Count);
        var normals = rented.AsSpan(0, positions.Count);
        normals.Clear();
        for (var subMesh = 0; subMesh < SubMeshCount; subMesh++)
        {
            var indices = GetTopology(subMesh) == MeshTopology.Triangles ? GetIndices(subMesh) : [];
            for (; indices is [var a, var b, var c, ..]; indices = indices[3..])
            {
                var normal = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                normals[a] += normal;
                normals[b] += normal;
                normals[c] += normal;
            }
        }

        // Not Normalized: the sums of small triangles are shorter than its threshold.
        foreach (ref var normal in normals)
        {
            normal = normal.Magnitude is var length and > 0 ? normal / length : Vector3.Zero;
        }

        SetNormals(normals);
        ArrayPool<Vector3>.Shared.Return(rented);
    }

    /// <summary>
    /// Made again when the mesh is next drawn after its content was let go, so that no draw, however it was handed in, finds
    /// it empty; cleared as it runs.
    /// </summary>
    internal Action? Refill { get; set; }

    /// <summary>Gives the mesh's buffers on the device back; the next draw sends its content anew.</summary>
    internal void LetGoOfDevice() => _resident.Release();

    /// <summary>Whether the mesh holds buffers on the device.</summary>
    internal bool IsOnDevice => _resident.Current is not null;

    /// <summary>The mesh on the device, brought up to date; null when the sub-mesh has nothing that can be drawn.</summary>
    internal IDeviceMesh? Prepare(int subMesh)
    {
        if (Refill is { } refill)
        {
            Refill = null;
            refill();
        }

        var part = SubMeshAt(subMesh);
        var vertexCount = VertexCount;
        if (part.Indices.Count == 0 || !part.CheckRange(vertexCount, this))
        {
            return null;
        }

        if (_resident.Current is not { } mesh)
        {
            _resident = new(mesh = Graphics.Device.CreateMesh());
            _verticesChanged = true;
            _subMeshes.ForEach(static each => each.Changed = true);
        }

        if (_verticesChanged)
        {
            UploadVertices(mesh, vertexCount);
        }
        else
        {
            UploadWritten(mesh);
        }

        if (part.Changed)
        {
            (part.Changed, part.Rewritten) = (false, false);
            part.Written.Clear();
            mesh.SetIndices(subMesh, part.Topology, GetIndices(subMesh));
        }
        else if (part.Rewritten)
        {
            part.Rewritten = false;
            mesh.WriteIndices(subMesh, part.Topology, GetIndices(subMesh), CollectionsMarshal.AsSpan(part.Written));
            part.Written.Clear();
        }

        return mesh;
    }

    protected override void OnDestroyed() => _resident.Release();

    private static VertexSemantic UvSemantic(int channel) =>
        VertexSemantic.Uv0 + channel is >= VertexSemantic.Uv0 and <= VertexSemantic.Uv7 and var semantic
            ? semantic
            : throw new ArgumentOutOfRangeException(nameof(channel));

    private void UploadVertices(IDeviceMesh mesh, int vertexCount)
    {
        _verticesChanged = false;
        mesh.ClearStreams();
        for (var i = 0; i < _streams.Count; i++)
        {
            _streams[i].ForgetWritten();

            // The device would read past the end of a stream that was left behind when the mesh grew.
            if (_streams[i].Count >= vertexCount)
            {
                mesh.SetStream(i, _streams[i].Layout, _streams[i].Bytes);
            }
        }
    }

    // Only the ranges written in place since the last upload; the streams and their layouts stand as the device has them.
    private void UploadWritten(IDeviceMesh mesh)
    {
        for (var i = 0; i < _streams.Count; i++)
        {
            if (_streams[i].Written.Length > 0)
            {
                mesh.WriteStream(i, _streams[i].Layout, _streams[i].Bytes, _streams[i].Written);
                _streams[i].ForgetWritten();
            }
        }
    }

    private SubMesh SubMeshAt(int subMesh)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(subMesh, SubMeshCount);
        return _subMeshes[subMesh];
    }

    private VertexStream.Column Read(VertexSemantic semantic) => StreamOf(semantic)?[semantic] ?? default;

    private VertexStream? StreamOf(VertexSemantic semantic)
    {
        foreach (var stream in _streams)
        {
            if (stream.Has(semantic))
            {
                return stream;
            }
        }

        return null;
    }

    private Bounds MeasureBounds()
    {
        var positions = Read(VertexSemantic.Position);
        Vector3 min = positions.Count > 0 ? positions[0] : default;
        var max = min;
        for (var i = 1; i < positions.Count; i++)
        {
            Vector3 position = positions[i];
            (min, max) = (Vector3.Min(min, position), Vector3.Max(max, position));
        }

        return Bounds.FromMinMax(min, max);
    }
}
