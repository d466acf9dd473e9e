/*
 * Checks how mesh records are joined: plainly, with sub-meshes kept apart, with skinning data, and
 * by grouping the sub-meshes of one mesh. The private helpers build small quads with known
 * sub-meshes, blend shapes and bones, so index, bone and shape offsets can be worked out by hand.
 * Records and engine meshes convert into each other implicitly, and several tests convert a result
 * back to Mesh to read the indices it really draws. A headless host lives as long as each test and
 * collects the failures that a combine logs.
 */
using Lumwick.GamePlay;

namespace Tarnel.Tests.GamePlay;

public sealed class MeshCombineTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Two_quads_merge_into_one_sub_mesh_with_the_second_moved_and_renumbered()
    {
        PMeshData[] quads = [MeshRecordTests.Quad(), MeshRecordTests.Quad()];
        var combined = PMeshTool.Combine(quads, [Matrix4x4.Identity, Matrix4x4.Translate(new Vector3(0, 0, 2))]);

        Assert.Equal(8, combined.VertexCount);
        // Vertex 6 is corner 2 of the second quad, (1, 1, 0), moved by its matrix to z = 2; the
        // second quad's indices below are raised by 4.
        Assert.Equal(new Vector3(1, 1, 2), combined.vertices![6]);
        Assert.Equal([0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4], combined.triangles!);
        Assert.Equal(new SubMeshDescriptor(0, 12), Assert.Single(combined.subMeshes!));
        Assert.Null(combined.uv2);
        Assert.All(combined.tangents!, tangent => Assert.Equal(0, tangent.w));
        // No input gives an empty record, not an exception.
        Assert.Equal(default, PMeshTool.Combine([]));
    }

    [Fact]
    public void Plain_combines_merge_sub_meshes_by_position_and_as_sub_combines_keep_them_all()
    {
        PMeshData[] meshes = [WithSubMeshes(2), WithSubMeshes(3)];
        // Sub-meshes at the same position are joined: triangle 0, 1, 2 of the first mesh is
        // followed by that of the second, raised by 4 to 4, 5, 6.
        var merged = PMeshTool.Combine(meshes);
        Assert.Equal(2, merged.SubMeshCount);
        Assert.Equal([0, 1, 2, 4, 5, 6], merged.triangles![..6]);
        Assert.Equal(new SubMeshDescriptor(6, 6), merged.subMeshes![1]);

        // Nothing is joined here, so 2 + 3 sub-meshes give 5, starting 3 indices apart.
        var kept = PMeshTool.CombineAsSub(meshes);
        Assert.Equal(5, kept.SubMeshCount);
        Assert.Equal([0, 3, 6, 9, 12], kept.subMeshes!.Select(descriptor => descriptor.IndexStart));
        Mesh mesh = kept;
        // Sub-mesh 4 is the third one of the second mesh: 2, 3, 0 raised by 4.
        Assert.Equal([6, 7, 4], mesh.GetIndices(4).ToArray());
    }

    [Fact]
    public void As_sub_combines_refuse_more_than_65535_vertices_which_plain_combines_keep()
    {
        // Two of these make 65,536 vertices, one more than the limit. Setting SubMeshCount also
        // creates the descriptor array that the next line fills.
        var big = new PMeshData { vertices = new Vector3[32_768], triangles = [0, 1, 2], SubMeshCount = 1 };
        big.subMeshes![0] = new SubMeshDescriptor(0, 3);
        // The refusal is an empty record plus a logged failure, so callers must check the result,
        // as no exception is thrown.
        Assert.Equal(default, PMeshTool.CombineAsSub([big, big]));
        Assert.Equal("SubMesh vertices count must be lower of 65535", Assert.Single(_host.Failures).Message);

        Mesh whole = PMeshTool.Combine([big, big]);
        Assert.Equal([0, 1, 2, 32_768, 32_769, 32_770], whole.GetIndices().ToArray());
    }

    [Fact]
    public void The_second_texture_set_is_scaled_and_offset_per_mesh()
    {
        var quad = (PMeshData)MeshRecordTests.Quad();
        quad.uv2 = [new(1, 1), new(0, 0), new(0, 0), new(0, 0)];
        // The scale is in x and y, the offset in z and w: (1, 1) * 0.5 + (0.5, 0) = (1, 0.5) for
        // the second quad, whose vertices start at 4. PMeshTool.ST leaves the first quad's
        // coordinate as it was.
        var combined = PMeshTool.Combine([quad, quad], null, uv2: true, st: [PMeshTool.ST, new Vector4(0.5f, 0.5f, 0.5f, 0)]);
        Assert.Equal(new Vector2(1, 1), combined.uv2![0]);
        Assert.Equal(new Vector2(1, 0.5f), combined.uv2[4]);
        Assert.Null(PMeshTool.CombineUV([quad], [4], 8));
    }

    [Fact]
    public void Skinned_combines_keep_every_blend_shape_in_order_and_leave_their_inputs_alone()
    {
        PMeshData[] meshes = [Shaped(2, 0), Shaped(1, 10), Shaped(3, 20)];
        var originals = meshes.Select(mesh => mesh.blendShapeInfoes!.Select(shape => shape.deltaVertices[0]).ToArray()).ToArray();

        // The last argument holds the bone counts of the meshes. Added up, they give the starts 0,
        // 1 and 1 + 2 = 3 that the bone indices below show.
        var combined = PMeshTool.SkinnedCombine(meshes, null, [Matrix4x4.Identity], [1, 2, 3]);
        var shapes = combined.blendShape!;
        Assert.Equal(6, shapes.Length);
        Assert.Equal([0, 1, 10, 20, 21, 22], shapes.Select(shape => shape.weight[0]));
        // Shapes are widened from 4 to all 12 vertices, because a blend shape must cover the whole
        // combined mesh.
        Assert.All(shapes, shape => Assert.Equal(12, shape.deltaVertices[0].Length));
        // Shape 3 is the first of the third mesh, whose vertices start at 8, so it moves vertex 8
        // by its weight of 20 and leaves vertex 0 at rest.
        Assert.Equal(Vector3.One * 20, shapes[3].deltaVertices[0][8]);
        Assert.Equal(Vector3.Zero, shapes[3].deltaVertices[0][0]);

        for (var m = 0; m < meshes.Length; m++)
        {
            Assert.Equal(originals[m], meshes[m].blendShapeInfoes!.Select(shape => shape.deltaVertices[0]));
            Assert.All(meshes[m].blendShapeInfoes!, shape => Assert.Equal(4, shape.deltaVertices[0].Length));
        }

        // With one weight per vertex, each fourth entry is the first vertex of a mesh.
        Assert.Equal([0, 1, 3], combined.mesh.newBoneWeights!.Where((_, i) => i % 4 == 0).Select(weight => weight.BoneIndex));
        Assert.Equal(12, combined.mesh.newBonePerVertex!.Length);
    }

    [Fact]
    public void Skinned_renderers_combine_with_their_bones_and_bind_poses()
    {
        var bones = Enumerable.Range(0, 3).Select(i => new SceneNode($"bone{i}").Transform).ToArray();
        var first = Skinned(Shaped(1, 0), bones[..1], [Matrix4x4.Identity]);
        var second = Skinned(Shaped(1, 5), bones[1..], [Matrix4x4.Identity, Matrix4x4.Translate(Vector3.Up)]);

        var combined = PMeshTool.SkinnedCombine([new PSkinnedMeshEntity(first), new PSkinnedMeshEntity(second)]);
        Assert.Equal(bones, combined.bones);
        Assert.Equal(3, combined.mesh.bindposes!.Length);
        // The second mesh alternates between its bones 0 and 1, which become 1 and 2 behind the
        // first mesh's single bone.
        Assert.Equal([0, 0, 0, 0, 1, 2, 1, 2], combined.mesh.newBoneWeights!.Select(weight => weight.BoneIndex));

        // A combined result can be combined again: 3 + 3 bones, 2 + 2 shapes, and one sub-mesh
        // from each input.
        var asSub = PMeshTool.SkinnedCombineAsSub([combined, combined]);
        Assert.Equal(6, asSub.bones!.Length);
        Assert.Equal(4, asSub.blendShape!.Length);
        Assert.Equal(2, asSub.mesh.SubMeshCount);
    }

    [Fact]
    public void Sub_meshes_merge_by_groups()
    {
        var data = (PMeshData)WithSubMeshes(3);
        // Each inner list names the old sub-meshes that form a new one: 0 and 2 give six indices,
        // and 1 gives the remaining three.
        var merged = PMeshTool.CombineSubmesh(data, false, [[0, 2], [1]]);
        Assert.Equal([0, 1, 2, 2, 3, 0, 1, 2, 3], merged.triangles!);
        Assert.Equal([new SubMeshDescriptor(0, 6), new SubMeshDescriptor(6, 3)], merged.subMeshes);
        // Only the index data is rebuilt; the vertex array is shared, so a change to it shows in
        // both records.
        Assert.Same(data.vertices, merged.vertices);
    }

    [Fact]
    public void Merged_sub_meshes_keep_the_vertices_that_their_base_vertex_names()
    {
        var mesh = new Mesh();
        mesh.SetVertices([.. MeshRecordTests.Quad().GetVertices(), .. MeshRecordTests.Quad(2).GetVertices()]);
        mesh.SetIndexBufferParams(12, IndexFormat.UInt32);
        // Both halves hold the same raw indices; the second reaches vertices 4 to 7 only through
        // the base vertex set below, which a merge has to work into the indices.
        mesh.SetIndexBufferData([0, 1, 2, 2, 3, 0, 0, 1, 2, 2, 3, 0], 0, 0, 12);
        mesh.SubMeshCount = 2;
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, 6));
        mesh.SetSubMesh(1, new SubMeshDescriptor(6, 6) { BaseVertex = 4 });
        PMeshData data = mesh;

        Mesh merged = PMeshTool.CombineSubmesh(data, false, [[1, 0]]);
        // The group lists 1 before 0, so the triangles of sub-mesh 1 come first.
        Assert.Equal([4, 5, 6, 6, 7, 4, 0, 1, 2, 2, 3, 0], merged.GetIndices(0).ToArray());
        Mesh combined = PMeshTool.Combine([data, data]);
        // The second copy's vertices start at 8, and the base vertex adds 4, so raw index 0
        // becomes 12.
        Assert.Equal([4, 5, 6, 6, 7, 4, 12, 13, 14, 14, 15, 12], combined.GetIndices(1).ToArray());
        Mesh kept = PMeshTool.CombineAsSub([data, data]);
        Assert.Equal([12, 13, 14, 14, 15, 12], kept.GetIndices(3).ToArray());
    }

    /// <summary>
    /// Gives a quad the requested number of one-triangle sub-meshes. The table holds three
    /// triangles and the offset wraps at 9, so a fourth sub-mesh would repeat the first triangle.
    /// </summary>
    private static Mesh WithSubMeshes(int count)
    {
        var mesh = MeshRecordTests.Quad();
        mesh.SubMeshCount = count;
        ReadOnlySpan<int> shapes = [0, 1, 2, 1, 2, 3, 2, 3, 0];
        for (var i = 0; i < count; i++)
        {
            mesh.SetTriangles(shapes.Slice(i * 3 % 9, 3), i);
        }

        return mesh;
    }

    /// <summary>A quad with shapes whose first frame moves every vertex by its weight, and one bone weight a vertex.</summary>
    private static PMeshData Shaped(int shapes, int firstWeight)
    {
        var mesh = MeshRecordTests.Quad();
        for (var i = 0; i < shapes; i++)
        {
            var weight = firstWeight + i;
            mesh.AddBlendShapeFrame($"s{i}", weight, [.. Enumerable.Repeat(Vector3.One * weight, 4)]);
        }

        // One weight per vertex, full strength on bone 0, so any other bone index in a result
        // comes from an offset.
        mesh.SetBoneWeights([1, 1, 1, 1], [new(1, 0), new(1, 0), new(1, 0), new(1, 0)]);
        return mesh;
    }

    private static SkinnedMeshRenderer Skinned(PMeshData data, Transform[] bones, Matrix4x4[] bindPoses)
    {
        data.bindposes = bindPoses;
        // Spreads the vertices over the bones in turn: with two bind poses the indices run 0, 1,
        // 0, 1, and every index stays inside the bone list.
        data.newBoneWeights = [.. data.newBoneWeights!.Select((weight, i) => weight with { BoneIndex = i % bindPoses.Length })];
        var renderer = new SceneNode("skinned").AddComponent<SkinnedMeshRenderer>();
        (renderer.SharedMesh, renderer.Bones) = (data, bones);
        return renderer;
    }
}
