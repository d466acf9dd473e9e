/*
 * Runs the two parallel passes on either side of the Delaunay step: one appends interior samples
 * to the point array, the other keeps the usable tetrahedra and writes their edges. Both claim
 * output room by adding to a one-element counter, which the caller sets before scheduling and
 * reads after completion as the filled length. Output order therefore follows scheduling, not the
 * index.
 */
using Tarnel.Math;

namespace Tarnel.Shape;

public partial struct TetrahedronMesh
{
    private const float SampleJitter = 1e-4f;

    /// <summary>Appends the jittered grid point of an index when it lies at least half a step inside the surface.</summary>
    internal struct CreateSampleVerticesJob : IJobParallelFor
    {
        public NativeArray<Vector3> vertices;
        public GeometricMesh geometricMesh;
        public Vector3 boundsMin;
        public int numX;
        public int numY;
        public int numZ;
        public float step;
        public NativeArray<int> numVertices;
        public uint seed;

        public readonly void Execute(int index)
        {
            // The last axis runs fastest: with numY = 3 and numZ = 4, index 17 gives the cell (1,
            // 1, 1).
            var cell = new Vector3(index / (numY * numZ) % numX, index / numZ % numY, index % numZ);
            var point = boundsMin + cell * step + XorShift.UnitVector(seed, index) * SampleJitter;
            if (!geometricMesh.Contain(point, step * 0.5f))
                return;

            // The counter starts at the number of surface points, so the first sample lands
            // directly behind them.
            var slot = numVertices.Add(0, 1) - 1;
            vertices[slot] = point;
        }
    }

    /// <summary>
    /// Keeps a tetrahedron of the surface's points that is good enough and whose centre lies inside the surface.
    /// </summary>
    internal struct FilterTetrahedronJob : IJobParallelFor
    {
        public int numVertices;
        public float minimumQuality;
        public NativeArray<Vector3> tetrahedronVertices;
        public NativeArray<int> tetrahedronIndices;
        public NativeArray<int> filteredIndices;
        public NativeArray<int> edgeIndices;
        public NativeArray<int> numIndices;
        public GeometricMesh geometricMesh;

        public readonly void Execute(int index)
        {
            var (a, b, c, d) = (tetrahedronIndices[4 * index], tetrahedronIndices[4 * index + 1],
                tetrahedronIndices[4 * index + 2],
                tetrahedronIndices[4 * index + 3]);
            // A deleted slot has a negative first corner, and numbers from numVertices up are
            // corners of the enclosing tetrahedron.
            if (a < 0 || a >= numVertices || b >= numVertices || c >= numVertices || d >= numVertices)
                return;

            var shape = new Tetrahedron(tetrahedronVertices[a], tetrahedronVertices[b], tetrahedronVertices[c],
                tetrahedronVertices[d]);
            if (shape.Quality < minimumQuality || !geometricMesh.Contain(shape.Center, 0))
                return;

            var k = numIndices.Add(0, 4) - 4;
            (filteredIndices[k], filteredIndices[k + 1], filteredIndices[k + 2], filteredIndices[k + 3]) = (a, b, c, d);
            Span<int> corners = [a, b, c, d];
            // Four corners make six edges of two entries, hence three entries per index: k = 8
            // fills 24 to 35.
            var entry = 3 * k;
            for (var first = 0; first < 3; first++)
            {
                for (var second = first + 1; second < 4; second++)
                {
                    // Smaller first, so that an edge shared by several tetrahedra yields equal
                    // pairs, which UniqueEdges then merges.
                    edgeIndices[entry++] = global::System.Math.Min(corners[first], corners[second]);
                    edgeIndices[entry++] = global::System.Math.Max(corners[first], corners[second]);
                }
            }
        }
    }
}
