namespace Tarnel.Tests;

/// <summary>Closed surfaces with outward normals ((B − A) × (C − A)), and seeded triangle soups.</summary>
internal static class TestSurfaces
{
    /// <summary>The cube from −0.5 to 0.5: 8 shared corners, 12 triangles.</summary>
    public static (Vector3[] Vertices, int[] Indices) UnitCube()
    {
        Vector3[] corners = [.. Enumerable.Range(0, 8).Select(i => new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f))];
        int[] indices =
        [
            0, 2, 1, 1, 2, 3, // z = −0.5
            4, 5, 6, 5, 7, 6, // z = +0.5
            0, 1, 4, 1, 5, 4, // y = −0.5
            2, 6, 3, 3, 6, 7, // y = +0.5
            0, 4, 2, 2, 4, 6, // x = −0.5
            1, 3, 5, 3, 7, 5, // x = +0.5
        ];
        return (corners, indices);
    }

    /// <summary>
    /// A sphere of radius 1 from an icosahedron split <paramref name="subdivisions"/> times. Every triangle has corners of its
    /// own, as a render mesh with flat normals would, so the copies at each point must be merged.
    /// </summary>
    public static (Vector3[] Vertices, int[] Indices) Sphere(int subdivisions)
    {
        var t = (1 + MathF.Sqrt(5)) / 2;
        Vector3[] ico =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var triangles = Enumerable.Range(0, faces.Length / 3)
            .Select(f => (ico[faces[3 * f]].Normalized, ico[faces[3 * f + 1]].Normalized, ico[faces[3 * f + 2]].Normalized)).ToList();
        for (var level = 0; level < subdivisions; level++)
        {
            triangles = [.. triangles.SelectMany(triangle =>
            {
                var (a, b, c) = triangle;
                var (ab, bc, ca) = (((a + b) / 2).Normalized, ((b + c) / 2).Normalized, ((c + a) / 2).Normalized);
                return new[] { (a, ab, ca), (b, bc, ab), (c, ca, bc), (ab, bc, ca) };
            })];
        }

        var vertices = triangles.SelectMany(triangle => new[] { triangle.Item1, triangle.Item2, triangle.Item3 }).ToArray();
        return (vertices, [.. Enumerable.Range(0, vertices.Length)]);
    }

    /// <summary>
    /// The tetrahedron spanned by a segment along x at z = −0.5 and one along y at z = 0.5, each cut into
    /// <paramref name="segments"/> pieces, every face a fan from the far corner of the other segment.
    /// </summary>
    public static (Vector3[] Vertices, int[] Indices) SkewLines(int segments)
    {
        var points = new List<Vector3>();
        for (var k = 0; k <= segments; k++)
            points.Add(new Vector3(-1 + 2f * k / segments, 0, -0.5f));

        for (var k = 0; k <= segments; k++)
            points.Add(new Vector3(0, -1 + 2f * k / segments, 0.5f));

        var (firstEnd, otherStart, otherEnd) = (segments, segments + 1, 2 * segments + 1);
        var triangles = new List<int>();
        for (var k = 0; k < segments; k++)
        {
            triangles.AddRange([k, k + 1, otherStart, k, k + 1, otherEnd]);
            triangles.AddRange([otherStart + k, otherStart + k + 1, 0, otherStart + k, otherStart + k + 1, firstEnd]);
        }

        // Turned so that every normal faces away from the centre, which lies at the origin.
        for (var t = 0; t < triangles.Count; t += 3)
        {
            var (a, b, c) = (points[triangles[t]], points[triangles[t + 1]], points[triangles[t + 2]]);
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) < 0)
                (triangles[t + 1], triangles[t + 2]) = (triangles[t + 2], triangles[t + 1]);
        }

        return ([.. points], [.. triangles]);
    }

    public static Mesh ToMesh((Vector3[] Vertices, int[] Indices) surface)
    {
        var mesh = new Mesh();
        mesh.SetVertices(surface.Vertices);
        mesh.SetTriangles(surface.Indices);
        return mesh;
    }

    /// <summary>Triangles with corners near random centres in a cube of side 100.</summary>
    public static (Vector3[] Vertices, int[] Indices) Soup(int triangles, int seed, float size = 4)
    {
        var random = new Random(seed);
        var vertices = new Vector3[3 * triangles];
        for (var t = 0; t < triangles; t++)
        {
            var center = RandomVector(random) * 100;
            for (var k = 0; k < 3; k++)
                vertices[3 * t + k] = center + (RandomVector(random) - Vector3.One * 0.5f) * size;
        }

        return (vertices, [.. Enumerable.Range(0, vertices.Length)]);
    }

    public static Vector3 RandomVector(Random random) => new(random.NextSingle(), random.NextSingle(), random.NextSingle());
}
