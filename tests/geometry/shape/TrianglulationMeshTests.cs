/*
 * Checks a planar triangulation that grows point by point: its indices and box, the
 * empty-circumcircle rule, refused insertions, subdivision and merging. The tests build a mesh
 * from a few points or from 500 seeded ones, change it, then copy its vertices and indices into
 * lists and judge those. Positions are read back because an insertion may nudge a point, so the
 * inputs are not exact. Total triangle area is compared with a convex hull computed here
 * independently of the mesh.
 */
using Tarnel.Math;
using Tarnel.Shape;

namespace Tarnel.Tests;

public sealed class TrianglulationMeshTests
{
    [Fact]
    public void Three_points_make_one_triangle()
    {
        var mesh = new TrianglulationMesh([new(0, 0), new(1, 0), new(0, 1)]);
        var indices = new List<int>();
        mesh.GetIndices(indices);

        Assert.Equal(3, mesh.VertexCount);
        // Sorted first, because neither the starting corner nor the winding of the triangle is
        // part of what is checked.
        Assert.Equal([0, 1, 2], indices.Order());
        // An insertion may nudge a point by a thousandth, and the box follows it.
        Assert.True((new Vector4(0, 1, 0, 1) - mesh.Box).Magnitude < 3e-3f);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("wide box")]
    [InlineData("disc")]
    public void Seeded_points_triangulate_with_empty_circumcircles_and_no_overlap(string spread)
    {
        // A box's upper corners are where a triangle that barely encloses it leaves points out.
        var random = new Random(113);
        // For the disc, the square root of the random number spreads the points evenly over the
        // area; without it they would crowd towards the centre.
        Vector2[] points = [.. Enumerable.Range(0, 500).Select(_ => spread switch
        {
            "box" => new Vector2(random.NextSingle() * 100, random.NextSingle() * 100),
            "wide box" => new Vector2(random.NextSingle() * 100, random.NextSingle() * 30 + 5),
            _ => Polar(random.NextSingle() * MathF.Tau, MathF.Sqrt(random.NextSingle()) * 50) + new Vector2(20, -10),
        })];

        var mesh = new TrianglulationMesh(points);

        var (vertices, indices) = (new List<Vector2>(), new List<int>());
        mesh.GetVertices(vertices);
        mesh.GetIndices(indices);
        Assert.Equal(500, vertices.Count);
        // n points with h of them on the hull give 2n − 2 − h triangles, here 998 − h, so the
        // bound leaves room for up to 97 hull points.
        Assert.True(indices.Count / 3 > 900);
        var area = 0f;
        for (var t = 0; t < indices.Count; t += 3)
        {
            var triangle = new Triangle2D(vertices[indices[t]], vertices[indices[t + 1]], vertices[indices[t + 2]]);
            area += triangle.Area;
            // The circle carries its centre in x and y and its radius in z.
            var circle = triangle.Circumcircle;
            var center = new Vector2(circle.x, circle.y);
            for (var v = 0; v < vertices.Count; v++)
            {
                // The triangle's own corners lie on its circle and are skipped. For the others,
                // the factor forgives a point that is inside by rounding alone.
                if (v != indices[t] && v != indices[t + 1] && v != indices[t + 2])
                    Assert.False((vertices[v] - center).Magnitude < circle.z * (1 - 1e-5f), $"vertex {v} inside the circle of triangle {t / 3}");
            }
        }

        // Triangles that overlapped would cover more than the hull of the points.
        Assert.InRange(area, 0.97f * HullArea(vertices), 1.0001f * HullArea(vertices));
    }

    [Fact]
    public void A_point_on_a_circumcircle_moves_inside_it_first()
    {
        var mesh = new TrianglulationMesh([new(0, 0), new(2, 0), new(0, 2)]);
        // (2, 2) lies on the circle through the three, centred at (1, 1).
        Assert.True(mesh.AddVertex(new Vector2(2, 2)));

        // The new point is appended after the first three, which is why it is read at index 3.
        var vertices = new List<Vector2>();
        mesh.GetVertices(vertices);
        var moved = vertices[3];
        Assert.NotEqual(new Vector2(2, 2), moved);
        // The distance from the centre was √2, about 1.4142, and must now be 0.001 to 0.004
        // shorter: the point moved inwards, but only slightly.
        Assert.InRange((moved - new Vector2(1, 1)).Magnitude, MathF.Sqrt(2) - 0.004f, MathF.Sqrt(2) - 0.001f);
    }

    [Fact]
    public void A_point_outside_every_circle_or_a_static_mesh_adds_nothing()
    {
        var mesh = new TrianglulationMesh([new(0, 0), new(1, 0), new(0, 1)]);
        var box = mesh.Box;

        // The circle through the three points has its centre at (0.5, 0.5) and a radius of about
        // 0.71, so (10, 10) is far outside it.
        Assert.False(mesh.AddVertex(new Vector2(10, 10)));
        Assert.Equal((3, 3, box), (mesh.VertexCount, mesh.IndexCount, mesh.Box));

        mesh.SetDynamic(false);
        Assert.False(mesh.AddVertex(new Vector2(0.2f, 0.2f)));
        mesh.Subdivide(0);
        Assert.Equal(3, mesh.VertexCount);
        // The same point is accepted once the mesh is dynamic again, which shows that the flag,
        // and not the position, caused the refusal.
        mesh.SetDynamic(true);
        Assert.True(mesh.AddVertex(new Vector2(0.2f, 0.2f)));
    }

    [Fact]
    public void Subdividing_inserts_the_centres_of_large_triangles()
    {
        // A square of side 4 splits into two triangles of area about 8, well above the limit of 1
        // passed to Subdivide.
        var mesh = new TrianglulationMesh([new(0, 0), new(4, 0), new(0, 4), new(4, 4)]);

        mesh.Subdivide(1);

        Assert.True(mesh.VertexCount > 4);
        Assert.True(mesh.Contain(new Vector2(1, 1)));
        Assert.False(mesh.Contain(new Vector2(5, 1)));
    }

    [Fact]
    public void Close_vertices_merge_into_the_earlier_one()
    {
        // The last point is 0.05 from (4, 4), within the merge distance of 0.1, while the others
        // are at least 4 apart. Exactly one vertex should go.
        var mesh = new TrianglulationMesh([new(0, 0), new(4, 0), new(0, 4), new(4, 4), new(4.05f, 4)]);
        var before = new List<Vector2>();
        mesh.GetVertices(before);

        mesh.MergeVertex(0.1f);

        var (vertices, indices) = (new List<Vector2>(), new List<int>());
        mesh.GetVertices(vertices);
        mesh.GetIndices(indices);
        Assert.Equal(before.Count - 1, vertices.Count);
        // Removing a vertex shifts or frees indices, so none may still point past the end of the
        // shortened list.
        Assert.All(indices, index => Assert.InRange(index, 0, vertices.Count - 1));
        Assert.DoesNotContain(new Vector2(4.05f, 4), vertices);
    }

    private static Vector2 Polar(float angle, float radius) => new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;

    /// <summary>The area of the convex hull, by the monotone chain.</summary>
    private static float HullArea(List<Vector2> points)
    {
        var sorted = points.OrderBy(point => point.x).ThenBy(point => point.y).ToArray();
        var hull = new List<Vector2>();
        // The sorted points give the lower side from left to right, and the reversed ones the
        // upper side from right to left, so the hull runs counterclockwise.
        foreach (var chain in new[] { sorted, sorted.Reverse().ToArray() })
        {
            // Keeps the second chain from popping points that belong to the first.
            var start = hull.Count;
            foreach (var point in chain)
            {
                // Drops the last point while it makes a right turn or lies on a straight line.
                // With (0,0), (1,1), then (2,0), the cross product is 1 · 0 − 1 · 2 = −2, so (1,1)
                // leaves the lower chain.
                while (hull.Count >= start + 2 && Segment2D.Cross(hull[^1] - hull[^2], point - hull[^2]) <= 0)
                    hull.RemoveAt(hull.Count - 1);

                hull.Add(point);
            }

            // The end of each chain is the start of the other, so it is dropped here to appear
            // only once.
            hull.RemoveAt(hull.Count - 1);
        }

        // The shoelace formula; the modulo joins the last point to the first, and the
        // counterclockwise order makes the result positive.
        return Enumerable.Range(0, hull.Count).Sum(i => Segment2D.Cross(hull[i], hull[(i + 1) % hull.Count])) / 2;
    }
}
