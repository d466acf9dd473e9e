/*
 * Checks index data, sub-mesh ranges, texture coordinates and mesh ownership mostly through what a
 * mesh reads back, without comparing pixels. Each test builds its vertices with Grid, whose
 * positions follow from the vertex number, so expected bounds and copies can be worked out by
 * hand. The headless host lives as long as one test, and Dispose turns any failure it gathered
 * into a failed test.
 */
namespace Lumwick.Platform.Tests;

/// <summary>Sub-mesh descriptors over one index list, eight texture sets, and a renderer's own copy of its shared mesh.</summary>
public sealed class MeshDataTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // The failures are read before the host goes and asserted after it, so a failing assertion
        // cannot leave the host undisposed.
        var failures = _host.Failures;
        _host.Dispose();
        Assert.Empty(failures);
    }

    [Fact]
    public void Descriptors_cut_the_index_list_into_sub_meshes_with_a_base_vertex()
    {
        var mesh = Grid(6);
        mesh.SetIndexBufferParams(9, IndexFormat.UInt32);
        mesh.SetIndexBufferData([0, 1, 2, 2, 3, 0, 0, 1, 2], 0, 0, 9);
        mesh.SubMeshCount = 2;
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, 6));
        mesh.SetSubMesh(1, new SubMeshDescriptor(6, 3) { BaseVertex = 3 });

        // The list stores 0, 1, 2 for this sub-mesh; reading its indices adds the base vertex 3,
        // while GetIndexList returns the stored values.
        Assert.Equal([3, 4, 5], mesh.GetIndices(1).ToArray());
        var second = mesh.GetSubMesh(1);
        Assert.Equal((6, 3, 3, 3, 3), (second.IndexStart, second.IndexCount, second.BaseVertex, second.FirstVertex, second.VertexCount));
        // Vertices 3, 4 and 5 lie at (3, 1), (4, 0) and (5, 1), hence the centre (4, 0.5) and the
        // size (2, 1).
        Assert.Equal(new Bounds(new Vector3(4, 0.5f, 0), new Vector3(2, 1, 0)), second.Bounds);
        Assert.Equal([0, 1, 2, 2, 3, 0, 0, 1, 2], mesh.GetIndexList());

        // Sub-meshes set on their own lie in the list one after another.
        mesh.SetTriangles([1, 2, 3], 1);
        Assert.Equal([0, 1, 2, 2, 3, 0, 1, 2, 3], mesh.GetIndexList());
        Assert.Equal(6, mesh.GetSubMesh(1).IndexStart);
    }

    [Fact]
    public void Index_lists_refuse_ranges_and_values_that_do_not_fit()
    {
        var mesh = Grid(4);
        mesh.SetIndexBufferParams(3, IndexFormat.UInt16);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetIndexBufferData([0, 1, 2, 3], 0, 0, 4));
        // A 16-bit index reaches 65,535 at most, so 70,000 is refused instead of being cut short.
        Assert.Contains("16-bit", Assert.Throws<ArgumentException>(() => mesh.SetIndexBufferData([0, 70_000, 2], 0, 0, 3)).Message);
        mesh.SetIndexBufferData([0, 1, 2], 0, 0, 3);
        // Start 1 plus count 3 ends at 4, one past the three indices the buffer holds.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetSubMesh(0, new SubMeshDescriptor(1, 3)));
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, 3));
        Assert.Equal([0, 1, 2], mesh.GetIndices().ToArray());
    }

    [Fact]
    public void A_mesh_has_eight_texture_sets()
    {
        var mesh = Grid(2);
        for (var channel = 0; channel < Mesh.UvChannelCount; channel++)
        {
            mesh.SetUvs([new Vector2(channel, 0), new Vector2(0, channel)], channel);
        }

        Assert.All(Enumerable.Range(0, 8), channel => Assert.Equal(new Vector2(0, channel), mesh.GetUvs(channel)[1]));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetUvs(8));
    }

    [Fact]
    public void A_renderer_copies_its_shared_mesh_when_its_own_is_first_read()
    {
        var shared = Grid(4);
        shared.Name = "grid";
        shared.SetTriangles([0, 1, 2]);
        var (first, second) = (Renderer(shared), Renderer(shared));

        var own = first.Mesh!;
        Assert.NotSame(shared, own);
        Assert.Same(own, first.Mesh);
        Assert.Same(own, first.SharedMesh);
        Assert.Equal("grid (Instance)", own.Name);
        Assert.Equal([0, 1, 2], own.GetIndices().ToArray());

        own.SetVertices([Vector3.One, Vector3.One, Vector3.One, Vector3.One]);
        Assert.Equal(Vector3.Zero, shared.GetVertices()[0]);
        Assert.Same(shared, second.SharedMesh);

        // Assigning a mesh replaces the renderer's own copy, so the next read of Mesh must not
        // return the earlier one.
        first.Mesh = shared;
        Assert.Same(shared, first.SharedMesh);
        Assert.NotSame(own, first.Mesh);
    }

    private static MeshRenderer Renderer(Mesh mesh)
    {
        var renderer = new SceneNode("shown").AddComponent<MeshRenderer>();
        renderer.SharedMesh = mesh;
        return renderer;
    }

    /// <summary>Vertices along x, at heights alternating 0 and 1.</summary>
    private static Mesh Grid(int count)
    {
        var mesh = new Mesh();
        mesh.SetVertices([.. Enumerable.Range(0, count).Select(i => new Vector3(i, i % 2, 0))]);
        return mesh;
    }
}
