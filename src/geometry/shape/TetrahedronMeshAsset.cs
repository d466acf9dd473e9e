namespace Tarnel.Shape;

/// <summary>
/// A tetrahedral mesh stored once, because building one is slow and seeded at random. <see cref="Create"/> makes it from a
/// render mesh; at run time it hands out fresh copies that the caller owns.
/// </summary>
public sealed class TetrahedronMeshAsset : ConfigAsset
{
    private const float MergeDistance = 1e-6f;

    [Authored] private int[] m_TetrahedronEdgeIndices = [];
    [Authored] private int[] m_IndexMap = [];
    [Authored] private int[] m_TetrahedronIndices = [];
    [Authored] private Vector3[] m_TetrahedronVertices = [];
    [Authored] private int m_NumOriginVertices;

    /// <summary>The surface vertices after merging, which lead the tetrahedral mesh's vertices.</summary>
    public int GetNumOriginVertices => m_NumOriginVertices;

    /// <summary>Fills the render mesh's surface with tetrahedra, once its coincident vertices are merged.</summary>
    public static TetrahedronMeshAsset Create(Mesh mesh, int resolution, float minimumQuality)
    {
        var asset = new TetrahedronMeshAsset();
        var surface = new BaseMesh(mesh, Allocator.Job);
        var indexMap = default(NativeArray<int>);
        var built = default(TetrahedronMesh);
        try
        {
            surface.MergeVertex(MergeDistance, out indexMap);
            built = new TetrahedronMesh(surface.Vertices, surface.Indices, resolution, minimumQuality);
            asset.m_TetrahedronEdgeIndices = built.edgeIndices.ToArray();
            asset.m_IndexMap = indexMap.ToArray();
            asset.m_TetrahedronIndices = built.indices.ToArray();
            asset.m_TetrahedronVertices = built.vertices.ToArray();
            asset.m_NumOriginVertices = surface.Vertices.Length;
            return asset;
        }
        finally
        {
            indexMap.Release();
            surface.Dispose();
            built.Dispose();
        }
    }

    public TetrahedronMesh GetTetrahedronMesh(Allocator allocator) => new()
    {
        vertices = new NativeArray<Vector3>(m_TetrahedronVertices, allocator),
        indices = new NativeArray<int>(m_TetrahedronIndices, allocator),
        edgeIndices = new NativeArray<int>(m_TetrahedronEdgeIndices, allocator),
    };

    /// <summary>For every vertex of the render mesh, its vertex in the tetrahedral mesh.</summary>
    public NativeArray<int> GetIndexMap(Allocator allocator) => new(m_IndexMap, allocator);
}
