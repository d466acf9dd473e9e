using System.Runtime.InteropServices;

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

    /// <summary>The ranges of indices that <see cref="Write"/> changed since the device last took them.</summary>
    public List<(int Start, int End)> Written => _written ??= [];

    // Made when first needed, as a copy of a mesh starts from its authored fields alone.
    private List<(int Start, int End)>? _written;

    /// <summary>Whether <see cref="Write"/> changed the indices or their count since the device last took them.</summary>
    public bool Rewritten { get; set; }

    /// <summary>
    /// Makes the list <paramref name="count"/> indices long, keeping those below, and writes indices from
    /// <paramref name="start"/> on. The highest index only grows here, so it may stand above the true one until checked.
    /// </summary>
    public void Write(int count, int start, ReadOnlySpan<int> indices)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(start, Indices.Count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(start + indices.Length, count, nameof(indices));
        if (count > Indices.Count && start + indices.Length < count)
        {
            throw new ArgumentException("The indices that a list grows by must be written.", nameof(indices));
        }

        Rewritten |= count != Indices.Count || indices.Length > 0;
        CollectionsMarshal.SetCount(Indices, count);
        indices.CopyTo(CollectionsMarshal.AsSpan(Indices)[start..]);
        foreach (var index in indices)
        {
            _highestIndex = Math.Max(_highestIndex, (uint)index);
        }

        if (indices.Length > 0 && !Changed)
        {
            var (from, to) = (start, start + indices.Length);
            var last = Written.Count - 1;
            if (last >= 0 && Written[last].End >= from && Written[last].Start <= to)
            {
                Written[last] = (Math.Min(from, Written[last].Start), Math.Max(to, Written[last].End));
            }
            else
            {
                Written.Add((from, to));
            }
        }
    }

    private const int LeastKept = 1024;

    public void Set(ReadOnlySpan<int> indices, MeshTopology topology, int baseVertex = 0)
    {
        Rewritten = false;
        _written?.Clear();
        Indices.Clear();
        // A list set much shorter than it was gives its memory back, as a long line's does once a picture holds its middle.
        if (Indices.Capacity > 4 * Math.Max(indices.Length, LeastKept))
        {
            Indices.Capacity = 2 * Math.Max(indices.Length, LeastKept);
        }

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

        // Indices written in place leave the highest too high where they replaced higher ones.
        _highestIndex = 0;
        foreach (var index in Indices)
        {
            _highestIndex = Math.Max(_highestIndex, (uint)index);
        }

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
