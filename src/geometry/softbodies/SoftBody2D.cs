using System.Runtime.InteropServices;
using Tarnel.Math;

namespace Tarnel.Physics;

/// <summary>
/// A position-based soft body over a 2D triangle mesh: every vertex is pulled towards its rest position, every edge keeps its
/// rest length and every triangle its rest area scaled by how much area the whole body has lost or gained. Its steps only
/// schedule jobs: a step is <c>Apply(dt, Solve(dt, dependency))</c>, completed before any field is read. It owns its arrays.
/// </summary>
public partial struct SoftBody2D : IDisposable
{
    private const float AreaMargin = 1e-6f;
    private const float MassPerArea = 3;

    public NativeArray<Vector2> originVertices;
    public NativeArray<Vector2> vertices;
    public NativeArray<Vector2> velocities;
    public NativeArray<float> dynamics;
    public NativeArray<int> indices;
    public NativeArray<float> areas;
    public NativeArray<int> edges;
    public NativeArray<float> edgeLengths;
    public NativeArray<float> weights;
    public NativeArray<float> dynamicWeights;
    public float areaCompilance;
    public float edgeCompilance;
    public float originCompilance;
    public float damping;

    private NativeArray<Vector2> m_EdgeDeltas;
    private NativeArray<Vector2> m_AreaDeltas;
    private NativeArray<float> m_SumArea;
    private NativeArray<float> m_CurrentWeights;
    private NativeArray<float> _constraintShares;
    private float m_OriginSumArea;

    /// <summary>Sets the body up over the rest positions and three indices per triangle, releasing an earlier set-up.</summary>
    public void Initialize(IReadOnlyList<Vector2> vertices, IReadOnlyList<int> indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        // A second set-up starts over rather than losing the buffers of the first.
        Dispose();
        originVertices = new NativeArray<Vector2>(vertices.Count, Allocator.Persistent, NativeArrayOptions.UninitializedMemory);
        for (var i = 0; i < vertices.Count; i++)
            originVertices[i] = vertices[i];

        this.indices = new NativeArray<int>(indices.Count, Allocator.Persistent, NativeArrayOptions.UninitializedMemory);
        for (var i = 0; i < indices.Count; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), indices[i],
                    $"Index {i} names no vertex of the {vertices.Count}.");
            }

            this.indices[i] = indices[i];
        }

        Setup();
    }

    /// <summary>Schedules one constraint step after the dependency; the handle is that of its last job.</summary>
    public readonly JobHandle Solve(float deltaTime, JobHandle dependency)
    {
        var (vertexCount, edgeCount, triangleCount) = (vertices.Length, edges.Length / 2, indices.Length / 3);
        var prepared = new PrepareJob
        {
            originVertices = originVertices, vertices = vertices, velocities = velocities, weights = weights,
            dynamicWeights = dynamicWeights, currentWeigths = m_CurrentWeights, deltaTime = deltaTime,
            originCompilance = originCompilance,
        }.Schedule(vertexCount, Core.ComputeInnerloopBatchCount(vertexCount), dependency);
        var edgesSolved = new SolveEdgeJob
        {
            edges = edges, vertices = vertices, weights = m_CurrentWeights, lengths = edgeLengths, deltas = m_EdgeDeltas,
            compilance = edgeCompilance, deltaTime = deltaTime,
        }.Schedule(edgeCount, Core.ComputeInnerloopBatchCount(edgeCount), prepared);
        var measured = new ComputeAreaJob { indices = indices, vertices = vertices, sumArea = m_SumArea }.Schedule(prepared);
        var areasSolved = new SolveAreaJob
        {
            indices = indices, vertices = vertices, weights = m_CurrentWeights, areas = areas, deltas = m_AreaDeltas,
            sumArea = m_SumArea,
            compilance = areaCompilance, deltaTime = deltaTime, originSumArea = m_OriginSumArea,
        }.Schedule(triangleCount, Core.ComputeInnerloopBatchCount(triangleCount), measured);
        return new EndSolveJob
        {
            edges = edges, edgeDeltas = m_EdgeDeltas, indices = indices, areaDeltas = m_AreaDeltas, shares = _constraintShares,
            velocities = velocities,
        }.Schedule(JobHandle.CombineDependencies(edgesSolved, areasSolved));
    }

    /// <summary>Schedules the move by the step's displacement and the damped velocity that it leaves.</summary>
    public readonly JobHandle Apply(float deltaTime, JobHandle dependency) =>
        new ApplyJob { velocityFactor = Scalar.Clamp01(1 - damping) / deltaTime, vertices = vertices, velocities = velocities }
            .Schedule(vertices.Length, Core.ComputeInnerloopBatchCount(vertices.Length), dependency);

    public void Dispose()
    {
        originVertices.Release();
        vertices.Release();
        velocities.Release();
        dynamics.Release();
        indices.Release();
        areas.Release();
        edges.Release();
        edgeLengths.Release();
        weights.Release();
        dynamicWeights.Release();
        m_CurrentWeights.Release();
        m_EdgeDeltas.Release();
        m_AreaDeltas.Release();
        m_SumArea.Release();
        _constraintShares.Release();
    }

    /// <summary>Builds every buffer from the rest positions and the triangles.</summary>
    internal void Setup()
    {
        var count = originVertices.Length;
        vertices = new NativeArray<Vector2>(originVertices.AsSpan(), Allocator.Persistent);
        velocities = new NativeArray<Vector2>(count, Allocator.Persistent);
        dynamics = new NativeArray<float>(count, Allocator.Persistent, NativeArrayOptions.UninitializedMemory);
        dynamicWeights = new NativeArray<float>(count, Allocator.Persistent, NativeArrayOptions.UninitializedMemory);
        dynamics.AsSpan().Fill(1);
        dynamicWeights.AsSpan().Fill(1);
        m_CurrentWeights = new NativeArray<float>(count, Allocator.Persistent);
        m_OriginSumArea = 0;
        m_SumArea = new NativeArray<float>(1, Allocator.Persistent);

        edges = UniqueEdges(indices);
        edgeLengths = new NativeArray<float>(edges.Length / 2, Allocator.Persistent, NativeArrayOptions.UninitializedMemory);
        for (var e = 0; e < edgeLengths.Length; e++)
            edgeLengths[e] = (originVertices[edges[2 * e + 1]] - originVertices[edges[2 * e]]).Magnitude;

        var triangles = indices.Length / 3;
        areas = new NativeArray<float>(triangles, Allocator.Persistent, NativeArrayOptions.UninitializedMemory);
        weights = new NativeArray<float>(count, Allocator.Persistent);
        for (var t = 0; t < triangles; t++)
        {
            var area = new Triangle2D(originVertices[indices[3 * t]], originVertices[indices[3 * t + 1]],
                originVertices[indices[3 * t + 2]]).Area
                + AreaMargin;
            areas[t] = area;
            m_OriginSumArea += area;
            for (var k = 0; k < 3; k++)
                weights[indices[3 * t + k]] += MassPerArea / area;
        }

        m_EdgeDeltas = new NativeArray<Vector2>(edges.Length, Allocator.Persistent);
        m_AreaDeltas = new NativeArray<Vector2>(indices.Length, Allocator.Persistent);

        // Each vertex takes the mean of the corrections of its constraints: their sum overshoots as soon as the constraints are
        // stiff, and without compliance it grows without bound.
        _constraintShares = new NativeArray<float>(count, Allocator.Persistent);
        foreach (var vertex in edges.AsSpan())
            _constraintShares[vertex]++;
        foreach (var vertex in indices.AsSpan())
            _constraintShares[vertex]++;
        for (var i = 0; i < count; i++)
            _constraintShares[i] = _constraintShares[i] > 0 ? 1 / _constraintShares[i] : 0;
    }

    /// <summary>
    /// The distinct edges, the smaller index first, grouped by the smaller index in ascending order and, within a group, in the
    /// order of first appearance; each triangle gives (lo, mid), (lo, hi), (mid, hi) of its sorted corners.
    /// </summary>
    private static NativeArray<int> UniqueEdges(NativeArray<int> indices)
    {
        var pairs = new List<int>(indices.Length * 2);
        Span<int> corners = stackalloc int[3];
        for (var t = 0; t < indices.Length / 3; t++)
        {
            (corners[0], corners[1], corners[2]) = (indices[3 * t], indices[3 * t + 1], indices[3 * t + 2]);
            corners.Sort();
            var start = WriteEdgeIndex(pairs, 0, corners[0], corners[1]);
            start = WriteEdgeIndex(pairs, start, corners[0], corners[2]);
            WriteEdgeIndex(pairs, start, corners[1], corners[2]);
        }

        return new NativeArray<int>(CollectionsMarshal.AsSpan(pairs), Allocator.Persistent);
    }

    /// <summary>
    /// Puts the pair (x, y) at the end of the group of pairs whose first value is x, in a flat pair list grouped by first value
    /// in ascending order, unless the group already holds it; the pairs before <paramref name="start"/> are not looked at.
    /// Returns the position of the last pair from <paramref name="start"/> on whose first value is below x, or
    /// <paramref name="start"/> when there is none, where the next pair of the same triangle may begin.
    /// </summary>
    internal static int WriteEdgeIndex(List<int> list, int start, int x, int y)
    {
        // The list is sorted by first value, so the group of x is found by halving rather than by walking up to it.
        var (low, high) = (start / 2, list.Count / 2);
        while (low < high)
        {
            var middle = (low + high) / 2;
            if (list[2 * middle] < x)
                low = middle + 1;
            else
                high = middle;
        }

        var below = 2 * low > start ? 2 * low - 2 : start;
        var at = 2 * low;
        for (; at < list.Count && list[at] == x; at += 2)
        {
            if (list[at + 1] == y)
                return below;
        }

        list.Insert(at, y);
        list.Insert(at, x);
        return below;
    }
}
