using Tarnel.Math;

namespace Tarnel.Shape;

/// <summary>
/// A volumetric mesh: vertices, four vertex indices per tetrahedron and two per unique edge (the smaller first). The building
/// constructor fills a closed surface with tetrahedra; the surface vertices come first, then the interior sample points.
/// </summary>
public partial struct TetrahedronMesh : IDisposable
{
    private const int SeedRange = 1000;
    private const float EnclosingScale = 5;

    public NativeArray<Vector3> vertices;
    public NativeArray<int> indices;
    public NativeArray<int> edgeIndices;

    /// <summary>A copy of the mesh in persistent arrays.</summary>
    public TetrahedronMesh(TetrahedronMesh mesh)
    {
        vertices = new NativeArray<Vector3>(mesh.vertices.AsSpan(), Allocator.Persistent);
        indices = new NativeArray<int>(mesh.indices.AsSpan(), Allocator.Persistent);
        edgeIndices = new NativeArray<int>(mesh.edgeIndices.AsSpan(), Allocator.Persistent);
    }

    /// <summary>
    /// Fills the closed surface (three indices per triangle, normals facing out) with a Delaunay
    /// tetrahedralization of its vertices and of jittered grid points inside it, <paramref name="resolution"/>
    /// steps along its longest axis. Tetrahedra poorer than <paramref name="minimumQuaility"/> or outside the
    /// surface are dropped. Seeds come from the shared random source.
    /// </summary>
    public TetrahedronMesh(NativeArray<Vector3> originVertices, NativeArray<int> originIndices, int resolution,
        float minimumQuaility)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(resolution, 1);
        if (originVertices.Length == 0 || originIndices.Length < 3)
        {
            throw new ArgumentException("A tetrahedral mesh needs a closed surface of at least one triangle.",
                nameof(originIndices));
        }

        var count = originVertices.Length;
        using var bounds = Core.NewArray<Bounds>((count + 1) / 2, Allocator.Job, NativeArrayOptions.UninitializedMemory);
        using var working = Core.NewArray<Vector3>(count, Allocator.Job, NativeArrayOptions.UninitializedMemory);
        var handle = JobHandle.CombineDependencies(originVertices.GetBoundsAsync(bounds, default),
            originVertices.CopyAsync(working, default));
        handle.Complete();
        var size = bounds[0].size;
        if (!(size.x > 0 && size.y > 0 && size.z > 0))
        {
            throw new ArgumentException($"A tetrahedral mesh needs a closed surface around a volume; this one measures {size}.",
                nameof(originVertices));
        }

        var stretch = new Vector3(MathF.Max(1, 1 / size.x), MathF.Max(1, 1 / size.y), MathF.Max(1, 1 / size.z));
        working.MadAsync(stretch, Vector3.Zero, default).Complete();

        var hierarchy = new BoundingVolumeHierarchy(originIndices.Length / 3, Allocator.Job);
        var handles = Core.List.Get<MemoryHandle>();
        hierarchy.BuildAsync(hierarchy.AddAsync(working, originIndices, default), handles).Complete();
        foreach (var temporary in handles)
            temporary.Dispose();

        Core.List.Release(handles);
        var surface = new GeometricMesh(working, originIndices, hierarchy);
        try
        {
            var points = Sample(working, surface, resolution, out var pointCount, out var box);
            try
            {
                Tetrahedralize(points, pointCount, box, minimumQuaility, surface, out indices, out edgeIndices);
                working.Copy(points, 0, 0, count);
                vertices = Core.NewArray<Vector3>(pointCount, Allocator.Persistent, NativeArrayOptions.UninitializedMemory);
                points.Copy(vertices, 0, 0, pointCount);
                vertices.Mad(new Vector3(MathF.Min(1, size.x), MathF.Min(1, size.y), MathF.Min(1, size.z)), Vector3.Zero);
            }
            finally
            {
                points.Dispose();
            }
        }
        finally
        {
            hierarchy.Dispose();
        }
    }

    public readonly int NumVertices => vertices.Length;

    public readonly int NumTetrahedrons => indices.Length / 4;

    public readonly int NumEdges => edgeIndices.Length / 2;

    public readonly Tetrahedron GetTetrahedron(int index) => new(
        vertices[indices[4 * index]], vertices[indices[4 * index + 1]], vertices[indices[4 * index + 2]],
            vertices[indices[4 * index + 3]]);

    /// <summary>The signed volume of a tetrahedron.</summary>
    public readonly float GetVolume(int index) => GetTetrahedron(index).Volume;

    public readonly float GetEdgeLength(int index) =>
        Vector3.Distance(vertices[edgeIndices[2 * index]], vertices[edgeIndices[2 * index + 1]]);

    public void Dispose()
    {
        vertices.Release();
        indices.Release();
        edgeIndices.Release();
    }

    /// <summary>
    /// The jittered surface points, then the grid points at least half a step inside the surface, with room for the four
    /// corners of the enclosing tetrahedron after them; <paramref name="box"/> is the box of the jittered points.
    /// </summary>
    private static NativeArray<Vector3> Sample(
        NativeArray<Vector3> surfacePoints, GeometricMesh surface, int resolution, out int count, out Bounds box)
    {
        var surfaceCount = surfacePoints.Length;
        using var jittered = new NativeArray<Vector3>(surfacePoints.AsSpan(), Allocator.Job);
        jittered.JitterAsync((uint)SharedRandom.Range(0, SeedRange), SampleJitter, default).Complete();

        box = jittered.GetBounds();
        var extent = box.size;
        var step = extent.MaxValue() / resolution;
        var (numX, numY, numZ) = ((int)(extent.x / step) + 1, (int)(extent.y / step) + 1, (int)(extent.z / step) + 1);
        var samples = numX * numY * numZ;
        var points = Core.NewArray<Vector3>(surfaceCount + samples + 4, Allocator.Job, NativeArrayOptions.ClearMemory);
        jittered.Copy(points, 0, 0, surfaceCount);
        using var counter = Core.NewArray<int>(1, Allocator.Job, NativeArrayOptions.ClearMemory);
        counter[0] = surfaceCount;
        new CreateSampleVerticesJob
        {
            vertices = points, geometricMesh = surface, boundsMin = box.Min, numX = numX, numY = numY, numZ = numZ,
            step = step, numVertices = counter, seed = (uint)SharedRandom.Range(0, SeedRange),
        }.Schedule(samples, Core.ComputeInnerloopBatchCount(samples)).Complete();
        count = counter[0];
        return points;
    }

    private static void Tetrahedralize(
        NativeArray<Vector3> points, int count, Bounds box, float minimumQuality, GeometricMesh surface,
        out NativeArray<int> indices, out NativeArray<int> edges)
    {
        // Around the surface's own centre, so that a surface away from the origin is enclosed as well.
        var (center, reach) = (box.center, EnclosingScale * box.size.Magnitude);
        points[count] = center + new Vector3(-reach, 0, -reach);
        points[count + 1] = center + new Vector3(reach, 0, -reach);
        points[count + 2] = center + new Vector3(0, reach, reach);
        points[count + 3] = center + new Vector3(0, -reach, reach);

        using var delaunay = new Delaunay(points, count);
        for (var i = 0; i < count; i++)
            delaunay.Insert(i);

        var corners = delaunay.Corners;
        using var filtered = Core.NewArray<int>(corners.Length, Allocator.Job, NativeArrayOptions.UninitializedMemory);
        using var edgeEntries = Core.NewArray<int>(3 * delaunay.UsedCorners, Allocator.Job,
            NativeArrayOptions.UninitializedMemory);
        using var counter = Core.NewArray<int>(1, Allocator.Job, NativeArrayOptions.ClearMemory);
        var slots = delaunay.UsedCorners / 4;
        new FilterTetrahedronJob
        {
            numVertices = count, minimumQuality = minimumQuality, tetrahedronVertices = points, tetrahedronIndices = corners,
            filteredIndices = filtered, edgeIndices = edgeEntries, numIndices = counter, geometricMesh = surface,
        }.Schedule(slots, Core.ComputeInnerloopBatchCount(slots)).Complete();

        var kept = counter[0];
        indices = Core.NewArray<int>(kept, Allocator.Persistent, NativeArrayOptions.UninitializedMemory);
        filtered.Copy(indices, 0, 0, kept);
        edges = UniqueEdges(edgeEntries, 3 * kept);
    }

    /// <summary>The distinct pairs in the order of their first occurrence.</summary>
    private static NativeArray<int> UniqueEdges(NativeArray<int> pairs, int entries)
    {
        var seen = new HashSet<long>(entries / 2);
        var unique = new List<int>(entries / 2);
        for (var k = 0; k + 1 < entries; k += 2)
        {
            var (smaller, larger) = (pairs[k], pairs[k + 1]);
            if (seen.Add(((long)smaller << 32) | (uint)larger))
            {
                unique.Add(smaller);
                unique.Add(larger);
            }
        }

        return new NativeArray<int>(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(unique), Allocator.Persistent);
    }
}
