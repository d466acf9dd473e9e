using System.Runtime.InteropServices;

namespace Tarnel.DivorIvori;

/// <summary>
/// The banded vertex data of one candy shell: its height is cut into horizontal bands, each filled from 0 to 1, and a band
/// with fill f shows its vertices from the angle −π up to −π + 2πf about the shell's y axis, like a sweeping clock hand.
/// </summary>
public sealed class DivorIvoriSegmentMesh : IDisposable
{
    private const float RangeMargin = 0.000001f;
    private const float RevealMargin = 0.000001f;

    private readonly VertexLayout m_VertexDescriptors = new(
        new VertexAttribute(VertexSemantic.Position, 4),
        new VertexAttribute(VertexSemantic.Normal, 3),
        new VertexAttribute(VertexSemantic.Uv0, 2));

    private NativeArray<VertexData> m_VertexDatas;
    private NativeArray<int> m_Indices;
    private NativeArray<float> m_Segments;
    private Vector2 m_VerticesRange;
    private Vector2 m_Radius;
    private bool m_IsCreated;

    /// <summary>The number of bands; 0 before <see cref="Load"/>.</summary>
    public int SegmentsCount => m_IsCreated ? m_Segments.Length : 0;

    /// <summary>The height of one band.</summary>
    public float SegmentSize => (m_VerticesRange.y - m_VerticesRange.x) / global::System.Math.Max(SegmentsCount, 1);

    /// <summary>The mean fill of the bands, 0 to 1; 0 before <see cref="Load"/>.</summary>
    public float Percent
    {
        get
        {
            if (SegmentsCount == 0)
                return 0;

            var sum = 0f;
            foreach (var fill in m_Segments)
            {
                sum += fill;
            }

            return sum / m_Segments.Length;
        }
    }

    /// <summary>(lowest vertex y, highest vertex y + 0.000001) of the mesh's bounds.</summary>
    public Vector2 VerticesRange => m_VerticesRange;

    internal ReadOnlySpan<VertexData> VertexDatas => m_IsCreated ? m_VertexDatas.AsSpan() : [];

    internal ReadOnlySpan<float> Segments => m_IsCreated ? m_Segments.AsSpan() : [];

    /// <summary>Builds the band data of a mesh cut into that many bands, all empty, and writes it into the mesh.</summary>
    public void Load(Mesh mesh, int segments)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 1);
        Release();
        var vertices = new NativeArray<Vector3>((ReadOnlySpan<Vector3>)mesh.GetVertices(), Allocator.Job);
        var normals = new NativeArray<Vector3>((ReadOnlySpan<Vector3>)mesh.GetNormals(), Allocator.Job);
        m_VertexDatas = new NativeArray<VertexData>(vertices.Length, Allocator.Persistent);
        m_Indices = new NativeArray<int>(mesh.GetIndices(), Allocator.Persistent);
        m_Segments = new NativeArray<float>(segments, Allocator.Persistent);

        var bounds = mesh.Bounds;
        m_VerticesRange = new(bounds.center.y - bounds.Extents.y, bounds.center.y + bounds.Extents.y + RangeMargin);
        m_Radius = new(bounds.size.x, bounds.size.z);
        new InitializeJob
        {
            Vertices = vertices, Normals = normals, VertexDatas = m_VertexDatas, VerticesRange = m_VerticesRange,
            PersegmentRange = (m_VerticesRange.y - m_VerticesRange.x) / segments, Noise = SharedRandom.Range(-1f, 1f),
        }.Schedule(vertices.Length, JobSystemHelper.GetAutoInternalLoopCount(vertices.Length)).Complete();
        vertices.Dispose();
        normals.Dispose();
        m_IsCreated = true;
        Apply(mesh, false);
    }

    /// <summary>
    /// Reveals what the fills reach and writes the records into the mesh. The flag is the caller's wish to drop the CPU copy;
    /// meshes here always keep theirs, so it changes nothing.
    /// </summary>
    public void Apply(Mesh mesh, bool markNoLongerReadable)
    {
        _ = markNoLongerReadable;
        if (!m_IsCreated)
            return;

        mesh.Clear();
        new ApplyJob { VertexDatas = m_VertexDatas, Segments = m_Segments, VerticesRange = m_VerticesRange }
            .Schedule(m_VertexDatas.Length, JobSystemHelper.GetAutoInternalLoopCount(m_VertexDatas.Length)).Complete();
        mesh.SetVertexData(m_VertexDescriptors, (ReadOnlySpan<VertexData>)m_VertexDatas.AsSpan());
        mesh.SetTriangles(m_Indices.AsSpan());
    }

    /// <summary>The middle height of a band.</summary>
    public float GetHeight(int segmentIndex) => m_VerticesRange.x + SegmentSize * segmentIndex + SegmentSize / 2;

    /// <summary>The band at a height, clamped to the first and the last.</summary>
    public int GetSegmentIndex(float y) => global::System.Math.Clamp(
        (int)MathF.Floor((y - m_VerticesRange.x) / (m_VerticesRange.y - m_VerticesRange.x) * SegmentsCount),
        0, global::System.Math.Max(SegmentsCount - 1, 0));

    /// <summary>The larger of the shell's width and depth under that scale.</summary>
    public float GetRadius(Vector3 scale) => MathF.Max(scale.x * m_Radius.x, scale.z * m_Radius.y);

    /// <summary>Adds fill to one band, capped at 1; returns what did not fit.</summary>
    public float AddSegment(int index, float value)
    {
        if (!m_IsCreated)
            return value;

        var sum = m_Segments[index] + value;
        var stored = MathF.Min(1, sum);
        m_Segments[index] = stored;
        return sum - stored;
    }

    public void Release()
    {
        if (!m_IsCreated)
            return;

        m_VertexDatas.Release();
        m_Indices.Release();
        m_Segments.Release();
        m_IsCreated = false;
    }

    public void Dispose() => Release();

    /// <summary>
    /// Wraps a value into [min, max): values already in [min, max] stay, others are moved by whole turns of the range.
    /// </summary>
    internal static float Repeat(float value, float min, float max)
    {
        if (max == min)
            return min;

        var (shifted, length) = (value - min, max - min);
        if (shifted < 0 || shifted > length)
            shifted -= MathF.Floor(shifted / length) * length;

        return shifted + min;
    }

    /// <summary>One interleaved vertex: position with the alpha as its fourth number, normal, and band coordinates.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct VertexData
    {
        public Vector3 Vertex;

        /// <summary>0 hidden, 1 shown.</summary>
        public float Alpha;
        public Vector3 Normal;

        /// <summary>(height inside the band from 0 to 1, angular distance from a randomly placed seam from 0 to 1).</summary>
        public Vector2 Texcoord0s;
    }

    /// <summary>Makes each vertex's record, hidden, with its band coordinates.</summary>
    internal struct InitializeJob : IJobParallelFor
    {
        public NativeArray<Vector3> Vertices;
        public NativeArray<Vector3> Normals;
        public NativeArray<VertexData> VertexDatas;
        public Vector2 VerticesRange;
        public float PersegmentRange;
        public float Noise;

        public readonly void Execute(int index)
        {
            var v = Vertices[index];
            var n = index < Normals.Length ? Normals[index] : Vector3.Up;
            var a = MathF.Atan2(v.x, v.z);
            var b = Repeat(a / MathF.PI + Noise, -1, 1);
            var height = v.y - VerticesRange.x;
            var u = (height - MathF.Floor(height / PersegmentRange) * PersegmentRange) / PersegmentRange;
            VertexDatas[index] = new VertexData { Vertex = v, Alpha = 0, Normal = n, Texcoord0s = new(u, MathF.Abs(b)) };
        }
    }

    /// <summary>Shows each vertex that its band's fill has swept past; a shown vertex stays shown.</summary>
    internal struct ApplyJob : IJobParallelFor
    {
        public NativeArray<VertexData> VertexDatas;
        public NativeArray<float> Segments;
        public Vector2 VerticesRange;

        public readonly void Execute(int index)
        {
            ref var record = ref VertexDatas[index];
            var v = record.Vertex;
            var band = (int)MathF.Floor((v.y - VerticesRange.x) * Segments.Length / (VerticesRange.y - VerticesRange.x));
            var fill = Segments[global::System.Math.Clamp(band, 0, Segments.Length - 1)];
            if (fill > 0 && MathF.Atan2(v.x, v.z) + MathF.PI < fill * 2 * MathF.PI + RevealMargin)
                record.Alpha = 1;
        }
    }
}
