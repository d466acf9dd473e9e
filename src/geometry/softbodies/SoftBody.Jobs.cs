/*
 * Does the per-element work of the soft body. Initialize runs the measuring and grouping jobs
 * once; each sub-step then predicts positions, solves edges, solves volumes and derives velocities
 * from the distance moved. A solve job only reads positions and writes every constraint end's
 * correction to a slot of its own, after which ApplyParticlesJob gathers each vertex's slots and
 * moves it. The jobs work on the body's shared native buffers, so each stage has to complete
 * before the next one reads its results.
 */
using Tarnel.Math;
using Tarnel.Shape;

namespace Tarnel.Physics;

public partial struct SoftBody
{
    /// <summary>
    /// Runs on the freshly copied mesh, before any particle moves, so the volumes it stores are the
    /// rest volumes that the solver steers back to and the vertex weights are derived from.
    /// </summary>
    internal struct ComputeVolumeJob : IJobParallelFor
    {
        public TetrahedronMesh mesh;
        public NativeArray<float> volumes;

        public readonly void Execute(int index) => volumes.RefValue(index) = mesh.GetVolume(index);
    }

    internal struct ComputeEdgeLengthsJob : IJobParallelFor
    {
        public TetrahedronMesh mesh;
        public NativeArray<float> edgeLengths;

        public readonly void Execute(int index) => edgeLengths.RefValue(index) = mesh.GetEdgeLength(index);
    }

    /// <summary>Counts the entries of every vertex and gives each entry its rank among them.</summary>
    internal struct ComputeNumVerticesJob : IJobParallelFor
    {
        public NativeArray<int> indices;
        public NativeArray<int> indexMap;
        public NativeArray<int> numVertices;

        /// <summary>
        /// Many entries can name the same vertex, so they share one counter. The value returned by
        /// Add less one is the entry's rank: the third entry counted for a vertex gets 2. Ranks
        /// depend on scheduling order, which does no harm because the slots are only summed.
        /// </summary>
        public readonly void Execute(int index) => indexMap.RefValue(index) = numVertices.Add(indices.RefValue(index), 1) - 1;
    }

    internal struct ComputeIndexMapJob : IJobParallelFor
    {
        public NativeArray<int> indices;
        public NativeArray<int> indexMap;
        public NativeArray<int> vertexIndices;

        /// <summary>
        /// Turns a rank into a slot by adding the vertex's first slot, so it needs the ranks and
        /// the running sum of counts finished. With counts 2 and 3 the first slots are 0 and 2, and
        /// rank 1 of vertex 1 lands in slot 3.
        /// </summary>
        public readonly void Execute(int index) => indexMap.RefValue(index) += vertexIndices.RefValue(indices.RefValue(index));
    }

    internal struct MoveParticlesJob : IJobParallelFor
    {
        public Vector3 gravity;
        public NativeArray<Vector3> vertices;
        public NativeArray<Vector3> previousVertices;
        public NativeArray<Vector3> velocities;
        public NativeArray<int> isFixed;
        public float deltaTime;

        public readonly void Execute(int index)
        {
            // A fixed particle's previous position is never written, so UpdateParticlesJob has to
            // skip the same particles.
            if (isFixed.RefValue(index) == Fixed)
                return;

            ref var position = ref vertices.RefValue(index);
            // Saved before the move, because the velocity is later taken from the difference. The
            // velocity buffer is left alone here; gravity reaches it through the distance moved.
            previousVertices.RefValue(index) = position;
            position += (velocities.RefValue(index) + gravity * deltaTime) * deltaTime;
        }
    }

    internal struct UpdateParticlesJob : IJobParallelFor
    {
        public NativeArray<Vector3> vertices;
        public NativeArray<Vector3> previousVertices;
        public NativeArray<Vector3> velocities;
        public NativeArray<int> isFixed;
        public float deltaTime;
        public float damping;

        public readonly void Execute(int index)
        {
            if (isFixed.RefValue(index) == Fixed)
                return;

            // Needs a non-zero step, the same one the move used. A particle that moved 0.02 in a
            // step of 0.01 with damping 0.1 gets 0.02 * 0.9 / 0.01 = 1.8.
            velocities.RefValue(index) = (vertices.RefValue(index) - previousVertices.RefValue(index))
                * ((1 - damping) / deltaTime);
        }
    }

    /// <summary>Projects one edge to its rest length and writes the two ends' corrections into their slots.</summary>
    internal struct SolveTetrahedronEdgesJob : IJobParallelFor
    {
        public NativeArray<int> edgeIndices;
        public NativeArray<int> edgeIndexMap;
        public NativeArray<float> edgeLengths;
        public NativeArray<int> isFixed;
        public NativeArray<Vector3> particles;
        public NativeArray<float> weights;
        public NativeArray<Vector3> vectors;
        public float alpha;
        public float deltaTime;

        public readonly void Execute(int index)
        {
            var (i, j) = (edgeIndices.RefValue(2 * index), edgeIndices.RefValue(2 * index + 1));
            var (pi, pj) = (particles.RefValue(i), particles.RefValue(j));
            var segment = new Segment(pi, pj);
            segment.ToLength(edgeLengths.RefValue(index), Weight(i), Weight(j), alpha, deltaTime);
            // Stores the change and not the new position, since other edges at this vertex work
            // from the same starting point and their results are averaged later.
            vectors.RefValue(edgeIndexMap.RefValue(2 * index)) = segment.A - pi;
            vectors.RefValue(edgeIndexMap.RefValue(2 * index + 1)) = segment.B - pj;
        }

        /// <summary>
        /// Weights are inverse masses, so zero stands for an immovable end. ApplyParticlesJob does
        /// not look at isFixed, which leaves this zero as what holds a fixed vertex during the
        /// solve.
        /// </summary>
        private readonly float Weight(int vertex) => isFixed.RefValue(vertex) == Fixed ? 0 : weights.RefValue(vertex);
    }

    /// <summary>Projects one tetrahedron to its rest volume and writes the four corners' corrections into their slots.</summary>
    internal struct SolveTetrahedronVolumesJob : IJobParallelFor
    {
        public NativeArray<Vector3> particles;
        public NativeArray<int> indexMap;
        public NativeArray<int> indices;
        public NativeArray<float> weights;
        public NativeArray<float> volumes;
        public NativeArray<Vector3> vectors;
        public NativeArray<int> isFixed;
        public float alpha;
        public float deltaTime;

        public readonly void Execute(int index)
        {
            var first = 4 * index;
            var (c0, c1, c2, c3) = (indices.RefValue(first), indices.RefValue(first + 1), indices.RefValue(first + 2),
                indices.RefValue(first + 3));
            var before = new Tetrahedron(particles.RefValue(c0), particles.RefValue(c1), particles.RefValue(c2),
                particles.RefValue(c3));
            // The untouched copy stays as the reference from which the four corrections are
            // measured.
            var after = before;
            after.ToVolume(volumes.RefValue(index), new Vector4(Weight(c0), Weight(c1), Weight(c2), Weight(c3)), alpha,
                deltaTime);
            for (var k = 0; k < 4; k++)
                vectors.RefValue(indexMap.RefValue(first + k)) = after[k] - before[k];
        }

        private readonly float Weight(int vertex) => isFixed.RefValue(vertex) == Fixed ? 0 : weights.RefValue(vertex);
    }

    /// <summary>Moves a particle by the mean of the corrections in its slots.</summary>
    internal struct ApplyParticlesJob : IJobParallelFor
    {
        public NativeArray<Vector3> particles;
        public NativeArray<int> numParticles;
        public NativeArray<int> particlesIndices;
        public NativeArray<Vector3> vectors;

        public readonly void Execute(int index)
        {
            var count = numParticles.RefValue(index);
            // A vertex that no constraint uses has no slots, and dividing by its count would turn
            // its position into NaN.
            if (count == 0)
                return;

            var start = particlesIndices.RefValue(index);
            var sum = Vector3.Zero;
            for (var slot = start; slot < start + count; slot++)
                sum += vectors.RefValue(slot);

            // The mean keeps a vertex with many constraints from overshooting: corrections of 0.2
            // and 0.4 along one axis move it by 0.3.
            particles.RefValue(index) += sum / count;
        }
    }
}
