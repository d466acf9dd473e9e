using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>
/// Where a sub-mesh lies in its mesh's index list: a range of indices, the base vertex added to each, and the vertices that
/// they reach with the box around them.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct SubMeshDescriptor(int indexStart, int indexCount, MeshTopology topology = MeshTopology.Triangles)
{
    public Bounds Bounds;
    public MeshTopology Topology = topology;
    public int IndexStart = indexStart;
    public int IndexCount = indexCount;

    /// <summary>Added to every index of the range.</summary>
    public int BaseVertex;

    /// <summary>The lowest vertex that the indices reach, base vertex included.</summary>
    public int FirstVertex;

    /// <summary>How many vertices lie from the first to the highest that the indices reach.</summary>
    public int VertexCount;
}

/// <summary>The range of values that a mesh's index list accepts; indices are stored as 32-bit values either way.</summary>
public enum IndexFormat
{
    UInt16,
    UInt32,
}
