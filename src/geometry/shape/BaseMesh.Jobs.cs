using Tarnel.Math;

namespace Tarnel.Shape;

public partial struct BaseMesh
{
    /// <summary>
    /// Finds for every vertex the lowest-indexed vertex within the threshold among the 27 cells around its own.
    /// </summary>
    internal struct MergeStep1Job : IJobParallelFor
    {
        public NativeArray<Vector3> vertices;
        public NativeArray<int> indexmap;
        public float thresholdSqr;
        public SpatialHashGrid grid;
        public NativeArray<Vector3Int> vertexIndices;

        public readonly void Execute(int index)
        {
            var best = index;
            var position = vertices.RefValue(index);
            var cell = vertexIndices.RefValue(index);
            for (var k = 0; k < Neighbourhood; k++)
            {
                var candidates = grid.Find(cell.Surround(k));
                while (candidates.Next(out var other))
                {
                    if (other < best && (vertices.RefValue(other) - position).SqrMagnitude <= thresholdSqr)
                        best = other;
                }
            }

            indexmap.RefValue(index) = best;
        }
    }

    /// <summary>Turns the kept vertex of every old vertex into its index after the compaction.</summary>
    internal struct MergeStep3Job : IJobParallelFor
    {
        public NativeArray<int> indexmap;
        public NativeArray<int> offsets;

        public readonly void Execute(int index)
        {
            ref var target = ref indexmap.RefValue(index);
            target -= offsets.RefValue(target);
        }
    }

    internal struct MergeStep4Job : IJobParallelFor
    {
        public NativeArray<int> indices;
        public NativeArray<int> indexmap;

        public readonly void Execute(int index)
        {
            ref var entry = ref indices.RefValue(index);
            entry = indexmap.RefValue(entry);
        }
    }

    /// <summary>
    /// The half-edge records of a triangle: (smaller, larger, half-edge index) for its corner pairs (0, 1), (1, 2), (2, 0).
    /// </summary>
    internal struct ToEdgesJob : IJobParallelFor
    {
        public NativeArray<int> indices;
        public NativeArray<Vector3Int> edges;

        public readonly void Execute(int index) => MeshHelper.EdgeHelper.WriteEdges(indices, edges, index);
    }
}
