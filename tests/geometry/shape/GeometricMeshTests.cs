/*
 * Compares ray casts and inside tests that go through a bounding volume hierarchy with answers
 * from plain loops over triangles. Surface puts a vertex and index list into native arrays, builds
 * the hierarchy and makes the mesh over them, and its disposal ends the use of all three. Nearest
 * gives the reference hit, and BruteContain builds the reference inside test on it. Random queries
 * have fixed seeds, so a failure can be repeated.
 */
using Tarnel.Math;
using Tarnel.Shape;

namespace Tarnel.Tests;

public sealed class GeometricMeshTests
{
    /// <summary>
    /// The centre is 0.5 from every face, so it passes a minimum of 0.4 and fails 0.6. The third
    /// point is 0.2 from its closest face, enough for 0.1. The last two lie outside the cube.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0.4f, true)]
    [InlineData(0, 0, 0, 0.6f, false)]
    [InlineData(0.3f, 0.2f, -0.1f, 0.1f, true)]
    [InlineData(2, 0, 0, 0, false)]
    [InlineData(0.5f, 0.5f, 0.7f, 0, false)]
    public void A_box_contains_what_lies_far_enough_inside(float x, float y, float z, float minDistance, bool inside)
    {
        using var surface = new Surface(TestSurfaces.UnitCube());

        Assert.Equal(inside, surface.Mesh.Contain(new Vector3(x, y, z), minDistance));
    }

    [Fact]
    public void Ray_casts_and_inside_tests_over_a_soup_equal_brute_force()
    {
        var soup = TestSurfaces.Soup(5000, 30, size: 6);
        using var surface = new Surface(soup);
        // Corners are read straight from the vertex array, so this relies on the soup listing its
        // vertices in triangle order.
        Triangle[] triangles = [.. Enumerable.Range(0, 5000).Select(t => new Triangle(soup.Vertices[3 * t], soup.Vertices[3 * t + 1], soup.Vertices[3 * t + 2]))];
        var random = new Random(31);
        for (var query = 0; query < 1000; query++)
        {
            var origin = TestSurfaces.RandomVector(random) * 100;
            var ray = new Ray(origin, TestSurfaces.RandomVector(random) - Vector3.One * 0.5f);
            var hit = surface.Mesh.Raycast(ray, out var distance, out var normal, out var index);
            var (expected, nearest) = Nearest(triangles, ray);

            Assert.Equal(expected, index);
            Assert.Equal(expected != -1, hit);
            if (hit)
            {
                // Distances are compared without tolerance: the hierarchy may skip triangles, but
                // must not change the arithmetic of a hit.
                Assert.Equal(nearest, distance);
                Assert.Equal(triangles[index].Normal.Normalized, normal);
            }

            Assert.Equal(BruteContain(triangles, origin, 0.5f), surface.Mesh.Contain(origin, 0.5f));
        }
    }

    [Fact]
    public void A_tie_goes_to_the_first_of_the_nearest_in_leaf_order()
    {
        // Every triangle twice, in the same place: each hit is a tie between the two copies.
        var (vertices, indices) = TestSurfaces.Soup(3000, 17, size: 6);
        // Triangle t and triangle t + 3000 have the same corners, so their hits are equally far.
        var doubled = (vertices, (int[])[.. indices, .. indices]);
        using var surface = new Surface(doubled);
        var random = new Random(5);
        var hits = new List<RaycastInfo>();
        var tied = 0;
        for (var query = 0; query < 400; query++)
        {
            var ray = new Ray(TestSurfaces.RandomVector(random) * 100, TestSurfaces.RandomVector(random) - Vector3.One * 0.5f);
            // Lists the candidates in the order the hierarchy reaches them. The loop below keeps
            // the first of the nearest, which fixes the copy that the mesh must report.
            surface.Hierarchy.RaycastAll(ray, hits);
            var (expected, nearest) = (-1, float.MaxValue);
            foreach (var hit in hits)
            {
                // The primitive id is a triangle number. Id 3005 starts at index 9015, the second
                // copy of triangle 5.
                var index = 3 * (int)hit.primitiveId;
                var triangle = new Triangle(vertices[doubled.Item2[index]], vertices[doubled.Item2[index + 1]], vertices[doubled.Item2[index + 2]]);
                if (triangle.Raycast(ray, out var enter) && enter < nearest)
                    (expected, nearest) = ((int)hit.primitiveId, enter);
            }

            Assert.Equal(expected != -1, surface.Mesh.Raycast(ray, out _, out _, out var found));
            Assert.Equal(expected, found);
            tied += expected == -1 ? 0 : 1;
        }

        // Guards against an empty success, since rays that all missed would satisfy the asserts
        // above.
        Assert.True(tied > 40, $"Only {tied} rays met the soup.");
    }

    /// <summary>The triangle that the ray meets first, by a test of every one, and where; -1 when it meets none.</summary>
    internal static (int Index, float Distance) Nearest(Triangle[] triangles, Ray ray)
    {
        // The strict comparison below lets the lowest index win a tie. A miss returns the distance
        // float.MaxValue, so callers check the index first.
        var (best, nearest) = (-1, float.MaxValue);
        for (var t = 0; t < triangles.Length; t++)
        {
            if (triangles[t].Raycast(ray, out var enter) && enter < nearest)
                (best, nearest) = (t, enter);
        }

        return (best, nearest);
    }

    /// <summary>
    /// Sends a ray along each of the six axis directions and counts those whose nearest triangle
    /// faces along the ray, which means leaving the solid. At least four must leave. From the
    /// middle of a closed cube with outward normals all six do; from a point beside it, the one ray
    /// that hits meets a face turned towards it and counts nothing.
    /// </summary>
    private static bool BruteContain(Triangle[] triangles, Vector3 point, float minDistance)
    {
        var leaving = 0;
        foreach (var direction in new[] { Vector3.Right, Vector3.Left, Vector3.Up, Vector3.Down, Vector3.Forward, Vector3.Back })
        {
            var (index, distance) = Nearest(triangles, new Ray(point, direction));
            if (index == -1)
                continue;

            // A surface that is too close rejects the point at once, whichever way it faces.
            if (distance < minDistance)
                return false;

            leaving += Vector3.Dot(direction, triangles[index].Normal) > 0 ? 1 : 0;
        }

        return leaving > 3;
    }

    /// <summary>A surface in native arrays with its hierarchy.</summary>
    internal sealed class Surface : IDisposable
    {
        private NativeArray<Vector3> _vertices;
        private NativeArray<int> _indices;
        private BoundingVolumeHierarchy _hierarchy;

        public Surface((Vector3[] Vertices, int[] Indices) surface)
        {
            (_vertices, _indices) = BoundingVolumeHierarchyTests.Native(surface);
            // The hierarchy is sized by triangle count, then filled, then built, before the mesh
            // receives it.
            _hierarchy = new BoundingVolumeHierarchy(_indices.Length / 3);
            _hierarchy.Add(_vertices, _indices);
            _hierarchy.Build();
            Mesh = new GeometricMesh(_vertices, _indices, _hierarchy);
        }

        public GeometricMesh Mesh { get; }

        public BoundingVolumeHierarchy Hierarchy => _hierarchy;

        /// <summary>
        /// Mesh works over these arrays and this hierarchy, so it must not be used afterwards.
        /// </summary>
        public void Dispose()
        {
            _hierarchy.Dispose();
            _vertices.Dispose();
            _indices.Dispose();
        }
    }
}
