/*
 * Checks mesh peeling at two levels: the mesh source that cuts triangles inside a sphere, and the
 * component that turns a row of sphere strokes into a curled strip. Tests of the source build a
 * flat grid, cut it and compare triangle counts and areas worked out by hand. Tests of the
 * component hang a renderer on a node, feed it stroke centres in order and watch its detach event,
 * its peeled share and its current strip. The order of strokes matters, because each one is judged
 * against an earlier position that the component holds.
 */
using Lumwick.Platform;
using Tarnel.Peel;

namespace Tarnel.Rendering.Tests.Ropes.Peel;

public sealed class PeelTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<PeelComponent> _peels = [];
    /// <summary>
    /// The renderer made by the latest call to Peel; a second call in the same test replaces it.
    /// </summary>
    private MeshRenderer? _peeled;

    public void Dispose()
    {
        // Peel components are disposed while the host they were made under still exists, so the
        // host goes last.
        _peels.ForEach(peel => peel.Dispose());
        _host.Dispose();
    }

    /// <summary>A flat grid facing −z, from (0, 0) to (width, height), of square cells of that side.</summary>
    internal static Mesh Grid(float width, float height, float cell)
    {
        // Rounded and not truncated, since a quotient such as 8 / 0.1f may land just under the
        // whole number and would lose a column.
        var (columns, rows) = ((int)MathF.Round(width / cell), (int)MathF.Round(height / cell));
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var y = 0; y <= rows; y++)
        {
            for (var x = 0; x <= columns; x++)
            {
                vertices.Add(new(x * cell, y * cell, 0));
                // Texture coordinates run from 0 to 1 over the whole grid, so a grid of zero
                // columns or rows would divide by zero.
                uvs.Add(new((float)x / columns, (float)y / rows));
            }
        }

        var indices = new List<int>();
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < columns; x++)
            {
                // A row holds columns + 1 vertices. With one column and one row, the corner is 0
                // and the two triangles are 0, 2, 1 and 1, 2, 3, sharing the diagonal from (1, 0)
                // to (0, 1).
                var corner = y * (columns + 1) + x;
                indices.AddRange([corner, corner + columns + 1, corner + 1, corner + 1, corner + columns + 1, corner + columns + 2]);
            }
        }

        var mesh = new Mesh { Name = "Grid" };
        mesh.SetVertices([.. vertices]);
        mesh.SetNormals([.. vertices.Select(_ => new Vector3(0, 0, -1))]);
        mesh.SetUvs([.. uvs]);
        mesh.SetTriangles([.. indices]);
        return mesh;
    }

    /// <summary>
    /// The caller owns the result and disposes it, as it does the arrays that Cull hands out.
    /// </summary>
    private static SourcePeel Source(Mesh mesh)
    {
        var source = new SourcePeel();
        source.Read(mesh);
        return source;
    }

    [Fact]
    public void Without_subdivision_a_touched_triangle_goes_only_when_the_sphere_holds_all_its_corners()
    {
        using var source = Source(Grid(1, 1, 1));
        Assert.Equal(1, source.MeshArea(), 0.0001f);

        // Division 0 means no splitting. The sphere touches the triangle at the origin, but its
        // corners (1, 0) and (0, 1) are 1 away, beyond 0.5, so it stays.
        source.Cull(new Vector3(0, 0, 0), 0.5f, 0, out var none);
        Assert.Equal(0, none.Length);
        none.Dispose();
        // Two triangles of three vertices each: the source does not share the grid's four vertices
        // between triangles.
        Assert.Equal(6, source.VertexCount);

        // Radius 1.2 reaches the three corners at distance 0, 1 and 1, but not (1, 1) at 1.41, so
        // one triangle of area 0.5 goes and the other stays.
        source.Cull(new Vector3(0, 0, 0), 1.2f, 0, out var one);
        Assert.Equal(3, one.Length);
        one.Dispose();
        Assert.Equal(0.5f, source.MeshArea(), 0.0001f);
    }

    [Fact]
    public void A_first_cut_subdivides_and_keeps_the_pieces_outside_and_a_second_removes_pieces_whole_after_the_cut_ones()
    {
        using var source = Source(Grid(1, 1, 1));
        // The diagonal passes 0.71 from the origin, outside 0.6, which is why the far triangle is
        // untouched. The quarter with legs of 0.5 has its corners at 0, 0.5 and 0.5 and fits
        // inside.
        source.Cull(new Vector3(0, 0, 0), 0.6f, 1, out var first);

        // The triangle at the corner is quartered, and the quarter at the corner lies inside; the other is not touched.
        Assert.Equal(3, first.Length);
        Assert.All(first.ToArray(), vertex => Assert.True(vertex.Position.Magnitude < 0.6f));
        first.Dispose();
        // Three quarters and the untouched triangle remain. The lost quarter has an area of 0.5 *
        // 0.5 / 2 = 0.125.
        Assert.Equal(4 * 3, source.VertexCount);
        Assert.Equal(1 - 0.125f, source.MeshArea(), 0.0001f);

        // Across the diagonal: the other triangle is quartered and its quarter at (1, 0) cut, and the quarters touched on this
        // side, already cut once, go whole after it.
        source.Cull(new Vector3(0.75f, 0.25f, 0), 0.4f, 1, out var second);
        var removed = second.ToArray();
        second.Dispose();
        // The first three vertices are the freshly cut quarter (1, 0), (0.5, 0.5), (1, 0.5), each
        // 0.35 from the centre. The point (1, 0.5) lies beyond the diagonal, so it can only come
        // from the far triangle.
        Assert.Contains(removed[..3], vertex => vertex.Position == new Vector3(1, 0.5f, 0));
        Assert.True(removed.Length > 3);
        // Points with x + y up to 1 lie on the near side of the diagonal, where the pieces had
        // been cut before; the small excess allows for rounding.
        Assert.All(removed[3..], vertex => Assert.True(vertex.Position.x + vertex.Position.y <= 1.0001f));

        var mesh = new Mesh();
        source.Apply(mesh);
        Assert.Equal(source.VertexCount, mesh.VertexCount);
        // Indices simply count up, as vertices are not shared between triangles.
        Assert.Equal(Enumerable.Range(0, source.VertexCount), mesh.GetIndices(0).ToArray());
        Assert.All(mesh.GetNormals(), normal => Assert.Equal(new Vector3(0, 0, -1), normal));
    }

    [Fact]
    public void A_mesh_without_texture_coordinates_is_refused_by_name()
    {
        var mesh = new Mesh { Name = "Bare" };
        mesh.SetVertices([Vector3.Zero, Vector3.Right, Vector3.Up]);
        mesh.SetTriangles([0, 1, 2]);
        using var source = new SourcePeel();
        // The mesh's name has to be in the message, so that the one to blame can be found among
        // many.
        Assert.Contains("Bare", Assert.Throws<ArgumentException>(() => source.Read(mesh)).Message);
    }

    private PeelComponent Peel(Mesh mesh, int division = 1, float minSubArea = 0.01f)
    {
        var node = new SceneNode("Peeled");
        _peeled = node.AddComponent<MeshRenderer>();
        _peeled.SharedMesh = mesh;
        var peel = new PeelComponent(node, division, minSubArea);
        _peels.Add(peel);
        return peel;
    }

    /// <summary>
    /// A stroke centred on the grid's own plane, z = 0, with the camera plane lying in it too.
    /// </summary>
    private static PeelComponent.Config At(float x, float y, float radius = 0.2f) => new()
    {
        Center = new Vector3(x, y, 0), Radius = radius, CameraZPlane = new Plane(new Vector3(0, 0, 1), 0),
    };

    [Fact]
    public void Strokes_over_the_whole_surface_peel_it_all()
    {
        var peel = Peel(Grid(1, 1, 0.1f));
        var payload = new PeelComponent.Payload();
        Assert.Equal(0, peel.Precent());
        // Rows are 0.15 apart and the radius is 0.3, so neighbouring strokes overlap; they also
        // start and end outside the grid so that its edges are covered. One payload is carried
        // through all rows, including the jumps back to the left.
        for (var y = -0.1f; y <= 1.1f; y += 0.15f)
        {
            for (var x = -0.2f; x <= 1.2f; x += 0.05f)
            {
                peel.Cull(At(x, y, 0.3f), payload);
            }
        }

        Assert.Equal(1, peel.Precent());
        Assert.True(payload.Valid);
        Assert.Equal(0, _peeled!.SharedMesh!.VertexCount);
    }

    [Fact]
    public void A_strip_is_released_once_its_stroke_passes_the_length_limit_and_stays_in_the_scene_curled_up()
    {
        var peel = Peel(Grid(8, 1, 0.1f));
        var released = new List<MeshRenderer?>();
        peel.OnDetach += released.Add;
        var payload = new PeelComponent.Payload();
        for (var x = 0f; x <= 5.6f; x += 0.1f)
        {
            peel.Cull(At(x, 0.5f), payload);
        }

        // Exactly one release is expected over the 5.6 units, so the rest of the stroke after it
        // must not reach the limit again.
        var strip = Assert.Single(released);
        Assert.NotNull(strip);
        Assert.Equal("Sub Peel", strip.Node.Name);
        Assert.True(strip.IsAlive());
        Assert.Equal(new Vector3(1, 0, 0), payload.Forward);

        // Curled about the strip's x axis: the bend radius, shrinking along the strip, and a little more just ahead of the peeler.
        var vertices = strip.SharedMesh!.GetVertices();
        // Needed because the check on all vertices below would pass on an empty mesh.
        Assert.NotEmpty(vertices);
        Assert.All(vertices, vertex => Assert.True(new Vector2(vertex.y, vertex.z).Magnitude <= 0.22f, $"{vertex}"));
        Assert.Contains(vertices, vertex => new Vector2(vertex.y, vertex.z).Magnitude < 0.05f);
        Assert.NotNull(peel.SubFilter);
    }

    [Fact]
    public void A_turn_of_more_than_the_largest_angle_releases_the_strip()
    {
        // Four units square, so that neither the straight run nor the turn leaves the surface.
        var peel = Peel(Grid(4, 4, 0.1f));
        var released = 0;
        peel.OnDetach += _ => released++;
        var payload = new PeelComponent.Payload();
        for (var x = 1f; x <= 2f; x += 0.1f)
        {
            peel.Cull(At(x, 1), payload);
        }

        Assert.Equal(0, released);
        // A turn of less than 45 degrees from the first direction is tolerated and the strip goes
        // on.
        peel.Cull(At(2.1f, 1.08f), payload);
        Assert.Equal(0, released);

        // Back up and to the left: 135 degrees from the first direction.
        peel.Cull(At(1.9f, 1.3f), payload);
        Assert.Equal(1, released);
    }

    [Fact]
    public void A_strip_that_never_passed_the_smallest_area_is_destroyed_and_reported_as_none()
    {
        // The whole grid has an area of 2, so a smallest area of 100 can never be passed.
        var peel = Peel(Grid(2, 1, 0.1f), minSubArea: 100);
        MeshRenderer? strip = null;
        var released = 0;
        // Counting the calls tells a strip reported as null from an event that was never raised.
        peel.OnDetach += renderer => (strip, released) = (renderer, released + 1);
        peel.Cull(At(0.5f, 0.5f), new());
        peel.Cull(At(0.6f, 0.5f), new());
        // Node and mesh are taken before the detach, so that their end can be checked whatever the
        // component refers to afterwards.
        var (node, mesh) = (peel.SubFilter!.Node, peel.SubFilter.SharedMesh!);
        Assert.Equal(0, mesh.VertexCount);

        peel.Detach();
        // The host is stepped before asking whether node and mesh are alive, giving the
        // destruction a frame to take effect.
        _host.Step();
        Assert.Equal(1, released);
        Assert.Null(strip);
        Assert.False(node.IsAlive());
        Assert.False(mesh.IsAlive());
    }

    [Fact]
    public void Short_and_short_backward_steps_leave_the_previous_position_in_place_and_a_mesh_of_no_area_is_never_peeled()
    {
        var peel = Peel(Grid(2, 1, 0.1f));
        peel.Cull(At(1, 0.5f), new());
        // Measured after the first stroke, so that only the two steps that follow could change it.
        var area = peel.Precent();
        peel.Cull(At(1.0005f, 0.5f), new());
        peel.Cull(At(0.9f, 0.5f), new());
        Assert.Equal(area, peel.Precent());
        // No strip was begun, whereas a forward step of the same 0.1 does begin one in the test of
        // the smallest area.
        Assert.Null(peel.SubFilter);

        var flat = new Mesh();
        // Three vertices at one point make a triangle of area 0. The peeled share must then be 0
        // and not the NaN that dividing zero by zero gives.
        flat.SetVertices([Vector3.One, Vector3.One, Vector3.One]);
        flat.SetNormals([Vector3.Back, Vector3.Back, Vector3.Back]);
        flat.SetUvs([Vector2.Zero, Vector2.Zero, Vector2.Zero]);
        flat.SetTriangles([0, 1, 2]);
        Assert.Equal(0, Peel(flat).Precent());
    }

    [Fact]
    public void A_node_without_a_renderer_cannot_be_peeled()
    {
        var error = Assert.Throws<NullReferenceException>(() => new PeelComponent(new SceneNode("Empty"), 1, 0));
        Assert.Contains("Empty", error.Message);
    }

    /// <summary>
    /// The first case is no turn, with w one float step above 1, where an arc cosine gives NaN. The
    /// others are 90 degrees about y and 120 degrees about (1, 1, 1).
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1.0000001f)]
    [InlineData(0, 0.7071068f, 0, 0.7071068f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f)]
    public void The_power_minus_one_of_a_rotation_is_its_inverse_even_when_w_rounds_past_one(float x, float y, float z, float w)
    {
        var q = new Quaternion(x, y, z, w);
        var inverse = PeelComponent.Pow(q, -1);
        // The sum is finite only if all four components are, so one check covers them.
        Assert.True(float.IsFinite(inverse.x + inverse.y + inverse.z + inverse.w));
        Assert.True(Quaternion.Angle(Quaternion.Inverse(q), inverse) < 0.1f, $"{inverse}");
    }
}
