using Tarnel.Math;
using Tarnel.Shape;
using static Tarnel.Tests.GeometricMeshTests;

namespace Tarnel.Tests;

/// <summary>
/// Ray casts and inside tests that hold at any scale, and that find every hit that a test of each triangle finds, rays aimed
/// at the corners and edges that neighbouring triangles share included.
/// </summary>
public sealed class MeshScaleRayTests
{
    private const int AimedRays = 4000;

    [Theory]
    [InlineData(0.03f)]
    [InlineData(1f)]
    public void A_small_triangle_is_hit_as_a_large_one_is(float size)
    {
        Vector3[] vertices = [new(0, 0, 0), new(size, 0, 0), new(0, size, 0)];
        var ray = new Ray(new Vector3(size / 3, size / 3, -1), Vector3.Forward);
        using var native = new NativeArray<Vector3>(vertices, Allocator.Persistent);
        using var indices = new NativeArray<int>([0, 1, 2], Allocator.Persistent);
        using var mesh = new BaseMesh(native, indices, Allocator.Persistent);
        using var surface = new Surface((vertices, [0, 1, 2]));

        Assert.True(mesh.Raycast(ray, out var distance, out _, out _));
        Assert.Equal(1, distance, 1e-5f);
        Assert.True(surface.Mesh.Raycast(ray, out distance, out var normal, out _));
        Assert.Equal(1, distance, 1e-5f);
        Assert.Equal(Vector3.Forward, normal);
    }

    [Theory]
    [InlineData(0.03f)]
    [InlineData(1f)]
    public void A_cube_contains_its_middle_at_any_size(float size)
    {
        var (vertices, indices) = TestSurfaces.UnitCube();
        using var surface = new Surface(([.. vertices.Select(vertex => vertex * size)], indices));

        Assert.True(surface.Mesh.Contain(Vector3.Zero, size / 4));
        Assert.False(surface.Mesh.Contain(new Vector3(size, 0, 0), 0));
    }

    [Fact]
    public void No_ray_from_inside_a_closed_sphere_escapes()
    {
        using var surface = new Surface(LatitudeSphere(0.5f, 64, 32, Vector3.Zero));
        var random = new Random(11);
        var escaped = 0;
        for (var ray = 0; ray < AimedRays; ray++)
        {
            var origin = RandomDirection(random) * (0.45f * (float)random.NextDouble());
            escaped += surface.Mesh.Raycast(new Ray(origin, RandomDirection(random)), out _, out _, out _) ? 0 : 1;
        }

        Assert.Equal(0, escaped);
    }

    public static TheoryData<string, float, float, float> ClosedMeshes => new()
    {
        { "slab", 0, 0, 0 },
        { "slab", 3.37f, -1.81f, 2.29f },
        { "box", 0, 0, 0 },
        { "box", 37.3f, -18.1f, 22.9f },
        { "sphere", 0, 0, 0 },
        { "sphere", 3.37f, -1.81f, 2.29f },
    };

    /// <summary>
    /// Rays aimed at shared corners and at points of shared edges from all around meet the nearest triangle that a test of
    /// every triangle meets, at the same distance, or none when that test meets none.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClosedMeshes))]
    public void Rays_aimed_at_shared_corners_and_edges_meet_what_every_triangle_meets(string shape, float x, float y, float z)
    {
        var offset = new Vector3(x, y, z);
        var (vertices, indices) = shape switch
        {
            "slab" => BoxShell(new Vector3(2, 2, 0.1f), 8, offset),
            "box" => BoxShell(new Vector3(1, 1, 1), 6, offset),
            _ => LatitudeSphere(0.5f, 64, 32, offset),
        };
        using var surface = new Surface((vertices, indices));
        Triangle[] triangles =
        [
            .. Enumerable.Range(0, indices.Length / 3)
                .Select(t => new Triangle(vertices[indices[3 * t]], vertices[indices[3 * t + 1]], vertices[indices[3 * t + 2]])),
        ];
        var random = new Random(shape.Length * 31 + (int)x);
        var (lost, farther) = (0, 0);
        for (var ray = 0; ray < AimedRays; ray++)
        {
            // Half the rays at a corner, half at a point of an edge.
            var triangle = triangles[random.Next(triangles.Length)];
            var corner = random.Next(3);
            var target = ray % 2 == 0
                ? triangle[corner]
                : Vector3.Lerp(triangle[corner], triangle[(corner + 1) % 3], (float)random.NextDouble());
            var origin = target + RandomDirection(random) * (1 + 2 * (float)random.NextDouble());
            var cast = new Ray(origin, target - origin);
            var (expected, nearest) = Nearest(triangles, cast);
            var hit = surface.Mesh.Raycast(cast, out var distance, out _, out _);
            lost += expected != -1 && !hit ? 1 : 0;
            farther += expected != -1 && hit && distance != nearest ? 1 : 0;
        }

        Assert.Equal((0, 0), (lost, farther));
    }

    /// <summary>
    /// Rays from inside a closed box aimed at its shared corners and edges all meet it, from 1 mm to 1,000 km: neither the mesh
    /// nor a test of every triangle lets the rounding of a hit on an edge put it outside both triangles that share it.
    /// </summary>
    [Theory]
    [InlineData(0.03f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(1f, 3.37f)]
    [InlineData(1e-3f, 1f)]
    [InlineData(1e3f, 17.3f)]
    [InlineData(1e6f, 3.1e6f)]
    public void No_ray_from_inside_a_closed_box_escapes_through_a_shared_corner_or_edge(float size, float offset)
    {
        var centre = new Vector3(offset, -offset / 2, offset / 3);
        var (vertices, indices) = BoxShell(new Vector3(size, size, size), 6, centre);
        using var surface = new Surface((vertices, indices));
        Triangle[] triangles =
        [
            .. Enumerable.Range(0, indices.Length / 3)
                .Select(t => new Triangle(vertices[indices[3 * t]], vertices[indices[3 * t + 1]], vertices[indices[3 * t + 2]])),
        ];
        var random = new Random(3);
        var (escaped, escapedEveryTriangle) = (0, 0);
        for (var ray = 0; ray < AimedRays; ray++)
        {
            var inside = new Vector3((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble());
            var origin = centre + (inside - new Vector3(0.5f, 0.5f, 0.5f)) * (0.9f * size);
            var triangle = triangles[random.Next(triangles.Length)];
            var target = ray % 2 == 0
                ? triangle[random.Next(3)]
                : Vector3.Lerp(triangle[0], triangle[1], (float)random.NextDouble());
            var cast = new Ray(origin, target - origin);
            escaped += surface.Mesh.Raycast(cast, out _, out _, out _) ? 0 : 1;
            escapedEveryTriangle += Nearest(triangles, cast).Index == -1 ? 1 : 0;
        }

        Assert.Equal((0, 0), (escaped, escapedEveryTriangle));
    }

    /// <summary>
    /// A needle, its height a 2,000th of its length, is met wherever a test in double precision meets it, in every order of its
    /// corners and at every scale: what is degenerate does not hang on which corner comes first.
    /// </summary>
    [Theory]
    [InlineData(1e-3f)]
    [InlineData(1f)]
    [InlineData(1e3f)]
    public void A_needle_is_met_as_a_test_in_double_precision_meets_it_in_every_order_of_its_corners(float scale)
    {
        Vector3[] needle = [new(0, 0, 0), new(scale, 0, 0), new(scale, 5e-4f * scale, 0)];
        int[][] orders = [[0, 1, 2], [0, 2, 1], [1, 0, 2], [1, 2, 0], [2, 0, 1], [2, 1, 0]];
        var random = new Random(5);
        var disagreements = new List<string>();
        foreach (var order in orders)
        {
            var triangle = new Triangle(needle[order[0]], needle[order[1]], needle[order[2]]);
            for (var ray = 0; ray < 200; ray++)
            {
                // Weights of the needle's own corners from −0.5 to 1.5, none within a hundredth of an edge.
                var (u, v) = ((float)random.NextDouble() * 2 - 0.5f, (float)random.NextDouble() * 2 - 0.5f);
                if (MathF.Min(MathF.Abs(u), MathF.Min(MathF.Abs(v), MathF.Abs(1 - u - v))) < 0.01f)
                    continue;

                var target = needle[0] * (1 - u - v) + needle[1] * u + needle[2] * v;
                var origin = target + new Vector3(0.3f * (float)random.NextDouble(), 0.2f, -1) * scale;
                var cast = new Ray(origin, target - origin);
                var expected = HitsInDoublePrecision(triangle, cast);
                if (triangle.Raycast(cast, out var enter) != expected || (expected && MathF.Abs(enter - (target - origin).Magnitude) > 1e-4f * scale))
                    disagreements.Add($"{string.Concat(order)} at ({u}, {v})");
            }
        }

        Assert.Empty(disagreements);
    }

    /// <summary>
    /// From inside a closed sheet or bar far thinner than it is wide, whose thin sides are needles, every ray meets the mesh and
    /// a test of each triangle, at 1 mm, 1 m and 1 km.
    /// </summary>
    [Theory]
    [InlineData(1e-3f, 1f, 4e-4f)]
    [InlineData(1f, 1f, 4e-4f)]
    [InlineData(1e3f, 1f, 4e-4f)]
    [InlineData(1f, 4e-4f, 4e-4f)]
    public void No_ray_from_inside_a_closed_thin_box_escapes_through_its_thin_sides(float scale, float height, float depth)
    {
        var size = new Vector3(1, height, depth) * scale;
        var (vertices, indices) = BoxShell(size, 1, Vector3.Zero);
        using var surface = new Surface((vertices, indices));
        Triangle[] triangles =
        [
            .. Enumerable.Range(0, indices.Length / 3)
                .Select(t => new Triangle(vertices[indices[3 * t]], vertices[indices[3 * t + 1]], vertices[indices[3 * t + 2]])),
        ];
        var random = new Random(7);
        var (escaped, escapedEveryTriangle, escapedInDouble) = (0, 0, 0);
        for (var ray = 0; ray < 400; ray++)
        {
            // Half the rays in any direction, half at a point of a thin side, across x or y.
            var target = RandomDirection(random);
            if (ray % 2 == 1)
            {
                var across = ray % 4 == 1 ? 0 : 1;
                for (var axis = 0; axis < 3; axis++)
                    target[axis] = axis == across ? size[axis] * (random.Next(2) - 0.5f) : size[axis] * 0.98f * ((float)random.NextDouble() - 0.5f);
            }

            var cast = new Ray(Vector3.Zero, target);
            escaped += surface.Mesh.Raycast(cast, out _, out _, out _) ? 0 : 1;
            escapedEveryTriangle += Nearest(triangles, cast).Index == -1 ? 1 : 0;
            escapedInDouble += triangles.Any(triangle => HitsInDoublePrecision(triangle, cast)) ? 0 : 1;
        }

        Assert.Equal((0, 0, 0), (escaped, escapedEveryTriangle, escapedInDouble));
    }

    /// <summary>
    /// A triangle of a mesh with a corner that is not a number or is endless, as a failed computation of a vertex leaves it, is
    /// met by no ray, and every other triangle is met as before: from inside a closed box beside it, no ray escapes.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_triangle_with_a_corner_that_is_not_a_number_or_endless_loses_no_other_triangle_of_its_mesh(float bad)
    {
        var (box, boxIndices) = BoxShell(new Vector3(1, 1, 1), 2, Vector3.Zero);
        Vector3[] vertices = [.. box, new(bad, 0, 0), new(0, 0.1f, 0), new(0, 0, 0.1f)];
        int[] indices = [.. boxIndices, box.Length, box.Length + 1, box.Length + 2];
        using var surface = new Surface((vertices, indices));
        var random = new Random(3);
        var escaped = 0;
        for (var ray = 0; ray < 400; ray++)
        {
            var cast = new Ray(new Vector3(0.2f, 0.3f, -0.1f), RandomDirection(random));
            escaped += surface.Mesh.Raycast(cast, out var distance, out _, out _) && distance is > 0.15f and < 1.25f ? 0 : 1;
        }

        Assert.Equal(0, escaped);
        var alone = new Triangle(vertices[^3], vertices[^2], vertices[^1]);
        Assert.False(alone.Raycast(new Ray(new Vector3(0, 0.01f, 0.01f), Vector3.Right), out _));
    }

    /// <summary>The ray meets the triangle in front of its origin, worked out in double precision from the float corners.</summary>
    private static bool HitsInDoublePrecision(Triangle triangle, Ray ray)
    {
        static (double X, double Y, double Z) Of(Vector3 v) => (v.x, v.y, v.z);
        static (double, double, double) Sub((double X, double Y, double Z) a, (double X, double Y, double Z) b) => (a.X - b.X, a.Y - b.Y, a.Z - b.Z);
        static (double, double, double) Cross((double X, double Y, double Z) a, (double X, double Y, double Z) b) =>
            (a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);
        static double Dot((double X, double Y, double Z) a, (double X, double Y, double Z) b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

        var (a, direction, origin) = (Of(triangle.A), Of(ray.Direction), Of(ray.Origin));
        var (e1, e2) = (Sub(Of(triangle.B), a), Sub(Of(triangle.C), a));
        var p = Cross(direction, e2);
        var determinant = Dot(e1, p);
        if (determinant == 0)
            return false;

        var offset = Sub(origin, a);
        var u = Dot(offset, p) / determinant;
        var q = Cross(offset, e1);
        var v = Dot(direction, q) / determinant;
        return u >= 0 && v >= 0 && u + v <= 1 && Dot(e2, q) / determinant > 0;
    }

    private static Vector3 RandomDirection(Random random)
    {
        while (true)
        {
            var direction = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            if (direction.SqrMagnitude is > 0.01f and <= 1)
                return direction.Normalized;
        }
    }

    /// <summary>
    /// A closed box of the given size around the offset, each face cut into cells × cells squares of two triangles, normals
    /// outwards. The faces share their edges point for point: every coordinate comes from one formula.
    /// </summary>
    private static (Vector3[] Vertices, int[] Indices) BoxShell(Vector3 size, int cells, Vector3 offset)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        float Along(int axis, int k) => offset[axis] + size[axis] * ((float)k / cells - 0.5f);
        for (var axis = 0; axis < 3; axis++)
        {
            var (u, v) = ((axis + 1) % 3, (axis + 2) % 3);
            foreach (var side in new[] { 0, cells })
            {
                for (var i = 0; i < cells; i++)
                {
                    for (var j = 0; j < cells; j++)
                    {
                        var first = vertices.Count;
                        foreach (var (di, dj) in new[] { (0, 0), (1, 0), (1, 1), (0, 1) })
                        {
                            var point = Vector3.Zero;
                            (point[axis], point[u], point[v]) = (Along(axis, side), Along(u, i + di), Along(v, j + dj));
                            vertices.Add(point);
                        }

                        // Counter-clockwise seen from outside: u then v turns towards +axis.
                        indices.AddRange(side == cells
                            ? [first, first + 1, first + 2, first, first + 2, first + 3]
                            : [first, first + 2, first + 1, first, first + 3, first + 2]);
                    }
                }
            }
        }

        return ([.. vertices], [.. indices]);
    }

    /// <summary>A sphere of rings and meridians around the offset, with a fan of thin triangles at each pole, normals outwards.</summary>
    private static (Vector3[] Vertices, int[] Indices) LatitudeSphere(float radius, int meridians, int rings, Vector3 offset)
    {
        var vertices = new List<Vector3>();
        for (var ring = 0; ring <= rings; ring++)
        {
            var polar = MathF.PI * ring / rings;
            for (var meridian = 0; meridian < meridians; meridian++)
            {
                var azimuth = 2 * MathF.PI * meridian / meridians;
                vertices.Add(offset + radius * new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth)));
            }
        }

        var indices = new List<int>();
        for (var ring = 0; ring < rings; ring++)
        {
            for (var meridian = 0; meridian < meridians; meridian++)
            {
                var next = (meridian + 1) % meridians;
                var (a, b, c, d) = (ring * meridians + meridian, ring * meridians + next, (ring + 1) * meridians + meridian, (ring + 1) * meridians + next);
                if (ring > 0)
                    indices.AddRange([a, b, c]);

                if (ring < rings - 1)
                    indices.AddRange([b, d, c]);
            }
        }

        return ([.. vertices], [.. indices]);
    }
}
