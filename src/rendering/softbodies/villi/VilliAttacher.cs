using Tarnel.Math;

namespace Tarnel.Rendering.SoftBodies;

/// <summary>Bakes the skinned body on its node into a plain mesh, at most once a frame however many callers ask.</summary>
public sealed class VilliAttacher : SceneBehaviour
{
    private Mesh? m_Mesh;
    private SkinnedMeshRenderer? m_Renderer;
    private int m_FrameCount = -1;
    private NativeArray<Vector3> m_Vertices;
    private NativeArray<int> m_Indices;

    /// <summary>The baked positions, in the node's space.</summary>
    public NativeArray<Vector3> Vertices
    {
        get
        {
            Bake();
            return m_Vertices;
        }
    }

    /// <summary>The triangle indices of the baked mesh's first part.</summary>
    public NativeArray<int> Indices
    {
        get
        {
            Bake();
            return m_Indices;
        }
    }

    public Mesh? GetMesh()
    {
        Bake();
        return m_Mesh;
    }

    internal static Triangle TriangleOf(NativeArray<Vector3> vertices, NativeArray<int> indices, int triangle) =>
        new(vertices[indices[3 * triangle]], vertices[indices[3 * triangle + 1]], vertices[indices[3 * triangle + 2]]);

    /// <summary>Bakes the body's current pose, unless this frame has baked it already.</summary>
    /// <remarks>
    /// The positions stay in the node's space, scale included, so that the node's matrix takes them to the world as it takes
    /// the villi's binding points from it.
    /// </remarks>
    internal void Bake()
    {
        if (m_FrameCount == Time.FrameCount || m_Mesh is null)
            return;

        m_FrameCount = Time.FrameCount;
        m_Renderer ??= GetComponent<SkinnedMeshRenderer>();
        if (m_Renderer.IfAlive() is { } renderer)
            renderer.BakeMesh(m_Mesh);
        else
            m_Mesh.Clear();

        var positions = m_Mesh.GetVertices();
        var indices = m_Mesh.SubMeshCount > 0 ? m_Mesh.GetIndices(0) : [];
        m_Vertices.Ensure(positions.Length, Allocator.Persistent, NativeArrayOptions.UninitializedMemory);
        m_Indices.Ensure(indices.Length, Allocator.Persistent, NativeArrayOptions.UninitializedMemory);
        positions.CopyTo(m_Vertices.AsSpan());
        indices.CopyTo(m_Indices.AsSpan());
    }

    protected override void OnCreated()
    {
        m_Mesh = new Mesh { Name = "Villi Attacher" };
        m_Renderer = GetComponent<SkinnedMeshRenderer>();
    }

    protected override void OnDisabled()
    {
        m_Vertices.Release();
        m_Indices.Release();
        m_FrameCount = -1;
    }

    protected override void OnDestroyed()
    {
        m_Vertices.Release();
        m_Indices.Release();
        m_Mesh?.Destroy();
        base.OnDestroyed();
    }
}
