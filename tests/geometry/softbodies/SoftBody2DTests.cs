/*
 * Checks a planar soft body: its edge list, the release of its native memory, rest, recovery from
 * a squash, damping and vertices without dynamic weight. A step is Solve followed by Apply, both
 * returning job handles; Apply takes the handle of Solve, and Complete must be called before the
 * arrays are read. Between the two, velocities holds the displacement that Solve worked out, and
 * Apply turns it into a velocity. Several tests stop there to read it.
 */
using Tarnel.Math;
using Tarnel.Physics;

namespace Tarnel.Tests;

public sealed class SoftBody2DTests
{
    private const float Step = 1 / 60f;

    /// <summary>
    /// In the second case the three triangles have nine sides but eight edges, as 3-4 occurs in the
    /// first and the last.
    /// </summary>
    [Theory]
    // Two triangles sharing an edge give five, the shared one once.
    [InlineData(new[] { 0, 1, 2, 2, 1, 3 }, new[] { 0, 1, 0, 2, 1, 2, 1, 3, 2, 3 })]
    // Later triangles' pairs go to the end of their group, before the groups of greater first values.
    [InlineData(new[] { 4, 3, 2, 2, 0, 1, 3, 0, 4 }, new[] { 0, 1, 0, 2, 0, 3, 0, 4, 1, 2, 2, 3, 2, 4, 3, 4 })]
    public void Edges_are_unique_and_grouped_by_their_smaller_vertex(int[] triangles, int[] edges)
    {
        var body = new SoftBody2D();
        // Both cases get the same five points; the first leaves vertex 4 unused, and it adds no
        // edge.
        body.Initialize([new(0, 0), new(1, 0), new(0, 1), new(1, 1), new(2, 2)], triangles);

        Assert.Equal(edges, body.edges.ToArray());
        Assert.Equal(triangles.Length / 3, body.areas.Length);
        body.Dispose();
    }

    [Fact]
    public void A_second_set_up_releases_the_first()
    {
        // Read before the first set up, so the final comparison covers both sets of arrays and
        // does not depend on what else was already alive.
        var live = NativeAllocations.LiveCount;
        var body = Square();
        body.Initialize([new(0, 0), new(1, 0), new(0, 1)], [0, 1, 2]);

        Assert.Equal(3, body.vertices.Length);
        body.Dispose();
        Assert.Equal(live, NativeAllocations.LiveCount);
    }

    [Fact]
    public void A_body_at_rest_stays_at_rest()
    {
        var body = Square();
        var rest = body.vertices.ToArray();

        for (var step = 0; step < 30; step++)
            body.Apply(Step, body.Solve(Step, default)).Complete();

        // Compared without a tolerance: at rest each correction must be exactly zero, or 30 steps
        // would let the error build up.
        Assert.Equal(rest, body.vertices.ToArray());
        body.Dispose();
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0f)] // stiff constraints: each vertex takes the mean of their corrections, which cannot run away
    public void A_squashed_body_recovers_its_area(float compliance)
    {
        // The pull home is weak, so that the area comes back through the constraints.
        var body = Grid(6);
        (body.edgeCompilance, body.areaCompilance, body.originCompilance, body.damping) = (compliance, compliance, 10f, 0.1f);
        // Measured before y is scaled by 0.6, so the ratio checked at the end starts at 0.6.
        var rest = Area(body);
        for (var i = 0; i < body.vertices.Length; i++)
            body.vertices[i] = new Vector2(body.vertices[i].x, body.vertices[i].y * 0.6f);

        for (var step = 0; step < 200; step++)
            body.Apply(Step, body.Solve(Step, default)).Complete();

        Assert.All(body.vertices.ToArray(), vertex => Assert.True(float.IsFinite(vertex.x) && float.IsFinite(vertex.y)));
        Assert.InRange(Area(body) / rest, 0.98f, 1.02f);
        body.Dispose();
    }

    /// <summary>
    /// The share kept is 1 minus the damping limited to 0..1: a damping of 2 keeps nothing and −1
    /// keeps everything.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(-1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void Damping_is_clamped_where_it_is_used(float damping, float kept)
    {
        var body = Square();
        body.damping = damping;
        body.originCompilance = 1;
        body.vertices[3] += new Vector2(0, 0.5f);

        body.Solve(Step, default).Complete();
        // Must be read between Solve and Apply, since Apply overwrites it. At half damping the
        // velocity is this displacement times 0.5 · 60 = 30.
        var displacement = body.velocities[3];
        body.Apply(Step, default).Complete();

        Assert.Equal(displacement * (kept / Step), body.velocities[3]);
        body.Dispose();
    }

    [Fact]
    public void A_vertex_without_dynamic_weight_is_only_pulled_home()
    {
        var body = Square();
        body.originCompilance = 0;
        body.dynamicWeights[3] = 0;
        body.vertices[3] += new Vector2(0.3f, 0.2f);
        // Moving vertex 1 as well strains the constraints it shares with vertex 3. If those still
        // acted on vertex 3, its displacement would differ from the plain way home.
        body.vertices[1] += new Vector2(0.1f, 0);

        body.Solve(Step, default).Complete();

        // With an origin compliance of 0 a single Solve takes back the whole offset of (0.3, 0.2).
        Assert.True((new Vector2(-0.3f, -0.2f) - body.velocities[3]).Magnitude < 1e-6f);
        body.Dispose();
    }

    private static SoftBody2D Square()
    {
        var body = new SoftBody2D();
        body.Initialize([new(0, 0), new(1, 0), new(0, 1), new(1, 1)], [0, 1, 2, 2, 1, 3]);
        return body;
    }

    /// <summary>
    /// A unit square of size × size cells, two triangles each; size 6 gives 49 vertices and 72
    /// triangles. The caller disposes the body.
    /// </summary>
    private static SoftBody2D Grid(int size)
    {
        var vertices = new List<Vector2>();
        var indices = new List<int>();
        for (var y = 0; y <= size; y++)
        {
            for (var x = 0; x <= size; x++)
                vertices.Add(new Vector2(x, y) / size);
        }

        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Vertices lie row by row, size + 1 to a row, so the one above is size + 1 further
                // on. For size 6 the first cell gives 0, 1, 7 and 1, 8, 7, both counterclockwise.
                var corner = y * (size + 1) + x;
                indices.AddRange([corner, corner + 1, corner + size + 1, corner + 1, corner + size + 2, corner + size + 1]);
            }
        }

        var body = new SoftBody2D();
        body.Initialize(vertices, indices);
        return body;
    }

    /// <summary>
    /// Reads the current positions, so it follows the deformation, unlike the areas stored in the
    /// body.
    /// </summary>
    private static float Area(SoftBody2D body) => Enumerable.Range(0, body.indices.Length / 3)
        .Sum(t => new Triangle2D(body.vertices[body.indices[3 * t]], body.vertices[body.indices[3 * t + 1]], body.vertices[body.indices[3 * t + 2]]).Area);
}
