/*
 * Checks a tetrahedral soft body on tiny hand-made meshes: masses and per-vertex slots, rest,
 * damping, compliance and a mesh with no tetrahedra. Mesh builds the input, and each test disposes
 * both that mesh and the body. A full step runs MoveVertices, the edge and volume solvers, then
 * UpdateVertices, which derives velocities from how far the vertices moved. Some tests call only
 * the stages they need, changing positions by hand in place of a solver.
 */
using Tarnel.Physics;
using Tarnel.Shape;

namespace Tarnel.Tests;

public sealed class SoftBodyTests
{
    private const float Step = 1 / 60f;

    [Fact]
    public void Inverse_masses_come_from_the_positive_volumes_only()
    {
        // A regular-ish tetrahedron, and a flat one that shares vertex 0 and owns vertex 4.
        using var mesh = Mesh([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(2, 2, 0)], [0, 1, 2, 3, 0, 1, 4, 2]);
        var body = new SoftBody();
        body.Initialize(mesh);

        // The first tetrahedron has a volume of 1/6, so each corner gets 1/24 and an inverse mass
        // of 24. The flat one adds nothing, and vertex 4, which belongs to it alone, gets 0
        // instead of a division by zero.
        Assert.Equal([24, 24, 24, 24, 0], body.tetrahedronWeights.ToArray(), new FloatComparer(1e-3f));
        // Unlike the masses, these counts include the flat tetrahedron, so vertices 0, 1 and 2
        // have two each. The starts checked next are their running sum: 0, 2, 4, 6, 7.
        Assert.Equal([2, 2, 2, 1, 1], body.tetrahedronNumVertices.ToArray());
        Assert.Equal([0, 2, 4, 6, 7], body.tetrahedronVertexIndices.ToArray());
        // Every corner owns one slot, and the slots of a vertex are its own run.
        Assert.Equal(Enumerable.Range(0, 8), body.tetrahedronIndexMap.ToArray().Order());
        for (var k = 0; k < 8; k++)
        {
            var vertex = body.mesh.indices[k];
            // Vertex 0 owns slots 0 and 1, for example, and vertex 4 only slot 7.
            Assert.InRange(body.tetrahedronIndexMap[k], body.tetrahedronVertexIndices[vertex], body.tetrahedronVertexIndices[vertex] + body.tetrahedronNumVertices[vertex] - 1);
        }

        body.Dispose();
        // The second call checks that disposing a body twice does no harm.
        body.Dispose();
    }

    [Fact]
    public void A_body_at_rest_stays_at_rest()
    {
        using var mesh = Mesh([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)], [0, 1, 2, 3]);
        // Zero compliance makes the constraints stiff, so any error in a rest length or rest
        // volume would act at full strength.
        var body = new SoftBody { edgeCompilance = 0, volumeCompilance = 0 };
        body.Initialize(mesh);
        var rest = body.mesh.vertices.ToArray();

        body.MoveVertices(Step);
        body.SolveTetrahedronEdges(Step);
        body.SolveTetrahedronVolumes(Step);
        body.UpdateVertices(Step);

        Assert.Equal(rest, body.mesh.vertices.ToArray());
        Assert.All(body.velocities.ToArray(), velocity => Assert.Equal(Vector3.Zero, velocity));
        body.Dispose();
    }

    /// <summary>
    /// A shift of 0.5 in 1/60 of a second is a speed of 30, of which 1 minus the damping remains:
    /// 0, 30 and 15.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 30f)]
    [InlineData(0.5f, 15f)]
    public void Damping_takes_its_share_of_the_velocity(float damping, float speed)
    {
        using var mesh = Mesh([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)], [0, 1, 2, 3]);
        var body = new SoftBody { damping = damping };
        body.Initialize(mesh);

        body.MoveVertices(Step);
        // The shift has to fall between MoveVertices and UpdateVertices to count as movement
        // within the step.
        foreach (ref var vertex in body.mesh.vertices.AsSpan())
            vertex.x += 0.5f;

        body.UpdateVertices(Step);
        Assert.All(body.velocities.ToArray(), velocity => Assert.Equal(speed, velocity.x, 1e-3f));
        body.Dispose();
    }

    [Fact]
    public void Compliance_softens_a_correction()
    {
        // Builds a fresh body for each compliance, so no result depends on an earlier one, and
        // returns how far one edge pass brings the raised vertex back down.
        float Moved(float compliance)
        {
            using var mesh = Mesh([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)], [0, 1, 2, 3]);
            var body = new SoftBody { edgeCompilance = compliance };
            body.Initialize(mesh);
            // Lifts the top from z = 1 to z = 2, which stretches its three edges and leaves the
            // base as it was.
            body.mesh.vertices[3] = new Vector3(0, 0, 2);
            body.SolveTetrahedronEdges(Step);
            var moved = 2 - body.mesh.vertices[3].z;
            body.Dispose();
            return moved;
        }

        Assert.True(Moved(0) > Moved(1e-4f));
        Assert.True(Moved(1e-4f) > Moved(1e-2f));
        Assert.True(Moved(1e-2f) > 0);
    }

    [Fact]
    public void A_mesh_without_tetrahedra_changes_nothing()
    {
        using var mesh = Mesh([new(0, 0, 0), new(1, 0, 0)], []);
        var body = new SoftBody();
        body.Initialize(mesh);
        // The body's own mesh is now the source, so a set up that released its old arrays before
        // reading them would lose the vertices.
        body.Initialize(body.mesh);

        body.SolveTetrahedronEdges(Step);
        body.SolveTetrahedronVolumes(Step);

        Assert.Equal([new Vector3(0, 0, 0), new Vector3(1, 0, 0)], body.mesh.vertices.ToArray());
        Assert.Equal(0, body.tetrahedronEdgeIndexMap.Length);
        body.Dispose();
    }

    /// <summary>
    /// Lists six edges for each tetrahedron, smaller index first, and keeps repeats: two tetrahedra
    /// sharing a face give 12 entries for 9 distinct edges. With no indices the edge list is empty.
    /// The caller owns the arrays and must dispose the mesh.
    /// </summary>
    private static TetrahedronMesh Mesh(Vector3[] vertices, int[] indices)
    {
        var edges = new List<int>();
        for (var t = 0; t < indices.Length / 4; t++)
        {
            for (var a = 0; a < 4; a++)
            {
                for (var b = a + 1; b < 4; b++)
                {
                    var (x, y) = (indices[4 * t + a], indices[4 * t + b]);
                    edges.AddRange([global::System.Math.Min(x, y), global::System.Math.Max(x, y)]);
                }
            }
        }

        return new TetrahedronMesh
        {
            vertices = new NativeArray<Vector3>(vertices, Allocator.Persistent),
            indices = new NativeArray<int>(indices, Allocator.Persistent),
            edgeIndices = new NativeArray<int>(edges.ToArray(), Allocator.Persistent),
        };
    }

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values need equal hash codes, so a
        /// constant is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
