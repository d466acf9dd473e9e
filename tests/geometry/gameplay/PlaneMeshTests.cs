/*
 * Checks the grid that StandardPlane builds and the mesh made from it. Setting Width changes
 * nothing visible until Create runs, which fills Identity and CurMesh; CreateByData takes ready
 * arrays instead. The tests cover the layout, the size limit and the reuse of stored arrays.
 */
using Lumwick.GamePlay;

namespace Tarnel.Tests.GamePlay;

public sealed class PlaneMeshTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_plane_of_three_vertices_a_side_spans_the_unit_square_with_alternating_diagonals()
    {
        // Width counts vertices a side: 3 gives 9 vertices, 2 x 2 cells, 8 triangles and 24
        // indices.
        var plane = new StandardPlane { Width = 3 };
        plane.Create();
        var grid = plane.Identity;

        Assert.Equal(9, grid.Vertices.Length);
        Assert.All(grid.Vertices, vertex => Assert.Contains(vertex.PosX, new[] { -0.5f, 0, 0.5f }));
        // Vertices run along x first, then z, so index 2 ends the first row and index 3 starts the
        // next.
        Assert.Equal(new Vector3(0.5f, 0, -0.5f), grid.Vertices[2].pos);
        Assert.Equal(new Vector3(-0.5f, 0, 0), grid.Vertices[3].pos);
        Assert.Equal(new Vector2(1, 0), grid.Vertices[2].uv0);
        Assert.Equal(new Color32(0, 0, 1, 1), grid.Vertices[0].tangent);
        Assert.Equal(24, grid.Indices.Length);
        // The first cell is split along 1-3 and the second along 1-5, so neighbouring diagonals
        // mirror each other.
        Assert.Equal([0, 3, 1, 3, 4, 1, 1, 5, 2, 1, 4, 5], grid.Indices[..12].Select(index => (int)index));

        var mesh = plane.CurMesh!;
        Assert.Equal(9, mesh.VertexCount);
        Assert.Equal(grid.Indices.Select(index => (int)index), mesh.GetIndices().ToArray());
        Assert.All(mesh.GetNormals(), normal => Assert.True(Vector3.Distance(Vector3.Up, normal) < 1e-5f, $"{normal}"));
        // The struct size must equal the layout's stride, or vertex data would be read at wrong
        // offsets.
        Assert.Equal(36, System.Runtime.CompilerServices.Unsafe.SizeOf<StandardVertexAttributes>());
        Assert.Equal(36, VertexLayout.Standard.Stride);
    }

    [Fact]
    public void Widths_of_one_or_less_are_ignored_and_too_large_a_grid_keeps_the_old_one()
    {
        var plane = new StandardPlane { Width = 4 };
        plane.Width = 1;
        plane.Width = 0;
        Assert.Equal(4, plane.Width);

        // 255 x 255 is 65,025 and fits; 256 x 256 is 65,536 and is refused, reported through the
        // host, with the old mesh and array kept.
        plane.Width = 255;
        plane.Create();
        var (grid, mesh) = (plane.Identity, plane.CurMesh);
        Assert.Equal(255 * 255, mesh!.VertexCount);
        Assert.Empty(_host.Failures);

        plane.Width = 256;
        plane.Create();
        Assert.Equal("The length must be less than 65535", Assert.Single(_host.Failures).Message);
        Assert.Same(mesh, plane.CurMesh);
        Assert.Same(grid.Vertices, plane.Identity.Vertices);
    }

    [Fact]
    public void Stored_grids_are_taken_as_they_are()
    {
        var source = new PlaneMesh(2);
        source.CreateVertex();
        source.CreateIndex();
        var plane = new StandardPlane();
        plane.CreateByData(3, 3, source.Vertices, source.Indices);
        // The array is taken by reference, so a later change to the source would show in the
        // plane.
        Assert.Same(source.Vertices, plane.Identity.Vertices);
        Assert.Equal(9, plane.CurMesh!.VertexCount);
    }
}
