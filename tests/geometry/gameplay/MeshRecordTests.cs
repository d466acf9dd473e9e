/*
 * Checks that a Mesh survives the conversion to PMeshData and back, and that the entity wrappers
 * read and write meshes through a renderer. The conversion tests assign a source mesh to a record
 * and the record to a second mesh, then compare the two. The entity tests wrap a renderer on a new
 * scene node and go through its shared mesh. xUnit builds a new instance for each test, so each
 * gets its own host, and Dispose fails the test if that host collected failures.
 */
using Lumwick.GamePlay;

namespace Tarnel.Tests.GamePlay;

/// <summary>Mesh records, their conversions and the renderers seen through them.</summary>
public sealed class MeshRecordTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // Read before the host is disposed and asserted after it, so a failing assertion cannot
        // leave the host undisposed.
        var failures = _host.Failures;
        _host.Dispose();
        Assert.Empty(failures);
    }

    [Fact]
    public void A_mesh_beyond_sixteen_bit_indices_survives_the_round_trip_through_a_record()
    {
        // More vertices than a ushort can address (65,536), so the indices must stay 32-bit on
        // both conversions.
        const int count = 70_000;
        var source = new Mesh();
        source.SetVertices([.. Enumerable.Range(0, count).Select(i => new Vector3(i, i % 3, 0))]);
        // A strip of 69,998 overlapping triangles whose highest index is 69,999; any narrowing to
        // 16 bits would change the values compared below.
        var triangles = Enumerable.Range(0, count - 2).SelectMany(i => new[] { i, i + 1, i + 2 }).ToArray();
        source.SetTriangles(triangles);

        PMeshData data = source;
        Mesh back = data;
        Assert.Equal(triangles, back.GetIndices().ToArray());
        Assert.Equal(triangles, new PMeshData(back).triangles);
        Assert.Equal(count, back.GetSubMesh(0).VertexCount);
        // Transfer narrows to ushort by clamping, not by wrapping: 70,000 becomes 65,535, -4
        // becomes 0 and 5 stays.
        Assert.Equal([ushort.MaxValue, 0, 5], PMeshTool.Transfer([70_000, -4, 5]));
        Assert.Equal([ushort.MaxValue, 5], PMeshTool.Transfer([70_000u, 5u]));
    }

    [Fact]
    public void Records_carry_every_attribute_sub_mesh_bone_and_blend_shape()
    {
        var source = Quad();
        source.SetUvs([.. Enumerable.Repeat(new Vector2(0.5f, 0.25f), 4)], 1);
        source.SetTangents([.. Enumerable.Repeat(new Vector4(1, 0, 0, -1), 4)]);
        source.SubMeshCount = 2;
        source.SetTriangles([0, 1, 2], 0);
        source.SetTriangles([2, 3, 0], 1);
        source.BindPoses = [Matrix4x4.Identity, Matrix4x4.Translate(Vector3.Up)];
        // The first array gives the number of weights per vertex and sums to the five entries that
        // follow; the last vertex is split evenly between bones 0 and 1, which match the two bind
        // poses.
        source.SetBoneWeights([1, 1, 1, 2], [new(1, 0), new(1, 0), new(1, 1), new(0.5f, 0), new(0.5f, 1)]);
        source.AddBlendShapeFrame("smile", 100, [Vector3.Up, Vector3.Zero, Vector3.Zero, Vector3.Zero]);

        PMeshData data = source;
        Assert.Equal((4, 4, 4, 4, 2, 1), (data.VertexCount, data.NormalCount, data.UVCount, data.UV2Count, data.TriangleCount, data.BlendShapeCount));
        Assert.Equal(2, data.SubMeshCount);
        Assert.Same(data.uv2, data.GetUV(1));
        // Channel 1 gives uv2, while these other indices fall back to uv1, even 7.
        Assert.All([0, 2, 7], index => Assert.Same(data.uv1, data.GetUV(index)));

        Mesh back = data;
        Assert.Equal([2, 3, 0], back.GetIndices(1).ToArray());
        Assert.Equal(source.GetUvs(1), back.GetUvs(1));
        Assert.Equal(source.GetTangents(), back.GetTangents());
        Assert.Equal(source.BindPoses, back.BindPoses);
        Assert.Equal(source.GetAllBoneWeights(), back.GetAllBoneWeights());
        // The name "smile" is not carried by the record: the shape comes back named by its index,
        // though its deltas and frame weight survive.
        Assert.Equal("0", back.GetBlendShapeName(0));
        var deltas = new Vector3[4];
        back.GetBlendShapeFrameVertices(0, 0, deltas, [], []);
        Assert.Equal(Vector3.Up, deltas[0]);
        Assert.Equal(100, back.GetBlendShapeFrameWeight(0, 0));

        // A null weight array is accepted and gives a mesh without bone weights.
        data.newBoneWeights = null;
        Assert.Empty(((Mesh)data).GetAllBoneWeights());
        // Unlike the record's own GetUV, the static one gives null for channel 8.
        Assert.Null(PMeshTool.GetUV(source, 8));
        Assert.Equal(source.GetUvs(1), PMeshTool.GetUV(source, 1));
    }

    [Fact]
    public void The_sub_mesh_count_never_goes_negative_and_keeps_the_descriptors_that_fit()
    {
        // Seven indices make two whole triangles; the leftover index is not counted.
        var data = new PMeshData { triangles = new int[7] };
        Assert.Equal(2, data.TriangleCount);
        data.SubMeshCount = -3;
        Assert.Equal(0, data.SubMeshCount);
        Assert.Empty(data.subMeshes!);

        data.SubMeshCount = 2;
        // Marks the second descriptor, so the growth from 2 to 4 shows that old entries keep their
        // places and new ones are default.
        data.subMeshes![1] = new SubMeshDescriptor(3, 3);
        data.SubMeshCount = 4;
        Assert.Equal([new SubMeshDescriptor(0, 0), new SubMeshDescriptor(3, 3), default, default], data.subMeshes);
        // Adds up the lengths of the inner arrays and takes null as empty: 2 + 0 + 1.
        Assert.Equal(3, PMeshTool.Count<int>([[1, 2], null, [3]]));
    }

    [Fact]
    public void Entities_compare_materials_in_order_and_write_new_meshes()
    {
        // Both materials use the same shader, so a comparison by shader alone would miss the
        // swapped order.
        var (a, b) = (new Material(Shader.Unlit), new Material(Shader.Unlit));
        var first = new PStaticMeshEntity(Renderer(Quad(), a, b));
        Assert.False(first.SameMaterial(new PStaticMeshEntity(Renderer(Quad(), b, a))));
        Assert.True(first.SameMaterial(new PStaticMeshEntity(Renderer(Quad(), a, b))));
        Assert.True(new PStaticMeshEntity(Renderer(Quad())).SameMaterial(new PStaticMeshEntity(Renderer(Quad()))));

        var before = first.renderer.SharedMesh;
        var data = first.SharedMesh;
        // Edits the record; the assignment below puts it on the renderer as a new Mesh, leaving
        // the earlier instance in place for comparison.
        data.vertices![0] = new Vector3(9, 9, 9);
        first.SharedMesh = data;
        Assert.NotSame(before, first.renderer.SharedMesh);
        Assert.Equal(new Vector3(9, 9, 9), first.renderer.SharedMesh!.GetVertices()[0]);
        Assert.Same(first.Transform, first.renderer.Transform);
    }

    [Fact]
    public void A_skinned_entity_gives_blend_shape_deltas_in_world_orientation()
    {
        var mesh = Quad();
        mesh.AddBlendShapeFrame("lift", 1, [Vector3.Up, Vector3.Up, Vector3.Up, Vector3.Up]);
        var skinned = new SceneNode("body").AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = mesh;
        // A quarter turn about forward takes up (0, 1, 0) to (-1, 0, 0). The position must not
        // enter the delta, which is a direction, and the vertices stay in mesh space.
        skinned.Transform.rotation = Quaternion.AngleAxis(90, Vector3.Forward);
        skinned.Transform.position = new Vector3(5, 0, 0);

        var data = new PSkinnedMeshEntity(skinned).SharedMesh;
        var delta = data.blendShapeInfoes![0].deltaVertices[0][0];
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), delta) < 1e-5f, delta.ToString());
        Assert.Equal(mesh.GetVertices(), data.vertices);
    }

    /// <summary>
    /// Builds a unit square in the xy plane, moved along x, with four vertices and two triangles.
    /// The normals are computed last because they depend on the triangles.
    /// </summary>
    internal static Mesh Quad(float x = 0)
    {
        var mesh = new Mesh();
        mesh.SetVertices([new(x, 0, 0), new(x, 1, 0), new(x + 1, 1, 0), new(x + 1, 0, 0)]);
        mesh.SetUvs([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
        mesh.SetTriangles([0, 1, 2, 2, 3, 0]);
        mesh.RecalculateNormals();
        return mesh;
    }

    private static MeshRenderer Renderer(Mesh mesh, params Material[] materials)
    {
        var renderer = new SceneNode("shown").AddComponent<MeshRenderer>();
        renderer.SharedMesh = mesh;
        // Without materials the renderer keeps what it started with, which the empty comparison
        // above relies on.
        if (materials.Length > 0)
        {
            renderer.SharedMaterials = materials;
        }

        return renderer;
    }
}
