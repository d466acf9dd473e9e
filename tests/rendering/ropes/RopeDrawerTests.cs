/*
 * Builds ropes with known points, lets the host step so that a drawer runs, and checks what the
 * drawer made of them. StraightRope and Tube set up the usual pair, and the tests read the tube's
 * sample points, fill values and mesh, or capture the screen. The ropes are in manual mode and
 * nothing here simulates them, so they keep the shape they were given and the expected values can
 * be worked out by hand.
 */
using Lumwick.Platform;
using Tarnel.Ropes;

namespace Tarnel.Rendering.Tests.Ropes;

public sealed class RopeDrawerTests : Scene
{
    /// <summary>
    /// Spreads the points evenly from x = -2 to x = 2, so a share s of the rope lies at x = -2 +
    /// 4s. It needs at least two points, because the spacing divides by points - 1.
    /// </summary>
    private static VerletRope StraightRope(int points = 11, float y = 0, float z = 5)
    {
        var rope = new SceneNode("Rope").AddComponent<VerletRope>();
        rope.Mode = VerletRope.UpdateMode.Manual;
        rope.CreateRope([.. Enumerable.Range(0, points).Select(i => new Vector3(-2 + 4f * i / (points - 1), y, z))]);
        return rope;
    }

    /// <summary>
    /// The settings are applied before the caller's first host step, so the first mesh is already
    /// built from them. The holder starts away from the origin, which lets a test see that the
    /// drawer moves it there.
    /// </summary>
    private static VerletRopeMeshDrawer Tube(VerletRope rope, Action<VerletRopeMeshDrawer>? setUp = null)
    {
        var drawer = new SceneNode("Drawer").AddComponent<VerletRopeMeshDrawer>();
        drawer.rope = rope;
        drawer.holder = new SceneNode("Holder");
        drawer.holder.Transform.position = new Vector3(3, 3, 3);
        setUp?.Invoke(drawer);
        return drawer;
    }

    /// <summary>
    /// The default resolution gives steps of 0.2, and the end of the drawn share becomes one more
    /// sample: 0.5 follows 0.4. At 0.405 the end is only 0.005 past the last step and gets no
    /// sample of its own.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, new[] { 0, 0.2f, 0.4f, 0.5f })]
    [InlineData(0.405f, false, new[] { 0, 0.2f, 0.4f })]
    [InlineData(0.5f, true, new[] { 0.5f, 0.3f, 0.1f, 0 })]
    public void The_tube_samples_the_drawn_share_of_the_rope_at_steps_of_one_over_the_resolution(
        float length, bool reverse, float[] fills)
    {
        var drawer = Tube(StraightRope(), d => (d.length, d.reverseFill) = (length, reverse));
        Host.Step();

        Assert.Equal(fills, drawer.YFills, (a, b) => MathF.Abs(a - b) < 0.0001f);
        // Reversing flips the fill values, not the points: a fill of 0.3 at length 0.5 belongs to
        // share 0.2, which lies at x = -1.2.
        var along = reverse ? fills.Select(fill => length - fill) : fills;
        Assert.Equal(along.Select(share => -2 + 4 * share), drawer.RopePoints.Select(point => point.x), (a, b) => MathF.Abs(a - b) < 0.0001f);
        Assert.Equal(Vector3.Zero, drawer.holder!.Transform.position);
    }

    [Fact]
    public void The_tube_has_a_ring_for_each_sample_its_side_on_the_first_sub_mesh_and_two_caps_on_the_second()
    {
        var drawer = Tube(StraightRope(), d => d.length = 0.5f);
        Host.Step();

        var mesh = drawer.Mesh!;
        Assert.Equal(2, mesh.SubMeshCount);
        // Half the rope gives four samples, each a ring of six vertices.
        Assert.Equal(4 * 6, mesh.VertexCount);
        // Two triangles for each of six faces in each of the three gaps between rings, 108
        // indices.
        Assert.Equal(2 * 6 * 3 * 3, mesh.GetIndices(0).Length);
        // A fan over a ring of six takes four triangles, so the two caps have 24 indices.
        Assert.Equal(2 * (6 - 2) * 3, mesh.GetIndices(1).Length);

        // The start cap fans from the first ring's first vertex, the end cap from the last ring's.
        Assert.Equal([0, 2, 1], mesh.GetIndices(1)[..3].ToArray());
        // The start cap fills indices 0 to 11, so the end cap begins at 12; its ring, the fourth,
        // begins at vertex 18.
        Assert.Equal([18, 19, 20], mesh.GetIndices(1)[12..15].ToArray());
        var vertices = mesh.GetVertices();
        // The rope runs along x at y = 0 and z = 5, so the distance from that axis is the tube's
        // default radius, 0.05.
        Assert.All(vertices, vertex => Assert.Equal(0.05f, new Vector2(vertex.y, vertex.z - 5).Magnitude, 0.0001f));
    }

    [Fact]
    public void A_tube_of_two_faces_draws_nothing()
    {
        // Two faces enclose no volume; the mesh still exists but is empty.
        var drawer = Tube(StraightRope(), d => d.segFaces = 2);
        Host.Step();
        Assert.Equal(0, drawer.Mesh!.VertexCount);
        Assert.Empty(drawer.Mesh.GetIndices(0).ToArray());
    }

    [Fact]
    public void Index_lists_are_rebuilt_when_faces_and_rings_change_even_if_the_triangle_count_stays()
    {
        // Six faces with one ring pair and four faces with two make 20 triangles alike.
        var rope = StraightRope();
        var drawer = Tube(rope, d => (d.segFaces, d.resolution) = (6, 1));
        Host.Step();
        Assert.Equal(2, drawer.RopePoints.Count);

        (drawer.segFaces, drawer.resolution) = (4, 2);
        Host.Step();
        Assert.Equal(3, drawer.RopePoints.Count);
        var mesh = drawer.Mesh!;
        // Two ring gaps of four faces make 48 side indices, where the earlier shape had 36; a list
        // kept because of the equal total would fail here.
        Assert.Equal(2 * 4 * 2 * 3, mesh.GetIndices(0).Length);
        Assert.All(mesh.GetIndices(0).ToArray(), index => Assert.InRange(index, 0, mesh.VertexCount - 1));
        Assert.Equal(11, mesh.GetIndices(1).ToArray().Max());
    }

    [Fact]
    public void A_rope_with_every_point_at_one_place_draws_a_finite_ring()
    {
        var rope = new SceneNode("Rope").AddComponent<VerletRope>();
        rope.Mode = VerletRope.UpdateMode.Manual;
        rope.CreateRope(5, new Vector3(1, 2, 3));
        var drawer = Tube(rope);
        Host.Step();
        Assert.All(drawer.Mesh!.GetVertices(), vertex => Assert.True(float.IsFinite(vertex.x + vertex.y + vertex.z)));
        // With no direction to follow, the first vertex still stands one radius, 0.05, straight
        // above the shared point.
        Assert.Equal(new Vector3(1, 2.05f, 3), drawer.Mesh.GetVertices()[0]);
    }

    [Fact]
    public void An_end_object_is_sampled_only_when_the_whole_rope_is_drawn_and_it_stands_apart_from_the_end()
    {
        var end = new SceneNode("End").Transform;
        end.position = new Vector3(3, 0, 5);
        // The end object stands one unit past the rope's end at x = 2, but a drawn share of 0.9
        // does not reach that end.
        var drawer = Tube(StraightRope(), d => (d.endPoint, d.length) = (end, 0.9f));
        Host.Step();
        Assert.DoesNotContain(end.position, drawer.RopePoints);

        drawer.length = 1;
        Host.Step();
        // The end object is added as one more sample after the rope's own last point, without
        // replacing it.
        Assert.Equal(end.position, drawer.RopePoints[^1]);
        Assert.Equal(new Vector3(2, 0, 5), drawer.RopePoints[^2]);

        // A gap of 0.004 counts as touching, so the extra sample disappears again.
        end.position = new Vector3(2.004f, 0, 5);
        Host.Step();
        Assert.Equal(new Vector3(2, 0, 5), drawer.RopePoints[^1]);
    }

    [Fact]
    public void The_line_drawer_hands_the_rope_points_to_the_holder_line()
    {
        var rope = StraightRope(points: 4);
        var drawer = new SceneNode("Drawer").AddComponent<VerletRopeLineDrawer>();
        (drawer.rope, drawer.holder) = (rope, new SceneNode("Holder"));
        Host.Step();

        var line = drawer.holder.GetComponent<LineRenderer>()!;
        Assert.Equal(4, line.PositionCount);
        Assert.Equal(rope.GetPositionByIndex(3), line.GetPosition(3));
    }

    [Fact]
    public void A_drawn_tube_covers_the_pixels_along_the_rope_and_no_others()
    {
        // The thick tube covers the middle of the screen, and its side and its caps have different
        // colours, so a red middle shows that the side was drawn with ropeMaterial.
        var drawer = Tube(StraightRope(y: 0, z: 5), d =>
        {
            (d.radius, d.segFaces, d.resolution) = (0.3f, 12, 10);
            d.ropeMaterial = new Material(Shader.Unlit) { Color = Color.Red };
            d.ropeSectionMaterial = new Material(Shader.Unlit) { Color = Color.Green };
        });
        Host.Step(2);
        var picture = Capture();
        Save(picture, "rope-tube");

        var middle = picture.GetPixel(Width / 2, Height / 2);
        Assert.True(middle.r > 0.9f && middle.b < 0.1f, $"the tube's middle is {middle}");
        var above = picture.GetPixel(Width / 2, Height - 5);
        Assert.True(above.b > 0.9f, $"above the tube is {above}");
        _ = drawer;
    }
}
