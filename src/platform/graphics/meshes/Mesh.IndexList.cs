using System.Runtime.InteropServices;

namespace Lumwick.Platform;

// One index list for the whole mesh, which sub-mesh descriptors cut into ranges. Sub-meshes set on their own lie in it one after
// another, in their order.
public sealed partial class Mesh
{
    /// <summary>The list as last written, while every sub-mesh still reads from it; empty when they lie in it in order.</summary>
    [Authored] private readonly List<int> _indexList = [];
    [Authored] private IndexFormat _indexFormat = IndexFormat.UInt32;

    /// <summary>The range of values that the index-list writes accepts.</summary>
    public IndexFormat IndexFormat => _indexFormat;

    /// <summary>Gives the index list a length and a range, zeroed, for the index-list writes to fill.</summary>
    public void SetIndexBufferParams(int indexCount, IndexFormat format)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(indexCount);
        _indexList.Clear();
        _indexList.AddRange(Enumerable.Repeat(0, indexCount));
        _indexFormat = format;
    }

    /// <summary>
    /// Writes indices into the list that <see cref="SetIndexBufferParams"/>
    /// made; sub-meshes take them up in <see cref="SetSubMesh"/>.
    /// </summary>
    public void SetIndexBufferData(ReadOnlySpan<int> data, int dataStart, int meshBufferStart, int count)
    {
        CheckRange(data.Length, dataStart, count, "data");
        CheckRange(_indexList.Count, meshBufferStart, count, "index list");
        var source = data.Slice(dataStart, count);
        if (_indexFormat == IndexFormat.UInt16 && source.IndexOfAnyExceptInRange(0, ushort.MaxValue) is >= 0 and var wrong)
        {
            throw new ArgumentException(
                $"Mesh '{Name}': the index {source[wrong]} does not fit its 16-bit index list.", nameof(data));
        }

        source.CopyTo(CollectionsMarshal.AsSpan(_indexList).Slice(meshBufferStart, count));
    }

    public void SetIndexBufferData(ReadOnlySpan<ushort> data, int dataStart, int meshBufferStart, int count)
    {
        CheckRange(data.Length, dataStart, count, "data");
        CheckRange(_indexList.Count, meshBufferStart, count, "index list");
        var target = CollectionsMarshal.AsSpan(_indexList).Slice(meshBufferStart, count);
        for (var i = 0; i < count; i++)
        {
            target[i] = data[dataStart + i];
        }
    }

    /// <summary>
    /// Makes a sub-mesh of a range of the index list, each index raised by the base vertex. Its first vertex, vertex count and
    /// bounds are measured from the vertices that it reaches.
    /// </summary>
    public void SetSubMesh(int index, SubMeshDescriptor descriptor)
    {
        var part = SubMeshAt(index);
        CheckRange(_indexList.Count, descriptor.IndexStart, descriptor.IndexCount, "index list");
        var indices = CollectionsMarshal.AsSpan(_indexList).Slice(descriptor.IndexStart, descriptor.IndexCount);
        part.Set(indices, descriptor.Topology, descriptor.BaseVertex);
        part.IndexStart = descriptor.IndexStart;
        Version++;
    }

    /// <summary>The descriptor of a sub-mesh, measured from its indices and the vertices.</summary>
    public SubMeshDescriptor GetSubMesh(int index)
    {
        var part = SubMeshAt(index);
        var start = part.IndexStart;
        if (!ReadsIndexList())
        {
            start = 0;
            for (var i = 0; i < index; i++)
            {
                start += _subMeshes[i].Indices.Count;
            }
        }

        var descriptor = new SubMeshDescriptor(start, part.Indices.Count, part.Topology) { BaseVertex = part.BaseVertex };
        if (part.Indices.Count == 0)
        {
            return descriptor;
        }

        var (lowest, highest) = (int.MaxValue, int.MinValue);
        foreach (var vertex in part.Indices)
        {
            (lowest, highest) = (Math.Min(lowest, vertex), Math.Max(highest, vertex));
        }

        (descriptor.FirstVertex, descriptor.VertexCount) = (lowest, highest - lowest + 1);
        var positions = Read(VertexSemantic.Position);
        if (highest < positions.Count && lowest >= 0)
        {
            Vector3 min = positions[part.Indices[0]];
            var max = min;
            foreach (var vertex in part.Indices)
            {
                Vector3 position = positions[vertex];
                (min, max) = (Vector3.Min(min, position), Vector3.Max(max, position));
            }

            descriptor.Bounds = Bounds.FromMinMax(min, max);
        }

        return descriptor;
    }

    /// <summary>
    /// The whole index list: as written when the sub-meshes read from it, otherwise the indices of every sub-mesh in order, less
    /// their base vertices.
    /// </summary>
    public int[] GetIndexList()
    {
        if (ReadsIndexList())
        {
            return [.. _indexList];
        }

        var all = new List<int>();
        for (var i = 0; i < SubMeshCount; i++)
        {
            var part = _subMeshes[i];
            foreach (var index in part.Indices)
            {
                all.Add(index - part.BaseVertex);
            }
        }

        return [.. all];
    }

    /// <summary>Whether every sub-mesh was last set from the index list, which then stands as written.</summary>
    private bool ReadsIndexList()
    {
        if (_indexList.Count == 0)
        {
            return false;
        }

        for (var i = 0; i < SubMeshCount; i++)
        {
            if (_subMeshes[i].IndexStart < 0)
            {
                return false;
            }
        }

        return true;
    }

    private void CheckRange(int length, int start, int count, string what)
    {
        if (start < 0 || count < 0 || start > length - count)
        {
            throw new ArgumentOutOfRangeException(
                nameof(start), $"Mesh '{Name}': {count} indices from {start} do not fit the {what} of {length}.");
        }
    }
}
