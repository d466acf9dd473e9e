/*
 * Checks how a SkinnedMeshRenderer poses its mesh from bones, bind poses, bone weights and blend
 * shapes. Every test but the last starts from AddBar, which builds a red two-sided-outline bar at
 * rest and takes its bones from AddChain. A test then turns bones or sets shape weights, and reads
 * the pose back either as vertices, through BakeMesh, or as pixels, through the stage's Capture,
 * where one unit is one pixel. The bar must be built before any bone turns, as its bind poses are
 * taken from the bones as they stand. A failure logged by the host also fails the test, when the
 * stage is disposed.
 */
namespace Lumwick.Platform.Tests;

public sealed class SkinnedMeshTests : Stage
{
    /// <summary>
    /// Half the bar's width, and also how far its flat face stands in front of the node, at z -4.
    /// </summary>
    private const float Half = 4;
    /// <summary>
    /// With the node at Middle - Segment = 16, the first joint lands on the middle of the screen at
    /// y 32; a bar of two bones ends at 48 and one of three at the upper edge, 64.
    /// </summary>
    private const float Segment = 16;

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_bar_bent_at_its_joint_bakes_to_the_bent_positions(bool useScale, float expectedScale)
    {
        // The node is scaled and turned only after the bind poses were taken. The bones are its
        // children and move along, so the turn of 30 degrees must cancel out of the bake, and the
        // scale of 2 may show only when useScale asks for it.
        var renderer = AddBar(bones: 2);
        renderer.Transform.localScale = Vector3.One * 2;
        renderer.Transform.rotation = Quaternion.Euler(0, 0, 30);
        renderer.Bones[1]!.localRotation = Quaternion.Euler(0, 0, 90);

        var baked = new Mesh();
        renderer.BakeMesh(baked, useScale);

        // The lower ring stays, the joint ring stays, and the upper ring turns left about the joint.
        Vector3[] expected =
        [
            new(-Half, 0, -Half), new(Half, 0, -Half),
            new(-Half, Segment, -Half), new(Half, Segment, -Half),
            new(-Segment, Segment - Half, -Half), new(-Segment, Segment + Half, -Half),
        ];
        // A quarter turn to the left takes (x, y) to (-y, x) about the joint at (0, 16). The upper
        // left vertex (-4, 32) is (-4, 16) from the joint, turns to (-16, -4) and ends at (-16,
        // 12).
        var positions = baked.GetVertices();
        Assert.Equal(expected.Length, positions.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i] * expectedScale, positions[i]) < 1e-3f, $"vertex {i}: {positions[i]}");
        }

        Assert.Equal(renderer.SharedMesh!.GetIndices().ToArray(), baked.GetIndices().ToArray());
    }

    [Fact]
    public void A_bent_bar_draws_the_same_pixels_as_its_baked_mesh()
    {
        var renderer = AddBar(bones: 2);
        renderer.Bones[1]!.localRotation = Quaternion.Euler(0, 0, 90);
        var skinned = Capture();
        // The three points tell a bent bar from a straight one: (32, 20) is in the lower segment,
        // (20, 34) in the upper one turned left, and (32, 44) is covered only while the bar is
        // straight.
        skinned.ShouldShow(Middle, Middle - 12, Color.Red);
        skinned.ShouldShow(Middle - 12, Middle + 2, Color.Red);
        skinned.ShouldShow(Middle, Middle + 12, Color.Black);

        var baked = new Mesh();
        renderer.BakeMesh(baked);
        // The skinned bar must stop drawing, or it would cover for a wrong baked mesh, which
        // stands at the same position with the same material.
        renderer.Enabled = false;
        var plain = Add<MeshRenderer>(Middle, Middle - Segment);
        (plain.Mesh, plain.SharedMaterial) = (baked, renderer.SharedMaterial);
        Assert.Equal(skinned.GetPixels(), Capture().GetPixels());
    }

    [Fact]
    public void A_blend_shape_set_by_name_moves_exactly_its_vertices()
    {
        var renderer = AddBar(bones: 2);
        var mesh = renderer.SharedMesh!;
        // One delta for each vertex; those left at zero must not move. Vertices 4 and 5 are the
        // upper ring.
        var deltas = new Vector3[mesh.VertexCount];
        (deltas[4], deltas[5]) = (new Vector3(2, 0, 0), new Vector3(0, 4, 0));
        mesh.AddBlendShapeFrame("Stretch", 100, deltas);
        renderer.SetBlendShapeWeight(mesh.GetBlendShapeIndex("Stretch"), 50);

        var baked = new Mesh();
        renderer.BakeMesh(baked);
        var (rest, posed) = (mesh.GetVertices(), baked.GetVertices());
        // Weight 50 of a frame at 100 applies half of each delta, so vertex 4 moves by (1, 0, 0)
        // and vertex 5 by (0, 2, 0). No bone is turned, so nothing else shifts them.
        for (var i = 0; i < rest.Length; i++)
        {
            Assert.True(Vector3.Distance(rest[i] + deltas[i] / 2, posed[i]) < 1e-4f, $"vertex {i}: {posed[i]}");
        }

        Assert.Equal(-1, mesh.GetBlendShapeIndex("Missing"));
        Assert.Equal(50, renderer.GetBlendShapeWeight(0));
    }

    [Fact]
    public void A_shape_with_two_frames_passes_through_each_and_between_them()
    {
        var renderer = AddBar(bones: 2);
        var mesh = renderer.SharedMesh!;
        var (first, second) = (new Vector3[mesh.VertexCount], new Vector3[mesh.VertexCount]);
        (first[0], second[0]) = (new Vector3(0, -2, 0), new Vector3(-4, -2, 0));
        mesh.AddBlendShapeFrame("Reach", 50, first);
        mesh.AddBlendShapeFrame("Reach", 100, second);
        // Frames of a shape must come in rising weight, so 80 after 100 is refused.
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShapeFrame("Reach", 80, second));

        var baked = new Mesh();
        // Below the first frame the shape blends from rest: 25 is half of the way to 50, giving
        // (0, -1, 0). Between frames it blends from one to the next: 75 is halfway from (0, -2, 0)
        // to (-4, -2, 0), giving (-2, -2, 0).
        foreach (var (weight, expected) in new[] { (25f, new Vector3(0, -1, 0)), (50f, first[0]), (75f, new Vector3(-2, -2, 0)) })
        {
            renderer.SetBlendShapeWeight(0, weight);
            renderer.BakeMesh(baked);
            Assert.True(Vector3.Distance(mesh.GetVertices()[0] + expected, baked.GetVertices()[0]) < 1e-4f, $"at {weight}");
        }
    }

    [Fact]
    public void A_bone_chain_bent_over_several_frames_moves_its_pixels()
    {
        var renderer = AddBar(bones: 3);
        var (middle, top) = (renderer.Bones[1]!, renderer.Bones[2]!);
        // A point in the top segment of the straight bar, which spans y 48 to 64; the first bend
        // already uncovers it.
        var tip = new Vector2Int(Middle, Middle + 24);
        Capture().ShouldShow(tip.x, tip.y, Color.Red);

        var seenLeft = new List<bool>();
        for (var frame = 0; frame < 3; frame++)
        {
            middle.localRotation *= Quaternion.Euler(0, 0, 20);
            top.localRotation *= Quaternion.Euler(0, 0, 20);
            var picture = Capture();
            // The turns add up, and the top bone inherits the middle one's, so the top segment
            // leans 40, 80 and then 120 degrees. Only at 120 does it hang low enough to cover (12,
            // 36); at 80 it still passes above.
            seenLeft.Add(picture.GetPixel(Middle - 20, Middle + 4).r > 0.5f);
            if (frame == 0)
            {
                picture.ShouldShow(tip.x, tip.y, Color.Black);
            }
        }

        Assert.Equal([false, false, true], seenLeft);
        Assert.True(renderer.IsVisible);
    }

    [Fact]
    public void A_new_skeleton_poses_the_mesh_at_once()
    {
        // Two skeletons built and read alike, each bone turned once, so that nothing but the list tells them apart.
        var renderer = AddBar(bones: 2);
        // The second chain hangs from the same node with the same rest layout, so the mesh's bind
        // poses fit it as well.
        var other = AddChain(renderer, bones: 2);
        Assert.All(other, bone => Assert.True(bone.Version >= 0));
        renderer.Bones[1]!.localRotation = Quaternion.Euler(0, 0, 0);
        other[1].localRotation = Quaternion.Euler(0, 0, 90);
        // This draws the mesh with the first skeleton, so a pose kept from here would show up
        // after the list is replaced.
        Capture().ShouldShow(Middle, Middle + 12, Color.Red);

        renderer.Bones = other;
        var picture = Capture();
        picture.ShouldShow(Middle, Middle + 12, Color.Black);
        picture.ShouldShow(Middle - 12, Middle + 2, Color.Red);
    }

    [Fact]
    public void Its_world_bounds_follow_the_bones()
    {
        var renderer = AddBar(bones: 2);
        // Reading the bounds before the turn makes the later read fail if it returns the earlier
        // result. The straight bar reaches y 48.
        Assert.True(renderer.Bounds.Max.y > Middle - Segment + 2 * Segment - 0.01f);
        renderer.Bones[1]!.localRotation = Quaternion.Euler(0, 0, 90);
        var bounds = renderer.Bounds;
        // The bent upper ring lies at x 16 and y 28 to 36, so the box must shrink at the top as
        // well as grow to the left.
        Assert.True(bounds.Max.y < Middle + Half + 0.01f, $"{bounds}");
        Assert.True(bounds.Min.x < Middle - Segment + 0.01f, $"{bounds}");
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void A_mesh_without_bones_bakes_as_it_is_with_or_without_the_nodes_scale(bool useScale, float expectedScale)
    {
        var renderer = AddBar(bones: 1);
        var mesh = renderer.SharedMesh!;
        // With no bind poses there is nothing to skin by, and the vertices pass through with only
        // the scale, if asked for; the node's turn must not appear.
        mesh.BindPoses = [];
        (renderer.Transform.localScale, renderer.Transform.rotation) = (Vector3.One * 3, Quaternion.Euler(10, 20, 30));
        var baked = new Mesh();
        renderer.BakeMesh(baked, useScale);
        var (rest, posed) = (mesh.GetVertices(), baked.GetVertices());
        for (var i = 0; i < rest.Length; i++)
        {
            Assert.True(Vector3.Distance(rest[i] * expectedScale, posed[i]) < 1e-3f, $"vertex {i}: {posed[i]}");
        }
    }

    [Fact]
    public void A_copied_mesh_keeps_its_bones_and_shapes()
    {
        var mesh = AddBar(bones: 2).SharedMesh!;
        mesh.AddBlendShapeFrame("Stretch", 100, new Vector3[mesh.VertexCount]);
        var copy = mesh.Instantiate();
        Assert.Equal(mesh.BindPoses, copy.BindPoses);
        Assert.Equal(mesh.GetAllBoneWeights(), copy.GetAllBoneWeights());
        Assert.Equal(mesh.GetBonesPerVertex(), copy.GetBonesPerVertex());
        Assert.Equal(("Stretch", 1, 100f), (copy.GetBlendShapeName(0), copy.GetBlendShapeFrameCount(0), copy.GetBlendShapeFrameWeight(0, 0)));
    }

    [Fact]
    public void A_weight_on_a_bone_without_a_bind_pose_leaves_its_vertex_at_rest()
    {
        var renderer = AddBar(bones: 2);
        var mesh = renderer.SharedMesh!;
        var weights = mesh.GetAllBoneWeights();
        // The mesh has bind poses for bones 0 and 1 only, so bone 7 names none.
        weights[^1] = new BoneWeight(1, 7);
        mesh.SetBoneWeights(mesh.GetBonesPerVertex(), weights);
        renderer.Bones[1]!.localRotation = Quaternion.Euler(0, 0, 90);
        var baked = new Mesh();
        renderer.BakeMesh(baked);
        Assert.Equal(mesh.GetVertices()[^1], baked.GetVertices()[^1]);
        // The neighbour in the same ring still follows bone 1, which shows that the turn took
        // effect and only the stray weight was passed over.
        Assert.NotEqual(mesh.GetVertices()[^2], baked.GetVertices()[^2]);
    }

    [Fact]
    public void A_bake_leaves_no_bones_or_shapes_behind_and_never_overwrites_the_mesh_at_rest()
    {
        var renderer = AddBar(bones: 2);
        var mesh = renderer.SharedMesh!;
        mesh.AddBlendShapeFrame("Stretch", 100, new Vector3[mesh.VertexCount]);

        // A mesh that was skinned before, like the renderer's own copy, comes out plain.
        var baked = mesh.Instantiate();
        renderer.BakeMesh(baked);
        Assert.Equal((0, 0, 0), (baked.BindPoses.Length, baked.GetBonesPerVertex().Length, baked.BlendShapeCount));

        // Taken before the refused call, to show that it throws without having touched the mesh.
        var (rest, indices) = (mesh.GetVertices(), mesh.GetIndices().ToArray());
        Assert.Throws<ArgumentException>(() => renderer.BakeMesh(mesh));
        Assert.Equal(rest, mesh.GetVertices());
        Assert.Equal(indices, mesh.GetIndices().ToArray());
        Assert.Equal(1, mesh.BlendShapeCount);
    }

    [Fact]
    public void Weights_that_do_not_add_up_and_shapes_that_do_not_exist_are_refused()
    {
        var mesh = new Mesh();
        mesh.SetVertices([Vector3.Zero, Vector3.One]);
        // Two vertices with one weight each need two weights, but one is given; likewise the shape
        // below has one delta for two vertices.
        Assert.Throws<ArgumentException>(() => mesh.SetBoneWeights([1, 1], [new BoneWeight(1, 0)]));
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShapeFrame("Short", 100, [Vector3.One]));
        var renderer = Add<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        // The mesh has no shapes, so even index 0 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => renderer.SetBlendShapeWeight(0, 1));
    }

    /// <summary>
    /// A bar that stands on the node, in segments of 16 pixels, each ring weighted to the bone at its foot; the bones are a chain
    /// that starts at the node.
    /// </summary>
    private static SkinnedMeshRenderer AddBar(int bones)
    {
        var renderer = Add<SkinnedMeshRenderer>(Middle, Middle - Segment);
        var chain = AddChain(renderer, bones);
        var rings = bones + 1;
        var (positions, indices, weights) = (new List<Vector3>(), new List<int>(), new List<BoneWeight>());
        for (var ring = 0; ring < rings; ring++)
        {
            positions.Add(new Vector3(-Half, ring * Segment, -Half));
            positions.Add(new Vector3(Half, ring * Segment, -Half));
            // The two lowest rings both follow bone 0, and each ring above follows the bone one
            // segment below it: for three bones, rings 0 to 3 take bones 0, 0, 1 and 2. Turning a
            // bone thus leaves the ring at its own joint in place.
            weights.Add(new BoneWeight(1, Math.Max(ring - 1, 0)));
            weights.Add(new BoneWeight(1, Math.Max(ring - 1, 0)));
            if (ring > 0)
            {
                // Each ring adds two vertices, left then right. Ring 1 has bottom 0 and top 2,
                // giving triangles 0, 2, 3 and 0, 3, 1, both clockwise as the camera at z -10 sees
                // them.
                var (bottom, top) = (ring * 2 - 2, ring * 2);
                indices.AddRange([bottom, top, top + 1, bottom, top + 1, bottom + 1]);
            }
        }

        var mesh = new Mesh { Name = "Bar" };
        mesh.SetVertices(positions.ToArray());
        mesh.SetTriangles(indices.ToArray());
        mesh.SetBoneWeights(Enumerable.Repeat((byte)1, positions.Count).ToArray(), weights.ToArray());
        // Each bind pose takes a point from the mesh's space to its bone's space at rest: for bone
        // 1 a shift by (0, -16, 0). A bone that has not moved therefore leaves its vertices where
        // they are.
        mesh.BindPoses = [.. chain.Select(bone => bone.WorldToLocal * renderer.Transform.LocalToWorld)];
        (renderer.SharedMesh, renderer.Bones, renderer.RootBone) = (mesh, chain, chain[0]);
        renderer.SharedMaterial = Unlit(Color.Red);
        return renderer;
    }

    /// <summary>A chain of bones a segment apart that starts at the renderer's node.</summary>
    private static Transform[] AddChain(SkinnedMeshRenderer renderer, int bones)
    {
        var chain = new Transform[bones];
        for (var i = 0; i < bones; i++)
        {
            chain[i] = new SceneNode($"Bone {i}").Transform;
            // Each bone is parented to the one before, so that a turn carries the rest of the
            // chain along. Its position is set after that, as an offset from its parent.
            chain[i].SetParent(i == 0 ? renderer.Transform : chain[i - 1], keepWorldPose: false);
            chain[i].localPosition = i == 0 ? Vector3.Zero : Vector3.Up * Segment;
        }

        return chain;
    }
}
