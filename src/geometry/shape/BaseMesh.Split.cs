/*
 * Cutting runs as two chained jobs: the first puts each vertex on a side and numbers it within
 * that side, and the second uses those numbers to write the index lists of both parts. No
 * positions of new vertices are made here. For each cut triangle the second job records its three
 * corners and two interpolation factors, from which `SplitResult.Split` later computes positions
 * or other per-vertex values. Both sides must therefore agree on the order: kept vertices first,
 * then two per cut triangle in the order of the cuts.
 */
namespace Tarnel.Shape;

public partial struct BaseMesh
{
    /// <summary>
    /// Cuts the mesh by the plane through <paramref name="point"/> into the part on the side of <paramref name="normal"/> (a
    /// vertex on the plane belongs to it) and the part below. Each cut triangle adds two vertices to both parts.
    /// </summary>
    public readonly SplitResult Split(Vector3 point, Vector3 normal, Allocator allocator)
    {
        var (vertexCount, indexCount) = (m_Vertices.Length, m_Indices.Length);
        // The result hands this array to the caller, so it takes the caller's allocator, while
        // `vertexIndices` is scratch that is disposed before returning. Neither needs clearing,
        // since the first job writes every entry.
        var aboves = Core.NewArray<bool>(vertexCount, allocator, NativeArrayOptions.UninitializedMemory);
        var vertexIndices = Core.NewArray<int>(vertexCount, Allocator.Job, NativeArrayOptions.UninitializedMemory);
        var handle = new SplitVerticesJob
        {
            vertices = m_Vertices, vertexIndices = vertexIndices, aboves = aboves, point = point, normal = normal,
        }.Schedule();

        // The worst case is a side that gets two triangles from every source triangle, six indices
        // for three, hence twice the index count. `Exact` trims the lists afterwards.
        var topIndices = Core.NewArray<int>(2 * indexCount, Allocator.Job, NativeArrayOptions.UninitializedMemory);
        var bottomIndices = Core.NewArray<int>(2 * indexCount, Allocator.Job, NativeArrayOptions.UninitializedMemory);
        // The job's `Execute` is readonly and cannot store totals in its own fields, so each total
        // comes back through an array of one element.
        Span<NativeArray<int>> counts = [Counter(), Counter(), Counter(), Counter(), Counter()];
        var splitIndices = Core.NewArray<int>(indexCount, allocator, NativeArrayOptions.UninitializedMemory);
        var splitFactors = Core.NewArray<Vector2>(indexCount / 3, allocator, NativeArrayOptions.UninitializedMemory);
        new SplitTriangleJob
        {
            vertices = m_Vertices, vertexIndices = vertexIndices, aboves = aboves, indices = m_Indices,
            topIndices = topIndices, topIndicesCount = counts[0], bottomIndices = bottomIndices,
            bottomIndicesCount = counts[1], topVerticesCount = counts[2], bottomVerticesCount = counts[3],
            splitIndices = splitIndices, splitFactors = splitFactors, splitIndicesCount = counts[4],
            point = point, normal = normal,
        }.Schedule(handle).Complete();

        // The totals can be read only now that `Complete` has returned. The two interpolation
        // arrays keep their worst-case length; only the first `numInterpolations` factors, and
        // three times as many indices, hold data.
        var result = new SplitResult
        {
            topIndices = Exact(topIndices, counts[0][0], allocator),
            bottomIndices = Exact(bottomIndices, counts[1][0], allocator),
            numVertices = vertexCount,
            numTopVertices = counts[2][0],
            numBottomVertices = counts[3][0],
            aboves = aboves,
            interpolationFactors = splitFactors,
            interpolationIndices = splitIndices,
            numInterpolations = counts[4][0] / 3,
        };
        vertexIndices.Dispose();
        topIndices.Dispose();
        bottomIndices.Dispose();
        foreach (ref var count in counts)
            count.Dispose();

        return result;
    }

    private static NativeArray<int> Counter() => Core.NewArray<int>(1, Allocator.Job, NativeArrayOptions.ClearMemory);

    private static NativeArray<int> Exact(NativeArray<int> source, int count, Allocator allocator)
    {
        var copy = Core.NewArray<int>(count, allocator, NativeArrayOptions.UninitializedMemory);
        source.Copy(copy, 0, 0, count);
        return copy;
    }

    /// <summary>Sorts the vertices to the sides of the plane and numbers them within their side.</summary>
    internal struct SplitVerticesJob : IJob
    {
        public NativeArray<Vector3> vertices;
        public NativeArray<int> vertexIndices;
        public NativeArray<bool> aboves;
        public Vector3 point;
        public Vector3 normal;

        public readonly void Execute()
        {
            var (top, bottom) = (0, 0);
            for (var i = 0; i < vertices.Length; i++)
            {
                // Only the sign matters, so the normal need not have unit length. A zero normal
                // puts every finite vertex above, and a NaN product fails the comparison and
                // counts as below.
                var above = Vector3.Dot(vertices.RefValue(i) - point, normal) >= 0;
                aboves.RefValue(i) = above;
                // The two counters run separately, so sides above, below, above give the numbers
                // 0, 0, 1. A number has meaning only together with the entry in `aboves`. The
                // running counts also tie each step to the one before, which rules out a parallel
                // loop.
                vertexIndices.RefValue(i) = above ? top++ : bottom++;
            }
        }
    }

    /// <summary>Hands the whole triangles to their side and cuts the others into one triangle on the lone corner's side and two
    /// on the other.</summary>
    internal struct SplitTriangleJob : IJob
    {
        public NativeArray<Vector3> vertices;
        public NativeArray<int> vertexIndices;
        public NativeArray<bool> aboves;
        public NativeArray<int> indices;
        public NativeArray<int> topIndices;
        public NativeArray<int> topIndicesCount;
        public NativeArray<int> bottomIndices;
        public NativeArray<int> bottomIndicesCount;
        public NativeArray<int> topVerticesCount;
        public NativeArray<int> bottomVerticesCount;
        public NativeArray<int> splitIndices;
        public NativeArray<Vector2> splitFactors;
        public NativeArray<int> splitIndicesCount;
        public Vector3 point;
        public Vector3 normal;

        public readonly void Execute()
        {
            var (top, bottom, cuts) = (0, 0, 0);
            var (topVertices, bottomVertices) = (0, 0);
            // New vertices are numbered after the kept ones of their side. With three vertices
            // above and two below, the first cut gets 3 and 4 on top and 2 and 3 at the bottom,
            // the second 5 and 6, and 4 and 5.
            for (var i = 0; i < vertices.Length; i++)
            {
                if (aboves.RefValue(i))
                    topVertices++;
                else
                    bottomVertices++;
            }

            for (var t = 0; t < indices.Length / 3; t++)
            {
                var (g, h, l) = (indices.RefValue(3 * t), indices.RefValue(3 * t + 1), indices.RefValue(3 * t + 2));
                var (ag, ah, al) = (aboves.RefValue(g), aboves.RefValue(h), aboves.RefValue(l));
                if (ag && ah && al)
                {
                    Append(topIndices, ref top, Index(g), Index(h), Index(l));
                    continue;
                }

                if (!ag && !ah && !al)
                {
                    Append(bottomIndices, ref bottom, Index(g), Index(h), Index(l));
                    continue;
                }

                // The lone corner, whose side differs from the other two, goes first.
                if (ah != al && ag == al)
                    (g, h, l) = (h, l, g);
                else if (ah != al && ag == ah)
                    (g, h, l) = (l, g, h);

                var (vg, vh, vl) = (vertices.RefValue(g), vertices.RefValue(h), vertices.RefValue(l));
                // Each factor is the share of the way from the lone corner to another corner at
                // which the plane is met. With g at height 1 and h at height -3, it is -1 / -4 =
                // 0.25. The length of the normal cancels out, and a lone corner on the plane gives
                // 0.
                var along = Vector3.Dot(point - vg, normal);
                splitFactors.RefValue(cuts) = new Vector2(
                    Scalar.Clamp01(along / Vector3.Dot(vh - vg, normal)), Scalar.Clamp01(along / Vector3.Dot(vl - vg, normal)));
                (splitIndices.RefValue(3 * cuts), splitIndices.RefValue(3 * cuts + 1), splitIndices.RefValue(3 * cuts + 2)) = (g,
                    h, l);
                cuts++;

                // The first number of each pair is the point on the edge from g to h, the second
                // the one on the edge from g to l, matching x and y of the factor and the order in
                // which `SplitJob3` appends values.
                var (t0, t1, b0, b1) = (topVertices, topVertices + 1, bottomVertices, bottomVertices + 1);
                if (aboves.RefValue(g))
                {
                    Append(topIndices, ref top, Index(g), t0, t1);
                    // The remaining quad h, l, b1, b0 is split along the diagonal from h to b1.
                    // Both halves keep the winding of the source triangle, as the rotation of the
                    // corners above was cyclic.
                    Append(bottomIndices, ref bottom, Index(h), Index(l), b1);
                    Append(bottomIndices, ref bottom, Index(h), b1, b0);
                }
                else
                {
                    Append(bottomIndices, ref bottom, Index(g), b0, b1);
                    Append(topIndices, ref top, Index(h), Index(l), t1);
                    Append(topIndices, ref top, Index(h), t1, t0);
                }

                topVertices += 2;
                bottomVertices += 2;
            }

            topIndicesCount.RefValue(0) = top;
            bottomIndicesCount.RefValue(0) = bottom;
            topVerticesCount.RefValue(0) = topVertices;
            bottomVerticesCount.RefValue(0) = bottomVertices;
            splitIndicesCount.RefValue(0) = 3 * cuts;
        }

        private readonly int Index(int vertex) => vertexIndices.RefValue(vertex);

        private static void Append(NativeArray<int> target, ref int count, int a, int b, int c)
        {
            target.RefValue(count++) = a;
            target.RefValue(count++) = b;
            target.RefValue(count++) = c;
        }
    }
}
