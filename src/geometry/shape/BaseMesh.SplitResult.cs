namespace Tarnel.Shape;

public partial struct BaseMesh
{
    /// <summary>
    /// The two parts of a cut mesh. The vertices of a part are those of the cut mesh on its side, in order, then two per cut
    /// triangle; <see cref="Split(NativeArray{Vector3}, out NativeArray{Vector3}, out NativeArray{Vector3}, Allocator)"/>
    /// makes them from any per-vertex values. It owns its arrays.
    /// </summary>
    public struct SplitResult : IDisposable
    {
        private const string SplitFailure = "BaseMesh::SplitResult::Split-> Fail.";

        public NativeArray<int> topIndices;
        public NativeArray<int> bottomIndices;
        public int numVertices;
        public int numTopVertices;
        public int numBottomVertices;
        public NativeArray<bool> aboves;
        public NativeArray<Vector2> interpolationFactors;
        public NativeArray<int> interpolationIndices;
        public int numInterpolations;

        /// <summary>
        /// The per-vertex values of both parts; nothing is made, and an error logged, when there is not one per vertex.
        /// </summary>
        public readonly void Split(NativeArray<Vector3> raw, out NativeArray<Vector3> top, out NativeArray<Vector3> bottom,
            Allocator allocator)
        {
            (top, bottom) = (default, default);
            if (raw.Length != numVertices)
            {
                EngineLog.Error(SplitFailure);
                return;
            }

            top = Core.NewArray<Vector3>(numTopVertices, allocator, NativeArrayOptions.UninitializedMemory);
            bottom = Core.NewArray<Vector3>(numBottomVertices, allocator, NativeArrayOptions.UninitializedMemory);
            new SplitJob3
            {
                raw = raw, top = top, bottom = bottom, aboves = aboves, factors = interpolationFactors,
                indices = interpolationIndices, numTriangles = numInterpolations,
            }.Schedule().Complete();
        }

        public void Dispose()
        {
            topIndices.Release();
            bottomIndices.Release();
            aboves.Release();
            interpolationFactors.Release();
            interpolationIndices.Release();
        }

        /// <summary>Hands every value to its side, then appends the two cut values of every cut triangle to both sides.</summary>
        internal struct SplitJob3 : IJob
        {
            public NativeArray<Vector3> raw;
            public NativeArray<Vector3> top;
            public NativeArray<Vector3> bottom;
            public NativeArray<bool> aboves;
            public NativeArray<Vector2> factors;
            public NativeArray<int> indices;
            public int numTriangles;

            public readonly void Execute()
            {
                var (upper, lower) = (0, 0);
                for (var i = 0; i < raw.Length; i++)
                {
                    if (aboves.RefValue(i))
                        top.RefValue(upper++) = raw.RefValue(i);
                    else
                        bottom.RefValue(lower++) = raw.RefValue(i);
                }

                for (var c = 0; c < numTriangles; c++)
                {
                    var (g, h, l) = (raw.RefValue(indices.RefValue(3 * c)), raw.RefValue(indices.RefValue(3 * c + 1)),
                        raw.RefValue(indices.RefValue(3 * c + 2)));
                    var factor = factors.RefValue(c);
                    var (first, second) = (g + (h - g) * factor.x, g + (l - g) * factor.y);
                    top.RefValue(upper++) = first;
                    top.RefValue(upper++) = second;
                    bottom.RefValue(lower++) = first;
                    bottom.RefValue(lower++) = second;
                }
            }
        }
    }
}
