namespace Lumwick.Platform;

/// <summary>One list of indices of a mesh.</summary>
internal sealed class SubMesh
{
    // Unsigned, so that a negative index counts as too high.
    [Authored] private uint _highestIndex;
    private bool _reported;

    /// <summary>The indices with the base vertex added.</summary>
    [Authored]
    public List<int> Indices { get; } = [];

    [Authored]
    public MeshTopology Topology { get; private set; }

    /// <summary>What was added to each index of the mesh's index list.</summary>
    [Authored]
    public int BaseVertex { get; private set; }

    /// <summary>Where the indices start in the mesh's index list; -1 when they were set on their own.</summary>
    [Authored]
    public int IndexStart { get; set; } = -1;

    /// <summary>Whether the device's copy is out of date.</summary>
    public bool Changed { get; set; }

    public void Set(ReadOnlySpan<int> indices, MeshTopology topology, int baseVertex = 0)
    {
        Indices.Clear();
        Indices.AddRange(indices);
        (Topology, BaseVertex, IndexStart, Changed, _reported, _highestIndex) = (topology, baseVertex, -1, true, false, 0);
        for (var i = 0; i < Indices.Count; i++)
        {
            Indices[i] += baseVertex;
            _highestIndex = Math.Max(_highestIndex, (uint)Indices[i]);
        }
    }

    /// <summary>Whether every index names a vertex. Logs it once when one does not.</summary>
    public bool CheckRange(int vertexCount, Mesh mesh)
    {
        if (_highestIndex < vertexCount)
        {
            return true;
        }

        if (!_reported)
        {
            _reported = true;
            EngineLog.Error($"Mesh '{mesh.Name}' has {vertexCount} vertices but uses the index {(int)_highestIndex}.", mesh);
        }

        return false;
    }
}
