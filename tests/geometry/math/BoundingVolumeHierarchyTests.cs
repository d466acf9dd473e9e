/*
 * Checks a bounding volume hierarchy over triangles: how it grows, how its tree is laid out, and
 * what its ray and sphere queries return. The tests follow one path: Native copies a surface into
 * native arrays, Add takes the triangles in, Build sorts them and fills the tree, and only then do
 * queries or gizmos have something to show. Queries answer for the boxes of the triangles, not
 * their exact surfaces, so the expected results are computed from boxes too. Each test disposes
 * the hierarchy and the arrays it made.
 */
using Tarnel.Math;

namespace Tarnel.Tests;

public sealed class BoundingVolumeHierarchyTests
{
    [Fact]
    public void Capacity_grows_by_powers_of_two_and_the_tree_follows()
    {
        var (vertices, indices) = Native(TestSurfaces.Soup(120, 1));
        var hierarchy = new BoundingVolumeHierarchy(100);

        // The asked capacity of 100 is rounded up to 128. The 120 triangles then fit without
        // growth, and Primitives is as long as the capacity, not as the number in use.
        Assert.Equal(128, hierarchy.NumCapacity);
        hierarchy.Add(vertices, indices);
        Assert.Equal((128, 128, 120), (hierarchy.NumCapacity, hierarchy.Primitives.Length, hierarchy.NumPrimitives));
        hierarchy.Build();
        // A full binary tree over 128 leaves has 2 * 128 - 1 = 255 nodes.
        Assert.Equal(255, hierarchy.Hierarchy.Length);

        hierarchy.Dispose();
        vertices.Dispose();
        indices.Dispose();
    }

    /// <summary>
    /// With capacity 4 the tree has seven nodes: the children of node i are 2i + 1 and 2i + 2, and
    /// the leaves start at index 3. The third primitive, at node 5, has no partner at node 6, so
    /// its parent, node 2, must take its box alone.
    /// </summary>
    [Fact]
    public void Three_primitives_pair_the_odd_one_with_itself()
    {
        var (vertices, indices) = Native(TestSurfaces.Soup(3, 2));
        var hierarchy = new BoundingVolumeHierarchy(4);
        hierarchy.Add(vertices, indices);
        hierarchy.Build();
        var tree = hierarchy.Hierarchy;

        for (var leaf = 0; leaf < 3; leaf++)
            Assert.Equal(hierarchy.Primitives[leaf].box, tree[3 + leaf]);

        AssertSameBox(Union(tree[3], tree[4]), tree[1]);
        AssertSameBox(tree[5], tree[2]);
        AssertSameBox(Union(tree[1], tree[2]), tree[0]);

        hierarchy.Dispose();
        vertices.Dispose();
        indices.Dispose();
    }

    [Fact]
    public void Gizmos_draw_the_valid_inner_nodes_in_white_and_the_leaves_in_red()
    {
        var (vertices, indices) = Native(TestSurfaces.Soup(3, 2));
        var hierarchy = new BoundingVolumeHierarchy(4);
        hierarchy.Add(vertices, indices);
        var lines = new Lines();
        // The line sink is static and so shared with whatever else draws gizmos; it is set back to
        // null once the drawing is done.
        GizmosHelper.Lines = lines;

        // Primitives have been added but no tree is built yet, so nothing may be drawn.
        hierarchy.DrawGizmos();
        Assert.Empty(lines.Colors);
        hierarchy.Build();
        hierarchy.DrawGizmos();

        GizmosHelper.Lines = null;
        // The root and both nodes of depth 1, then three leaves, twelve edges a box.
        Assert.Equal(Enumerable.Repeat(Color.White, 36).Concat(Enumerable.Repeat(new Color(1, 0, 0, 1), 36)), lines.Colors);
        hierarchy.Dispose();
        vertices.Dispose();
        indices.Dispose();
    }

    /// <summary>
    /// The smallest tree has one node that is root and leaf at once. The triangle lies in the plane
    /// z = 0, so a ray from z = -5 meets its flat box at distance 5. A miss gives NoPrimitive and
    /// leaves float.MaxValue as the distance.
    /// </summary>
    [Fact]
    public void One_triangle_is_its_own_root()
    {
        using var vertices = new NativeArray<Vector3>([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], Allocator.Persistent);
        using var indices = new NativeArray<int>([0, 1, 2], Allocator.Persistent);
        var hierarchy = new BoundingVolumeHierarchy(1);
        hierarchy.Add(vertices, indices);
        hierarchy.Build();

        Assert.Equal(0u, hierarchy.Raycast(new Ray(new Vector3(0.2f, 0.2f, -5), Vector3.Forward), out var distance));
        Assert.Equal(5, distance, 1e-5f);
        Assert.Equal(BoundingVolumeHierarchy.NoPrimitive, hierarchy.Raycast(new Ray(new Vector3(3, 3, -5), Vector3.Forward), out distance));
        Assert.Equal(float.MaxValue, distance);
        hierarchy.Dispose();
    }

    [Fact]
    public void Ids_run_on_over_adds_and_clear_forgets_them()
    {
        var (vertices, indices) = Native(TestSurfaces.Soup(5, 3));
        var hierarchy = new BoundingVolumeHierarchy(2);
        // The list starts with a stale entry, so the later check for an empty list shows that
        // RaycastAll clears what it is given, even when nothing is hit.
        var hits = new List<RaycastInfo> { new() };
        var everything = new Ray(new Vector3(-1000, -1000, -1000), Vector3.One);

        hierarchy.Add(vertices, indices);
        hierarchy.Add(vertices, indices);
        // Two adds of five triangles need room for 10, and the next power of two is 16.
        Assert.Equal((16, 10), (hierarchy.NumCapacity, hierarchy.NumPrimitives));
        var full = new BoundingVolumeHierarchy(4);
        // Add grows the storage, but AddAsync does not: five triangles into a capacity of 4 must
        // throw and leave the count at 0.
        Assert.Throws<InvalidOperationException>(() => full.AddAsync(vertices, indices, default));
        Assert.Equal(0, full.NumPrimitives);
        full.Dispose();
        hierarchy.Build();
        // Build reorders the primitives, so the ids are sorted before they are compared. Only the
        // first 10 of the 16 slots are in use.
        Assert.Equal([.. Enumerable.Range(0, 10).Select(i => (uint)i)], hierarchy.Primitives.ToArray()[..10].Select(p => p.primitive).Order());

        hierarchy.Clear();
        hierarchy.RaycastAll(everything, hits);
        Assert.Empty(hits);
        Assert.Equal(BoundingVolumeHierarchy.NoPrimitive, hierarchy.Raycast(everything, out _));

        hierarchy.Dispose();
        vertices.Dispose();
        indices.Dispose();
    }

    [Fact]
    public void The_sort_is_by_Morton_code_and_keeps_the_order_of_equal_codes()
    {
        // Every triangle of a row sits at the same place: their codes are equal and their ids must stay in order.
        var soup = TestSurfaces.Soup(50, 4);
        // The first 30 vertices, three to a triangle, are repeated through all 150. Triangle t
        // therefore lies where triangle t % 10 does, which gives ten places with five equal codes
        // each.
        Vector3[] repeated = [.. soup.Vertices.Select((vertex, i) => soup.Vertices[i % 30])];
        var (vertices, indices) = Native((repeated, soup.Indices));
        var hierarchy = new BoundingVolumeHierarchy(50);
        hierarchy.Add(vertices, indices);
        hierarchy.Build();

        var sorted = hierarchy.Primitives.ToArray()[..50];
        for (var i = 1; i < sorted.Length; i++)
        {
            // Comparing neighbours is enough, as both orders carry over from one pair to the next.
            // Equal codes must keep rising ids, which only a stable sort ensures.
            Assert.True(sorted[i - 1].mortonCode <= sorted[i].mortonCode);
            if (sorted[i - 1].mortonCode == sorted[i].mortonCode)
                Assert.True(sorted[i - 1].primitive < sorted[i].primitive);
        }

        hierarchy.Dispose();
        vertices.Dispose();
        indices.Dispose();
    }

    [Fact]
    public void Queries_over_a_soup_equal_brute_force()
    {
        const int Triangles = 5000;
        var soup = TestSurfaces.Soup(Triangles, 29);
        var (vertices, indices) = Native(soup);
        var hierarchy = new BoundingVolumeHierarchy(Triangles);
        hierarchy.Add(vertices, indices);
        hierarchy.Build();
        // This maps a triangle's id to its place after the sort. Queries report hits in leaf
        // order, so the brute-force lists are put in that order before they are compared.
        var leafOf = new int[Triangles];
        for (var leaf = 0; leaf < Triangles; leaf++)
            leafOf[hierarchy.Primitives[leaf].primitive] = leaf;

        Bounds[] boxes = [.. Enumerable.Range(0, Triangles).Select(t => new Triangle(soup.Vertices[3 * t], soup.Vertices[3 * t + 1], soup.Vertices[3 * t + 2]).Box)];
        var random = new Random(45);
        var listed = new List<RaycastInfo>();
        // Both result arrays have room for every triangle, so no query here is cut short.
        using var array = new NativeArray<RaycastInfo>(Triangles, Allocator.Persistent);
        using var overlaps = new NativeArray<uint>(Triangles, Allocator.Persistent);
        for (var query = 0; query < 1000; query++)
        {
            var ray = new Ray(TestSurfaces.RandomVector(random) * 140 - Vector3.One * 20, TestSurfaces.RandomVector(random) - Vector3.One * 0.5f);
            var expected = Enumerable.Range(0, Triangles).Where(t => boxes[t].IntersectRay(ray, out _)).OrderBy(t => leafOf[t]).Select(t => (uint)t).ToArray();

            hierarchy.RaycastAll(ray, listed);
            Assert.Equal(expected, listed.Select(hit => hit.primitiveId));
            var count = hierarchy.RaycastAll(ray, array);
            Assert.Equal(expected, array.ToArray()[..count].Select(hit => hit.primitiveId));

            // MinBy throws on an empty sequence of numbers, hence the test for no hits. Among
            // equal distances it keeps the first, so a tie goes to the lower leaf.
            var nearest = expected.Length == 0 ? BoundingVolumeHierarchy.NoPrimitive
                : expected.MinBy(t => boxes[t].IntersectRay(ray, out var enter) ? enter : float.MaxValue);
            Assert.Equal(nearest, hierarchy.Raycast(ray, out _));

            // xyz is the centre, within 0 to 100 on each axis, and w the radius, below 8.
            var sphere = new Vector4(random.NextSingle() * 100, random.NextSingle() * 100, random.NextSingle() * 100, random.NextSingle() * 8);
            var touched = Enumerable.Range(0, Triangles).Where(t => boxes[t].IsOverlapSphere(sphere)).OrderBy(t => leafOf[t]).Select(t => (uint)t);
            var touching = hierarchy.OverlapSphere(sphere, overlaps);
            Assert.Equal(touched, overlaps.ToArray()[..touching]);
        }

        hierarchy.Dispose();
        vertices.Dispose();
        indices.Dispose();
    }

    [Fact]
    public void A_short_result_array_takes_the_first_hits_in_leaf_order()
    {
        // Five boxes strung along the x axis.
        Vector3[] lined = [.. Enumerable.Range(0, 5).SelectMany(k => new Vector3[] { new(10 * k, 0, 0), new(10 * k + 1, 1, 0), new(10 * k, 0, 1) })];
        var (vertices, indices) = Native((lined, [.. Enumerable.Range(0, 15)]));
        var hierarchy = new BoundingVolumeHierarchy(5);
        hierarchy.Add(vertices, indices);
        hierarchy.Build();
        // Box k spans x from 10k to 10k + 1 and y and z from 0 to 1, so a ray along x at height
        // 0.5 passes through all five.
        var ray = new Ray(new Vector3(-5, 0.5f, 0.5f), Vector3.Right);
        var all = new List<RaycastInfo>();
        hierarchy.RaycastAll(ray, all);
        using var two = new NativeArray<RaycastInfo>(2, Allocator.Persistent);

        Assert.Equal(5, all.Count);
        // The returned count is the number of hits written, 2, not the number of boxes the ray
        // meets.
        Assert.Equal(2, hierarchy.RaycastAll(ray, two));
        Assert.Equal(all.Take(2).Select(hit => hit.primitiveId), two.ToArray().Select(hit => hit.primitiveId));

        hierarchy.Dispose();
        vertices.Dispose();
        indices.Dispose();
    }

    private sealed class Lines : IDebugLines
    {
        public List<Color> Colors { get; } = [];

        /// <summary>
        /// Only the colour is kept: the test counts lines and their order, not where they run.
        /// </summary>
        public void DrawLine(Vector3 from, Vector3 to, Color color) => Colors.Add(color);
    }

    /// <summary>
    /// The caller owns both arrays and must dispose them, as persistent allocations are not
    /// released on their own.
    /// </summary>
    internal static (NativeArray<Vector3>, NativeArray<int>) Native((Vector3[] Vertices, int[] Indices) surface) =>
        (new NativeArray<Vector3>(surface.Vertices, Allocator.Persistent), new NativeArray<int>(surface.Indices, Allocator.Persistent));

    // Boxes are kept as centre and size, so a union of a box with itself may move its last bits.
    private static void AssertSameBox(Bounds expected, Bounds actual)
    {
        Assert.True((expected.Min - actual.Min).Magnitude < 1e-4f && (expected.Max - actual.Max).Magnitude < 1e-4f, $"{expected} {actual}");
    }

    private static Bounds Union(Bounds a, Bounds b) => Bounds.FromMinMax(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));
}
