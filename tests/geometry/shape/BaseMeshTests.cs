/*
 * Exercises an indexed triangle mesh through merging of near vertices, splitting by a plane, ray
 * casts and conversion to and from an engine mesh. Most cases build a mesh with Make, run one
 * operation and compare vertices and indices with values worked out by hand. A split takes two
 * steps: the mesh first gives a result with the new indices, and that result then divides an array
 * of per-vertex values into top and bottom. The native arrays handed out along the way belong to
 * the caller, so the tests dispose them.
 */
using Tarnel.Shape;

namespace Tarnel.Tests;

public sealed class BaseMeshTests
{
    [Fact]
    public void Coincident_vertices_merge_into_the_lower_index()
    {
        using var mesh = Make([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)], [0, 1, 2, 3, 4, 5]);

        // Vertices 3 and 5 repeat 1 and 2 and take their indices. Vertex 4 is the fourth distinct
        // place, so it moves down to index 3. The map is read with an old index and gives the new
        // one; here it equals the new index list because the old list was 0 to 5 in order.
        mesh.MergeVertex(1e-6f, out var indexmap);

        Assert.Equal(4, mesh.Vertices.Length);
        Assert.Equal([0, 1, 2, 1, 3, 2], mesh.Indices.ToArray());
        Assert.Equal([0, 1, 2, 1, 3, 2], indexmap.ToArray());
        Assert.Equal(new Vector3(1, 1, 0), mesh.Vertices[3]);
        indexmap.Dispose();
    }

    [Fact]
    public void A_chain_of_near_vertices_merges_into_its_first()
    {
        // Vertex 3 is near 2 only, and 2 near 0: both go to 0, and none to the unrelated vertex 1 that stays between them.
        using var mesh = Make([new(0, 0, 0), new(1, 1, 1), new(0.8e-6f, 0, 0), new(1.6e-6f, 0, 0)], [0, 1, 2, 1, 2, 3]);

        mesh.MergeVertex(1e-6f, out var indexmap);

        Assert.Equal([new Vector3(0, 0, 0), new Vector3(1, 1, 1)], mesh.Vertices.ToArray());
        // Vertex 3 lies 1.6e-6 from vertex 0, beyond the tolerance of 1e-6, and reaches it only
        // through vertex 2 at 0.8e-6.
        Assert.Equal([0, 1, 0, 0], indexmap.ToArray());
        Assert.Equal([0, 1, 0, 1, 0, 0], mesh.Indices.ToArray());
        indexmap.Dispose();
    }

    [Fact]
    public void Vertices_all_at_one_point_merge_into_one()
    {
        using var mesh = Make([Vector3.One, Vector3.One, Vector3.One], [0, 1, 2]);

        mesh.MergeVertex(1e-6f);

        Assert.Equal([Vector3.One], mesh.Vertices.ToArray());
        Assert.Equal([0, 0, 0], mesh.Indices.ToArray());
    }

    [Fact]
    public void Merging_a_render_sphere_leaves_one_vertex_per_place()
    {
        var sphere = TestSurfaces.Sphere(2);
        using var mesh = Make(sphere.Vertices, sphere.Indices);

        mesh.MergeVertex(1e-6f, out var indexmap);

        Assert.Equal(162, mesh.Vertices.Length);
        // Every old vertex must find its own position through the map, which a correct count alone
        // would not show.
        for (var i = 0; i < sphere.Vertices.Length; i++)
            Assert.Equal(sphere.Vertices[i], mesh.Vertices[indexmap[i]]);

        indexmap.Dispose();
    }

    [Fact]
    public void A_cut_triangle_gives_one_triangle_above_and_two_below()
    {
        // Corner 0 is at y = 2 and the others at y = -1, so the plane y = 0 cuts both sides two
        // thirds of the way down, at x = -2/3 and x = 2/3.
        using var mesh = Make([new(0, 2, 0), new(-1, -1, 0), new(1, -1, 0)], [0, 1, 2]);
        using var vertices = new NativeArray<Vector3>(mesh.Vertices.AsSpan(), Allocator.Persistent);

        using var split = mesh.Split(Vector3.Zero, Vector3.Up, Allocator.Persistent);
        split.Split(vertices, out var top, out var bottom, Allocator.Persistent);

        // The top has one old corner and two new ones; the bottom has two old and two new, a quad
        // made of two triangles. One interpolation stands for the pair of new vertices of one cut
        // triangle.
        Assert.Equal((3, 6, 3, 4, 1), (split.topIndices.Length, split.bottomIndices.Length, split.numTopVertices, split.numBottomVertices, split.numInterpolations));
        Assert.Equal([0, 1, 2], split.topIndices.ToArray());
        Assert.Equal([0, 1, 3, 0, 3, 2], split.bottomIndices.ToArray());
        Assert.Equal(new Vector3(-2 / 3f, 0, 0), top[1]);
        Assert.Equal(new Vector3(2 / 3f, 0, 0), top[2]);
        // Both halves get their own copy of a cut point, at different indices: 1 in the top and 2
        // in the bottom.
        Assert.Equal(top[1], bottom[2]);
        top.Dispose();
        bottom.Dispose();
    }

    [Fact]
    public void Splitting_a_sphere_keeps_its_area_and_puts_the_new_vertices_on_the_plane()
    {
        var sphere = TestSurfaces.Sphere(2);
        using var mesh = Make(sphere.Vertices, sphere.Indices);
        mesh.MergeVertex(1e-6f);
        var (point, normal) = (new Vector3(0.1f, 0.2f, -0.1f), new Vector3(1, 2, 0.5f).Normalized);

        using var split = mesh.Split(point, normal, Allocator.Persistent);
        split.Split(mesh.Vertices, out var top, out var bottom, Allocator.Persistent);

        var whole = Area(mesh.Vertices.ToArray(), mesh.Indices.ToArray());
        var parts = Area(top.ToArray(), split.topIndices.ToArray()) + Area(bottom.ToArray(), split.bottomIndices.ToArray());
        // The tolerance scales with the area, because cutting triangles adds rounding to every new
        // piece.
        Assert.Equal(whole, parts, whole * 1e-5f);
        Assert.True(split.numInterpolations > 0);
        // New vertices sit at the end of the array, two for each interpolation. They are rounded,
        // so they may miss the plane by a little, while the old vertices before them are tested
        // against zero without tolerance.
        for (var i = top.Length - 2 * split.numInterpolations; i < top.Length; i++)
            Assert.Equal(0, Vector3.Dot(top[i] - point, normal), 1e-5f);

        Assert.All(top.ToArray()[..^(2 * split.numInterpolations)], vertex => Assert.True(Vector3.Dot(vertex - point, normal) >= 0));
        top.Dispose();
        bottom.Dispose();
    }

    [Fact]
    public void Values_of_the_wrong_count_are_not_split()
    {
        using var mesh = Make([new(0, 2, 0), new(-1, -1, 0), new(1, -1, 0)], [0, 1, 2]);
        using var split = mesh.Split(Vector3.Zero, Vector3.Up, Allocator.Persistent);
        // Two values for a mesh of three vertices.
        using var wrong = new NativeArray<Vector3>(2, Allocator.Persistent);
        var logged = new List<string>();
        void Listen(LogEntry entry) => logged.Add(entry.Message);
        EngineLog.Logged += Listen;

        split.Split(wrong, out var top, out var bottom, Allocator.Persistent);

        // Unsubscribing before the asserts keeps a failed one from leaving this listener attached
        // for later tests.
        EngineLog.Logged -= Listen;
        // Neither output is allocated on failure, so there is nothing to dispose.
        Assert.False(top.IsCreated || bottom.IsCreated);
        Assert.Contains("BaseMesh::SplitResult::Split-> Fail.", logged);
    }

    [Fact]
    public void A_ray_picks_the_first_triangle_in_index_order_not_the_nearest()
    {
        // Triangle 0 lies at z = 5 and triangle 1 at z = 2. The ray from the origin crosses both,
        // and the expected answer is distance 5 and index 0, so callers cannot take the result as
        // the closest hit.
        using var mesh = Make(
            [new(-1, -1, 5), new(1, -1, 5), new(0, 1, 5), new(-1, -1, 2), new(1, -1, 2), new(0, 1, 2)], [0, 1, 2, 3, 4, 5]);

        Assert.True(mesh.Raycast(new Ray(Vector3.Zero, Vector3.Forward), out var distance, out var index, out _));
        Assert.Equal((5f, 0), (distance, index));
        Assert.False(mesh.Raycast(new Ray(Vector3.Zero, Vector3.Back), out _, out index, out _));
        Assert.Equal(-1, index);
    }

    [Fact]
    public void An_engine_mesh_goes_in_and_comes_back()
    {
        var cube = TestSurfaces.UnitCube();
        var source = TestSurfaces.ToMesh(cube);
        using var mesh = new BaseMesh(source, Allocator.Persistent);
        var target = new Mesh();

        mesh.CopyTo(target);

        Assert.Equal(cube.Vertices, target.GetVertices());
        Assert.Equal(cube.Indices, target.GetIndices(0).ToArray());
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.One), mesh.Bounds);
        using var hierarchy = mesh.GetHierarchy(Allocator.Persistent);
        // Six faces of two triangles each.
        Assert.Equal(12, hierarchy.NumPrimitives);
    }

    /// <summary>
    /// Both input arrays are disposed on return, so the mesh handed back must not depend on them.
    /// The caller disposes the mesh.
    /// </summary>
    private static BaseMesh Make(Vector3[] vertices, int[] indices)
    {
        using var v = new NativeArray<Vector3>(vertices, Allocator.Persistent);
        using var i = new NativeArray<int>(indices, Allocator.Persistent);
        return new BaseMesh(v, i, Allocator.Persistent);
    }

    /// <summary>
    /// Takes three indices per triangle; an incomplete last group would be dropped by the integer
    /// division.
    /// </summary>
    private static float Area(Vector3[] vertices, int[] indices) => Enumerable.Range(0, indices.Length / 3)
        .Sum(t => new Math.Triangle(vertices[indices[3 * t]], vertices[indices[3 * t + 1]], vertices[indices[3 * t + 2]]).Area);
}
