/*
 * Carries out one step of the 2D soft body as a chain of jobs. PrepareJob turns each velocity into
 * a displacement, the edge and area jobs work out corrections from positions that have not moved
 * yet, EndSolveJob adds those corrections to the displacements, and ApplyJob moves the vertices
 * and turns the displacements back into velocities. The velocities buffer therefore holds
 * distances between the first and last job. ComputeAreaJob has to finish before SolveAreaJob,
 * which divides by its sum.
 */
using Tarnel.Math;

namespace Tarnel.Physics;

public partial struct SoftBody2D
{
    /// <summary>
    /// Starts a vertex's displacement with its velocity and its pull towards the rest position, and takes its weight.
    /// </summary>
    internal struct PrepareJob : IJobParallelFor
    {
        public NativeArray<Vector2> originVertices;
        public NativeArray<Vector2> vertices;
        public NativeArray<Vector2> velocities;
        public NativeArray<float> weights;
        public NativeArray<float> dynamicWeights;
        public NativeArray<float> currentWeigths;
        public float deltaTime;
        public float originCompilance;

        public readonly void Execute(int index)
        {
            var vertex = vertices.RefValue(index);
            var pull = new Segment2D(vertex, originVertices.RefValue(index));
            // The target length is 0 and only the vertex's end has weight, so the pull acts on the
            // vertex while the rest position stays put; originCompilance sets how softly.
            pull.ToLength(0, 1, 0, originCompilance, deltaTime);
            ref var velocity = ref velocities.RefValue(index);
            // From here until ApplyJob this element is a distance for the step, not a speed.
            velocity = velocity * deltaTime + (pull.A - vertex);
            // The two factors multiply, so a dynamic weight of zero gives the vertex zero weight
            // whatever its own weight is.
            currentWeigths.RefValue(index) = weights.RefValue(index) * dynamicWeights.RefValue(index);
        }
    }

    internal struct SolveEdgeJob : IJobParallelFor
    {
        public NativeArray<int> edges;
        public NativeArray<Vector2> vertices;
        public NativeArray<float> weights;
        public NativeArray<float> lengths;
        public NativeArray<Vector2> deltas;
        public float compilance;
        public float deltaTime;

        public readonly void Execute(int index)
        {
            var (a, b) = (edges.RefValue(2 * index), edges.RefValue(2 * index + 1));
            var (va, vb) = (vertices.RefValue(a), vertices.RefValue(b));
            var edge = new Segment2D(va, vb);
            edge.ToLength(lengths.RefValue(index), weights.RefValue(a), weights.RefValue(b), compilance, deltaTime);
            // Slots follow the edge list, two to an edge, so parallel iterations never write the
            // same element even where edges share a vertex.
            deltas.RefValue(2 * index) = edge.A - va;
            deltas.RefValue(2 * index + 1) = edge.B - vb;
        }
    }

    /// <summary>
    /// A single job rather than a parallel one, because every triangle adds to the same total. The
    /// result goes into a one-value buffer so that a later job can read it.
    /// </summary>
    internal struct ComputeAreaJob : IJob
    {
        public NativeArray<int> indices;
        public NativeArray<Vector2> vertices;
        public NativeArray<float> sumArea;

        public readonly void Execute()
        {
            // With the margin of the rest areas, so that the two sums compare like with like.
            var sum = 0f;
            for (var t = 0; t < indices.Length / 3; t++)
                sum += Corners(indices, vertices, t).Area + AreaMargin;

            sumArea.RefValue(0) = sum;
        }
    }

    /// <summary>Aims a triangle at its rest area scaled by how much the whole body has lost or gained.</summary>
    internal struct SolveAreaJob : IJobParallelFor
    {
        public NativeArray<int> indices;
        public NativeArray<Vector2> vertices;
        public NativeArray<float> weights;
        public NativeArray<float> areas;
        public NativeArray<Vector2> deltas;
        public NativeArray<float> sumArea;
        public float compilance;
        public float deltaTime;
        public float originSumArea;

        public readonly void Execute(int index)
        {
            // The margin keeps the inverse masses finite; it is no part of the area to reach.
            var target = areas.RefValue(index) * (originSumArea / sumArea.RefValue(0)) - AreaMargin;
            var before = Corners(indices, vertices, index);
            var after = before;
            after.ToArea(target, Weight(3 * index), Weight(3 * index + 1), Weight(3 * index + 2), compilance, deltaTime);
            for (var k = 0; k < 3; k++)
                deltas.RefValue(3 * index + k) = after[k] - before[k];
        }

        /// <summary>
        /// Takes a position in the index list, not a vertex number, and looks up the vertex there
        /// first.
        /// </summary>
        private readonly float Weight(int corner) => weights.RefValue(indices.RefValue(corner));
    }

    /// <summary>Adds to each vertex's displacement the mean of its edge and area corrections.</summary>
    internal struct EndSolveJob : IJob
    {
        public NativeArray<int> edges;
        public NativeArray<Vector2> edgeDeltas;
        public NativeArray<int> indices;
        public NativeArray<Vector2> areaDeltas;

        /// <summary>One over the number of constraint ends at each vertex.</summary>
        public NativeArray<float> shares;
        public NativeArray<Vector2> velocities;

        /// <summary>
        /// Runs on one thread because several entries add to the same vertex. Entry k of each index
        /// list names the vertex that delta k belongs to, so the lists and deltas must keep the
        /// same order. A vertex with three edges and two triangles has a share of 1/5 for each of
        /// its five corrections.
        /// </summary>
        public readonly void Execute()
        {
            for (var k = 0; k < edges.Length; k++)
            {
                var vertex = edges.RefValue(k);
                velocities.RefValue(vertex) += edgeDeltas.RefValue(k) * shares.RefValue(vertex);
            }

            for (var k = 0; k < indices.Length; k++)
            {
                var vertex = indices.RefValue(k);
                velocities.RefValue(vertex) += areaDeltas.RefValue(k) * shares.RefValue(vertex);
            }
        }
    }

    internal struct ApplyJob : IJobParallelFor
    {
        public float velocityFactor;
        public NativeArray<Vector2> vertices;
        public NativeArray<Vector2> velocities;

        public readonly void Execute(int index)
        {
            ref var velocity = ref velocities.RefValue(index);
            // The move comes before the scaling, while the element is still a distance. PrepareJob
            // multiplies by the step again, so the factor has to carry the division by it: a
            // displacement of 0.02 in a step of 0.01 needs a factor of 100, before any damping, to
            // become a velocity of 2.
            vertices.RefValue(index) += velocity;
            velocity *= velocityFactor;
        }
    }

    /// <summary>
    /// Triangle 2 reads entries 6, 7 and 8 of the index list. The corner order matches the 3 *
    /// index + k slots that SolveAreaJob writes, so a change here would send corrections to the
    /// wrong vertices.
    /// </summary>
    private static Triangle2D Corners(NativeArray<int> indices, NativeArray<Vector2> vertices, int triangle) => new(
        vertices.RefValue(indices.RefValue(3 * triangle)), vertices.RefValue(indices.RefValue(3 * triangle + 1)),
        vertices.RefValue(indices.RefValue(3 * triangle + 2)));
}
