using Tarnel.Shape;

namespace Tarnel.Physics;

/// <summary>
/// A position-based soft body over a tetrahedral mesh: every edge keeps its rest length and every tetrahedron its rest volume,
/// each as a compliant constraint. The caller owns the time loop and, each sub-step, calls <see cref="MoveVertices"/>,
/// <see cref="SolveTetrahedronEdges"/>, <see cref="SolveTetrahedronVolumes"/> and <see cref="UpdateVertices"/>; the particle
/// positions are <c>mesh.vertices</c>. It owns its buffers until <see cref="Dispose"/>.
/// </summary>
/// <remarks>
/// Every constraint end writes its correction into a slot of its own, grouped by vertex, so a pass needs no locks; each vertex
/// then moves by the mean of its slots.
/// </remarks>
public partial struct SoftBody : IDisposable
{
    private const int Fixed = 1;
    private const float MassPerVolume = 4;

    public TetrahedronMesh mesh;
    public NativeArray<Vector3> originVertices;
    public NativeArray<int> isFixed;
    public NativeArray<Vector3> previousVertices;
    public NativeArray<Vector3> velocities;
    public NativeArray<int> tetrahedronEdgeNumVertices;
    public NativeArray<int> tetrahedronEdgeVertexIndices;
    public NativeArray<int> tetrahedronEdgeIndexMap;
    public NativeArray<float> tetrahedronEdgeLengths;
    public NativeArray<int> tetrahedronNumVertices;
    public NativeArray<int> tetrahedronVertexIndices;
    public NativeArray<int> tetrahedronIndexMap;
    public NativeArray<float> tetrahedronVolumes;
    public NativeArray<float> tetrahedronWeights;
    public Vector3 gravity;
    public float edgeCompilance;
    public float volumeCompilance;
    public float damping;

    /// <summary>Takes a copy of the mesh, which stays the caller's, and builds every buffer; a second call starts over.</summary>
    public void Initialize(TetrahedronMesh mesh)
    {
        // Copied before the old copy goes, so that the body may be given its own mesh.
        var copy = new TetrahedronMesh(mesh);
        this.mesh.Dispose();
        this.mesh = copy;
        ReleaseParticles();
        DisposeTetraheron();

        var (vertexCount, edgeCount, tetrahedronCount) = (this.mesh.NumVertices, this.mesh.NumEdges, this.mesh.NumTetrahedrons);
        tetrahedronVolumes = Core.NewArray<float>(tetrahedronCount, Allocator.Persistent, NativeArrayOptions.UninitializedMemory);
        tetrahedronWeights = Core.NewArray<float>(vertexCount, Allocator.Persistent, NativeArrayOptions.ClearMemory);
        new ComputeVolumeJob { mesh = this.mesh, volumes = tetrahedronVolumes }
            .Schedule(tetrahedronCount, Core.ComputeInnerloopBatchCount(tetrahedronCount)).Complete();

        // A vertex's inverse mass sums 4 / volume over its tetrahedra; flat and inverted ones weigh nothing.
        var indices = this.mesh.indices;
        for (var t = 0; t < tetrahedronCount; t++)
        {
            var volume = tetrahedronVolumes[t];
            var weight = volume > 0 ? MassPerVolume / volume : 0;
            for (var k = 0; k < 4; k++)
                tetrahedronWeights[indices[4 * t + k]] += weight;
        }

        ComputeIndexMap(indices, vertexCount, out tetrahedronVertexIndices, out tetrahedronNumVertices, out tetrahedronIndexMap);
        tetrahedronEdgeLengths = Core.NewArray<float>(edgeCount, Allocator.Persistent, NativeArrayOptions.UninitializedMemory);
        new ComputeEdgeLengthsJob { mesh = this.mesh, edgeLengths = tetrahedronEdgeLengths }
            .Schedule(edgeCount, Core.ComputeInnerloopBatchCount(edgeCount)).Complete();
        ComputeIndexMap(
            this.mesh.edgeIndices, vertexCount, out tetrahedronEdgeVertexIndices, out tetrahedronEdgeNumVertices,
                out tetrahedronEdgeIndexMap);

        isFixed = Core.NewArray<int>(vertexCount, Allocator.Persistent, NativeArrayOptions.ClearMemory);
        velocities = Core.NewArray<Vector3>(vertexCount, Allocator.Persistent, NativeArrayOptions.ClearMemory);
        previousVertices = Core.NewArray<Vector3>(vertexCount, Allocator.Persistent, NativeArrayOptions.UninitializedMemory);
        originVertices = new NativeArray<Vector3>(this.mesh.vertices.AsSpan(), Allocator.Persistent);
    }

    /// <summary>Predicts the free particles' positions from their velocities and gravity.</summary>
    public readonly void MoveVertices(float deltaTime)
    {
        var count = mesh.NumVertices;
        new MoveParticlesJob
        {
            gravity = gravity, vertices = mesh.vertices, previousVertices = previousVertices, velocities = velocities,
            isFixed = isFixed, deltaTime = deltaTime,
        }.Schedule(count, Core.ComputeInnerloopBatchCount(count)).Complete();
    }

    /// <summary>One pass over the edge constraints, all reading the positions as they were at its start.</summary>
    public readonly void SolveTetrahedronEdges(float deltaTime)
    {
        var count = mesh.NumEdges;
        var vectors = Core.NewArray<Vector3>(2 * count, Allocator.Job, NativeArrayOptions.ClearMemory);
        new SolveTetrahedronEdgesJob
        {
            edgeIndices = mesh.edgeIndices, edgeIndexMap = tetrahedronEdgeIndexMap, edgeLengths = tetrahedronEdgeLengths,
            isFixed = isFixed, particles = mesh.vertices, weights = tetrahedronWeights, vectors = vectors, alpha = edgeCompilance,
            deltaTime = deltaTime,
        }.Schedule(count, Core.ComputeInnerloopBatchCount(count)).Complete();
        Apply(vectors, tetrahedronEdgeNumVertices, tetrahedronEdgeVertexIndices);
        vectors.Dispose();
    }

    /// <summary>One pass over the volume constraints, all reading the positions as they were at its start.</summary>
    public readonly void SolveTetrahedronVolumes(float deltaTime)
    {
        var count = mesh.NumTetrahedrons;
        var vectors = Core.NewArray<Vector3>(4 * count, Allocator.Job, NativeArrayOptions.ClearMemory);
        new SolveTetrahedronVolumesJob
        {
            particles = mesh.vertices, indexMap = tetrahedronIndexMap, indices = mesh.indices, weights = tetrahedronWeights,
            volumes = tetrahedronVolumes, vectors = vectors, isFixed = isFixed, alpha = volumeCompilance, deltaTime = deltaTime,
        }.Schedule(count, Core.ComputeInnerloopBatchCount(count)).Complete();
        Apply(vectors, tetrahedronNumVertices, tetrahedronVertexIndices);
        vectors.Dispose();
    }

    /// <summary>Takes the free particles' velocities from how far they moved in the sub-step, less the damping.</summary>
    public readonly void UpdateVertices(float deltaTime)
    {
        var count = mesh.NumVertices;
        new UpdateParticlesJob
        {
            vertices = mesh.vertices, previousVertices = previousVertices, velocities = velocities, isFixed = isFixed,
            deltaTime = deltaTime, damping = damping,
        }.Schedule(count, Core.ComputeInnerloopBatchCount(count)).Complete();
    }

    public void Dispose()
    {
        mesh.Dispose();
        ReleaseParticles();
        DisposeTetraheron();
    }

    /// <summary>Releases the constraint buffers.</summary>
    internal void DisposeTetraheron()
    {
        tetrahedronEdgeLengths.Release();
        tetrahedronEdgeNumVertices.Release();
        tetrahedronEdgeVertexIndices.Release();
        tetrahedronEdgeIndexMap.Release();
        tetrahedronVolumes.Release();
        tetrahedronNumVertices.Release();
        tetrahedronVertexIndices.Release();
        tetrahedronIndexMap.Release();
        tetrahedronWeights.Release();
    }

    /// <summary>Slots of a flat list of vertex indices, grouped by vertex: the count and first slot of each vertex, and the slot
    /// of each entry.</summary>
    private static void ComputeIndexMap(
        NativeArray<int> list, int vertexCount, out NativeArray<int> vertexIndices, out NativeArray<int> numVertices,
        out NativeArray<int> indexMap)
    {
        vertexIndices = Core.NewArray<int>(vertexCount, Allocator.Persistent, NativeArrayOptions.UninitializedMemory);
        numVertices = Core.NewArray<int>(vertexCount, Allocator.Persistent, NativeArrayOptions.ClearMemory);
        indexMap = Core.NewArray<int>(list.Length, Allocator.Persistent, NativeArrayOptions.UninitializedMemory);
        new ComputeNumVerticesJob { indices = list, indexMap = indexMap, numVertices = numVertices }
            .Schedule(list.Length, Core.ComputeInnerloopBatchCount(list.Length)).Complete();
        if (vertexCount > 0)
            vertexIndices[0] = 0;

        for (var v = 1; v < vertexCount; v++)
            vertexIndices[v] = vertexIndices[v - 1] + numVertices[v - 1];

        new ComputeIndexMapJob { indices = list, indexMap = indexMap, vertexIndices = vertexIndices }
            .Schedule(list.Length, Core.ComputeInnerloopBatchCount(list.Length)).Complete();
    }

    private readonly void Apply(NativeArray<Vector3> vectors, NativeArray<int> numParticles, NativeArray<int> particlesIndices)
    {
        var count = mesh.NumVertices;
        new ApplyParticlesJob
        {
            particles = mesh.vertices, numParticles = numParticles, particlesIndices = particlesIndices,
            vectors = vectors
        }
            .Schedule(count, Core.ComputeInnerloopBatchCount(count)).Complete();
    }

    private void ReleaseParticles()
    {
        originVertices.Release();
        isFixed.Release();
        previousVertices.Release();
        velocities.Release();
    }
}
