using Tarnel.Math;

namespace Tarnel.Shape;

/// <summary>
/// A triangle mesh in native memory: vertices and three indices per triangle. It merges close vertices, cuts along a plane,
/// picks triangles with a ray, indexes its triangles and copies itself back into an engine mesh. It owns its arrays.
/// </summary>
public unsafe partial struct BaseMesh : IDisposable
{
    private const int BoundsComputed = 2;
    private const float MergeCellShare = 0.1f;
    private const int Neighbourhood = 27;

    private NativeArray<Vector3> m_Vertices;
    private NativeArray<int> m_Indices;
    private readonly Allocator m_Allocator;
    private Bounds m_Bounds;
    private int m_Flags;

    public BaseMesh(NativeArray<Vector3> vertices, NativeArray<int> indices, Allocator allocator)
        : this(vertices, vertices.Length, indices, indices.Length, allocator)
    {
    }

    public BaseMesh(NativeArray<Vector3> vertices, int numVertices, NativeArray<int> indices, int numIndices, Allocator allocator)
    {
        m_Allocator = allocator;
        m_Vertices = Core.NewArray<Vector3>(numVertices, allocator, NativeArrayOptions.ClearMemory);
        m_Indices = Core.NewArray<int>(numIndices, allocator, NativeArrayOptions.ClearMemory);
        vertices.Copy(m_Vertices, 0, 0, numVertices);
        indices.Copy(m_Indices, 0, 0, numIndices);
    }

    /// <summary>Copies the positions of the engine mesh and the indices of all its triangle sub-meshes, in order.</summary>
    public BaseMesh(Mesh mesh, Allocator allocator)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        m_Allocator = allocator;
        m_Vertices = new NativeArray<Vector3>(mesh.GetVertices(), allocator);
        var count = 0;
        for (var subMesh = 0; subMesh < mesh.SubMeshCount; subMesh++)
            count += mesh.GetTopology(subMesh) == MeshTopology.Triangles ? mesh.GetIndices(subMesh).Length : 0;

        m_Indices = Core.NewArray<int>(count, allocator, NativeArrayOptions.UninitializedMemory);
        var written = 0;
        for (var subMesh = 0; subMesh < mesh.SubMeshCount; subMesh++)
        {
            if (mesh.GetTopology(subMesh) != MeshTopology.Triangles)
                continue;

            var part = mesh.GetIndices(subMesh);
            part.CopyTo(m_Indices.AsSpan()[written..]);
            written += part.Length;
        }
    }

    public readonly NativeArray<Vector3> Vertices => m_Vertices;

    public readonly NativeArray<int> Indices => m_Indices;

    /// <summary>The box of the vertices, measured once and kept.</summary>
    public Bounds Bounds
    {
        get
        {
            if ((m_Flags & BoundsComputed) == 0)
            {
                m_Bounds = m_Vertices.GetBounds();
                m_Flags |= BoundsComputed;
            }

            return m_Bounds;
        }
    }

    public readonly Math.Triangle GetTriangle(int index) => new(
        m_Vertices[m_Indices[3 * index]], m_Vertices[m_Indices[3 * index + 1]], m_Vertices[m_Indices[3 * index + 2]]);

    public readonly int GetTriangleVertexIndex(int triangleIndex, int vertexIndex) => m_Indices[3 * triangleIndex + vertexIndex];

    public readonly void SetTriangleVertexIndex(int triangleIndex, int vertexIndex, int index) =>
        m_Indices[3 * triangleIndex + vertexIndex] = index;

    /// <summary>
    /// Makes vertices at most <paramref name="threshold"/> apart one, keeping the lowest index of each group; a vertex near one
    /// that merges into another goes with it.
    /// </summary>
    public void MergeVertex(float threshold)
    {
        MergeVertex(threshold, out var indexmap);
        indexmap.Dispose();
    }

    /// <inheritdoc cref="MergeVertex(float)"/>
    /// <param name="indexmap">The new index of every old vertex; the caller disposes it.</param>
    public void MergeVertex(float threshold, out NativeArray<int> indexmap)
    {
        var count = m_Vertices.Length;
        indexmap = Core.NewArray<int>(count, Allocator.Job, NativeArrayOptions.ClearMemory);
        if (count == 0)
            return;

        // Vertices that all lie at one point still need cells of some size.
        var cell = MergeCellShare * Bounds.size.MaxValue();
        if (!(cell > 0))
            cell = 1;

        var cells = m_Vertices.GetIndices(cell, Allocator.Job);
        var grid = new SpatialHashGrid(count, Allocator.Job);
        grid.Setup(cells);
        new MergeStep1Job
        {
            vertices = m_Vertices, indexmap = indexmap, thresholdSqr = threshold * threshold, grid = grid, vertexIndices = cells,
        }.Schedule(count, Core.ComputeInnerloopBatchCount(count)).Complete();
        cells.Dispose();
        grid.Dispose();

        var offsets = Core.NewArray<int>(count, Allocator.Job, NativeArrayOptions.UninitializedMemory);
        var (kept, removed) = (0, 0);
        for (var i = 0; i < count; i++)
        {
            // A vertex near one that is itself merged into an earlier one follows it there, since its own pick goes away;
            // picks are lower, so that one's is final already.
            ref var best = ref indexmap.RefValue(i);
            best = indexmap.RefValue(best);
            if (best == i)
                m_Vertices.RefValue(kept++) = m_Vertices.RefValue(i);
            else
                removed++;

            offsets.RefValue(i) = removed;
        }

        var merged = Core.NewArray<Vector3>(kept, m_Allocator, NativeArrayOptions.UninitializedMemory);
        m_Vertices.Copy(merged, 0, 0, kept);
        m_Vertices.Dispose();
        m_Vertices = merged;

        new MergeStep3Job { indexmap = indexmap, offsets = offsets }.Schedule(count,
            Core.ComputeInnerloopBatchCount(count)).Complete();
        offsets.Dispose();
        new MergeStep4Job { indices = m_Indices, indexmap = indexmap }
            .Schedule(m_Indices.Length, Core.ComputeInnerloopBatchCount(m_Indices.Length)).Complete();
    }

    /// <summary>
    /// The first triangle in index order that the ray meets in front of its origin, from either side; <paramref name="index"/>
    /// is the position of its first entry in the index array.
    /// </summary>
    public readonly bool Raycast(Ray ray, out float distance, out int index, out Vector2 localPosition)
    {
        (distance, index, localPosition) = (0, -1, Vector2.Zero);
        for (var triangle = 0; triangle < m_Indices.Length / 3; triangle++)
        {
            if (GetTriangle(triangle).Raycast(ray, out distance, out localPosition))
            {
                index = 3 * triangle;
                return true;
            }
        }

        return false;
    }

    /// <summary>A new hierarchy over the triangles, ids being triangle numbers; the caller disposes it.</summary>
    public readonly BoundingVolumeHierarchy GetHierarchy(Allocator allocator)
    {
        var hierarchy = new BoundingVolumeHierarchy(m_Indices.Length / 3, allocator);
        hierarchy.Add(m_Vertices, m_Indices);
        hierarchy.Build();
        return hierarchy;
    }

    /// <summary>Makes the engine mesh this mesh: its vertices, and its indices as the triangles of sub-mesh 0.</summary>
    public readonly void CopyTo(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.SetVertices(m_Vertices.AsSpan());
        // New positions make the engine mesh measure its bounds again.
        mesh.SetTriangles(m_Indices.AsSpan(), 0);
    }

    public void Dispose()
    {
        m_Vertices.Release();
        m_Indices.Release();
    }
}
