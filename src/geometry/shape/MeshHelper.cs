namespace Tarnel.Shape;

/// <summary>Half-edges of triangle meshes and their neighbours across shared edges.</summary>
public static class MeshHelper
{
    /// <summary>
    /// Half-edge records (smaller vertex, larger vertex, half-edge index 3t + k for the corner pair (k, k + 1 mod 3) of triangle
    /// t) and, for every half-edge, the other half-edge of the same two vertices, or −1 at a border.
    /// </summary>
    public static class EdgeHelper
    {
        /// <summary>Sorts after every real record.</summary>
        private static readonly Vector3Int Filler = new(int.MaxValue, 0, 0);

        public static NativeArray<Vector3Int> GetEdges(NativeArray<int> indices, Allocator allocator)
        {
            var edges = Core.NewArray<Vector3Int>(indices.Length / 3 * 3, allocator, NativeArrayOptions.UninitializedMemory);
            InitializeEdgesAsync(indices, edges, default).Complete();
            return edges;
        }

        public static JobHandle InitializeEdgesAsync(NativeArray<int> indices, NativeArray<Vector3Int> edges, JobHandle handle)
        {
            var triangles = indices.Length / 3;
            if (edges.Length < triangles * 3)
                throw new IndexOutOfRangeException();

            return new InitializeEdgesJob { indices = indices, edges = edges }
                .Schedule(triangles, Core.ComputeInnerloopBatchCount(triangles), handle);
        }

        public static NativeArray<int> ComputeEdgeNeighbors(NativeArray<Vector3Int> edges, Allocator allocator)
        {
            if (edges.Length < 2)
                throw new IndexOutOfRangeException();

            var sorted = edges.Length.GENearestTwoPower();
            var buffer = Core.NewArray<Vector3Int>(2 * sorted, Allocator.Job, NativeArrayOptions.ClearMemory);
            var neighbors = Core.NewArray<int>(edges.Length, allocator, NativeArrayOptions.UninitializedMemory);
            ComputeEdgeNeighborsAsync(edges, buffer, neighbors, default).Complete();
            buffer.Dispose();
            return neighbors;
        }

        /// <summary>
        /// Schedules a stable bottom-up merge sort of the records by (smaller, larger) in the two
        /// halves of <paramref name="edgesBuffer"/> (at least twice the next power of two of the
        /// record count), then links equal neighbours. The fills of <paramref name="neighbors"/>
        /// and of the buffer's padding do not wait for <paramref name="handle"/>.
        /// </summary>
        public static JobHandle ComputeEdgeNeighborsAsync(
            NativeArray<Vector3Int> edges, NativeArray<Vector3Int> edgesBuffer, NativeArray<int> neighbors, JobHandle handle)
        {
            var count = edges.Length;
            var padded = count.GENearestTwoPower();
            if (count < 2 || edgesBuffer.Length < 2 * padded)
                throw new IndexOutOfRangeException();

            var cleared = neighbors.SetValuesAsync(0, count, -1, default);
            var padding = edgesBuffer.SetValuesAsync(count, padded - count, Filler, default);
            var copied = edges.CopyAsync(edgesBuffer, 0, 0, count, handle);
            var previous = JobHandle.CombineDependencies(JobHandle.CombineDependencies(cleared, padding), copied);

            var (read, write, run) = (0, padded, 1);
            for (var groups = padded; groups > 1; run *= 2, (read, write) = (write, read))
            {
                groups /= 2;
                previous = new SortEdgesJob { edges = edgesBuffer, readIndex = read, writeIndex = write, count = run }
                    .Schedule(groups, Core.ComputeInnerloopBatchCount(groups), previous);
            }

            return new SetEdgeNeighborsJob { edges = edgesBuffer, neighbors = neighbors, readIndex = read }
                .Schedule(count - 1, Core.ComputeInnerloopBatchCount(count - 1), previous);
        }

        internal static void WriteEdges(NativeArray<int> indices, NativeArray<Vector3Int> edges, int triangle)
        {
            var (a, b, c) = (indices.RefValue(3 * triangle), indices.RefValue(3 * triangle + 1),
                indices.RefValue(3 * triangle + 2));
            edges.RefValue(3 * triangle) = Edge(a, b, 3 * triangle);
            edges.RefValue(3 * triangle + 1) = Edge(b, c, 3 * triangle + 1);
            edges.RefValue(3 * triangle + 2) = Edge(c, a, 3 * triangle + 2);
        }

        private static Vector3Int Edge(int from, int to, int halfEdge) =>
            new(global::System.Math.Min(from, to), global::System.Math.Max(from, to), halfEdge);

        private static bool NotAfter(Vector3Int first, Vector3Int second) =>
            first.x < second.x || (first.x == second.x && first.y <= second.y);

        internal struct InitializeEdgesJob : IJobParallelFor
        {
            public NativeArray<int> indices;
            public NativeArray<Vector3Int> edges;

            public readonly void Execute(int index) => WriteEdges(indices, edges, index);
        }

        /// <summary>Merges the two runs of one pair into the other half of the buffer; the first run wins ties.</summary>
        internal struct SortEdgesJob : IJobParallelFor
        {
            public NativeArray<Vector3Int> edges;
            public int readIndex;
            public int writeIndex;
            public int count;

            public readonly void Execute(int index)
            {
                var start = 2 * index * count;
                var (first, firstEnd) = (readIndex + start, readIndex + start + count);
                var (second, secondEnd) = (firstEnd, firstEnd + count);
                var target = writeIndex + start;
                while (first < firstEnd && second < secondEnd)
                {
                    var (left, right) = (edges.RefValue(first), edges.RefValue(second));
                    if (NotAfter(left, right))
                    {
                        edges.RefValue(target++) = left;
                        first++;
                    }
                    else
                    {
                        edges.RefValue(target++) = right;
                        second++;
                    }
                }

                while (first < firstEnd)
                    edges.RefValue(target++) = edges.RefValue(first++);

                while (second < secondEnd)
                    edges.RefValue(target++) = edges.RefValue(second++);
            }
        }

        /// <summary>Links two adjacent sorted records of the same vertex pair.</summary>
        internal struct SetEdgeNeighborsJob : IJobParallelFor
        {
            public NativeArray<Vector3Int> edges;
            public NativeArray<int> neighbors;
            public int readIndex;

            public readonly void Execute(int index)
            {
                var (current, next) = (edges.RefValue(readIndex + index), edges.RefValue(readIndex + index + 1));
                if (current.x != next.x || current.y != next.y)
                    return;

                neighbors.RefValue(current.z) = next.z;
                neighbors.RefValue(next.z) = current.z;
            }
        }
    }

    /// <summary>Surfaces over 2D meshes.</summary>
    public static class SurfaceHelper
    {
        /// <summary>Has no effect: surfaces are not computed in this system.</summary>
        public static void ComputeSurface(
            NativeArray<Vector2> positions, NativeArray<int> indices, int width, int height, NativeArray<int> indexMap,
            NativeArray<Vector2> surface)
        {
        }
    }
}
