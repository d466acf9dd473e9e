namespace Lumwick.Platform;

/// <summary>One list of indices of a mesh.</summary>
internal sealed class SubMesh
{
    // Unsigned, so that a negative index counts as too high.
    [Authored] private uint _highestIndex;
    private bool _reported;

    [Authored]
    public List<int> Indices { get; } = [];

    [Authored]
    public MeshTopology Topology { get; private set; }

    /// <summary>Whether the device's copy is out of date.</summary>
    public bool Changed { get; set; }

    public void Set(ReadOnlySpan<int> indices, MeshTopology topology)
    {
        Indices.Clear();
        Indices.AddRange(indices);
        (Topology, Changed, _reported, _highestIndex) = (topology, true, false, 0);
        foreach (var index in indices)
        {
            _highestIndex = Math.Max(_highestIndex, (uint)index);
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
