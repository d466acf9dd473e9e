/*
 * Checks the height-field simulation by its raw cells and by the mesh built from them. Impacts go
 * into a queue with InputImpact and take effect at the next step, which comes from the host's
 * frame or, where the solver is inactive, from a direct call to Step. The cells hold the newest
 * heights at once, while the mesh shows those of the step before. Tests find cells by a row-by-row
 * index of 101 vertices a side, the layout that Cell computes.
 */
using Lumwick.GamePlay;

namespace Tarnel.Tests.GamePlay;

/// <summary>Height-field water of 100 cells a side in a scene, stepped once a frame.</summary>
public sealed class WaterTests : IDisposable
{
    /// <summary>
    /// 100 cells need 101 vertices a side, 10201 in all. The vertex at column x and row z has the
    /// index x + Side * z.
    /// </summary>
    private const int Side = 101;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Five_impacts_before_a_step_apply_four_and_report_them()
    {
        var water = Water();
        var reports = new List<(int Taken, int Vertices)>();
        water.RegistUpdateCallBack((taken, vertices) => reports.Add((taken, vertices)));
        // The centres are at least 30 cells apart, so the push of one cannot show up in the small
        // window searched around another.
        Vector3[] centres = [new(-0.3f, 0, -0.3f), new(0.3f, 0, -0.3f), new(-0.3f, 0, 0.3f), new(0.3f, 0, 0.3f), Vector3.Zero];
        foreach (var centre in centres)
        {
            water.InputImpact(Impact(centre));
        }

        _host.Step();
        Assert.Equal([(4, Side * Side)], reports);
        Assert.All(centres[..4], centre => Assert.True(HeightNear(water, centre) > 0, $"No push near {centre}."));
        // The fifth impact is left out of this step. It is not carried over either, as the next
        // report counts 0 taken.
        Assert.Equal(0, HeightNear(water, centres[4]));

        _host.Step();
        Assert.Equal((0, Side * Side), reports[^1]);
        Assert.True(MeshHeightNear(water, centres[0]) > 0, "The heights of the step before did not reach the mesh.");
        Assert.Empty(_host.Failures);
    }

    [Fact]
    public void A_limit_of_one_takes_every_impact_and_reports_nothing()
    {
        var water = Water();
        // With 1, both impacts of a step still apply and the callback stays silent, unlike the
        // batch of four with its report above.
        water.MaxImpactPerFrame = 1;
        var reported = false;
        water.RegistUpdateCallBack((_, _) => reported = true);
        water.InputImpact(Impact(new Vector3(-0.3f, 0, 0)));
        water.InputImpact(Impact(new Vector3(0.3f, 0, 0)));
        _host.Step();
        Assert.False(reported);
        Assert.True(HeightNear(water, new Vector3(-0.3f, 0, 0)) > 0 && HeightNear(water, new Vector3(0.3f, 0, 0)) > 0);
    }

    [Fact]
    public void A_ring_spreads_outward_in_the_mesh_heights()
    {
        var water = Water();
        water.Emissivity = 1;
        // Half a cell off the middle vertex, so the centre of the push falls between vertices.
        water.InputImpact(Impact(new Vector3(0.005f, 0, 0.005f), radius: 0.03f, power: 1));
        var radii = new List<float>();
        for (var step = 0; step < 40; step++)
        {
            _host.Step();
            // Samples after 10, 20, 30 and 40 steps.
            if (step % 10 == 9)
            {
                radii.Add(RingRadius(water.Filter!.SharedMesh!));
            }
        }

        // The radii may never shrink, and over all samples the ring must grow by more than 0.1,
        // which is 10 cells.
        Assert.True(radii.SequenceEqual(radii.Order()) && radii[^1] > radii[0] + 0.1f, string.Join(", ", radii));
        Assert.Empty(_host.Failures);
    }

    [Fact]
    public void The_interior_of_a_raised_surface_decays_by_the_damping_factor()
    {
        var water = Water();
        // The first step sets the cells up; only then is there a surface to overwrite.
        _host.Step();
        // Iterating by ref writes into the solver's own cells. Equal current and last heights mean
        // a surface at rest, and equal neighbours exert no pull, so damping is the only thing that
        // can change it.
        foreach (ref var cell in water.Core.Sensors)
        {
            (cell.strength, cell.lastStrength) = (1, 1);
        }

        _host.Step();
        var sensors = water.Core.Sensors;
        // 63/64 of the height is left after one step. The cells checked are the middle and one in
        // the last row but one, both inside the edge.
        Assert.Equal(0.984375f, sensors[50 + Side * 50].strength, 6);
        Assert.Equal(0.984375f, sensors[2 + Side * 99].strength, 6);

        // Below the range, the factor is held at 0, which wipes out each height in a single step.
        // Emissivity is held at 1 from above in the same way.
        water.Damping = -2;
        Assert.Equal(0, water.Damping);
        _host.Step();
        Assert.All(water.Core.Sensors.ToArray(), cell => Assert.Equal(0, cell.strength));
        water.Emissivity = 1.5f;
        Assert.Equal(1, water.Emissivity);
    }

    [Fact]
    public void An_impact_on_a_vertex_pushes_its_neighbours_outward_and_keeps_every_height_finite()
    {
        var water = Water();
        water.Emissivity = 1;
        // The centre falls exactly on a vertex, whose offset from it has no length and so no
        // direction. Dividing by that length would give NaN, which would spread to the neighbours
        // step by step.
        water.InputImpact(Impact(Vector3.Zero, radius: 0.05f, power: 1));
        _host.Step(30);

        var mesh = water.Filter!.SharedMesh!;
        Assert.All(mesh.GetVertices(), vertex => Assert.True(float.IsFinite(vertex.y), $"{vertex}"));
        // The sum stands for all three components, as NaN or infinity in one of them makes it
        // non-finite.
        Assert.All(mesh.GetNormals(), normal => Assert.True(float.IsFinite(normal.x + normal.y + normal.z), $"{normal}"));
        Assert.Contains(mesh.GetVertices(), vertex => vertex.y != 0);
    }

    [Fact]
    public void The_push_of_an_impact_points_away_from_its_centre()
    {
        var water = Water(step: false);
        water.Active = false;
        water.InputImpact(Impact(Vector3.Zero, radius: 0.05f, power: 1));
        // Stepped by hand, because the inactive solver does not step with the host; the forces are
        // then read before another step can change them.
        water.Step(0);
        var sensors = water.Core.Sensors;
        // One cell to the right of the middle vertex, so the push must point along x alone.
        var east = sensors[51 + Side * 50];
        Assert.Equal(Vector3.Right, east.force);
        Assert.Equal(0, sensors[50 + Side * 50].force.SqrMagnitude);
    }

    [Theory]
    [InlineData(300, "90601 vertices")]
    [InlineData(50_000, "2500100001 vertices")]
    public void Too_large_a_water_logs_one_error_and_writes_nothing(int size, string needed)
    {
        // The count is (size + 1) squared: 301 * 301 = 90601. For 50000 it exceeds the range of a
        // 32-bit integer, so the message also shows that the count did not overflow.
        var water = Water(size);
        water.InputImpact(Impact(Vector3.Zero));
        _host.Step(5);
        var error = Assert.Single(_host.Failures);
        Assert.Contains("'water'", error.Message);
        Assert.Contains(needed, error.Message);
        Assert.Null(water.Filter!.SharedMesh);
    }

    [Fact]
    public void Stored_vertices_of_another_width_stop_the_water_with_one_error()
    {
        var water = Water(step: false);
        // 50 stored vertices cannot fit a water that needs 10201, the number the error must name.
        water.Core.ApplyData(new StandardVertexAttributes[50], water.Filter!.SharedMesh);
        water.Active = true;
        _host.Step(3);
        Assert.Contains("10201", Assert.Single(_host.Failures).Message);
    }

    [Fact]
    public void A_step_with_impacts_allocates_nothing()
    {
        var water = Water(step: false);
        void Step()
        {
            water.InputImpact(Impact(new Vector3(0.1f, 0, 0.2f)));
            water.InputImpact(Impact(new Vector3(-0.2f, 0, 0.1f)));
            water.Step(0);
        }

        // A first run gets one-time allocations, such as buffers made on first use, out of the way
        // before measuring.
        Step();
        Assert.Equal(0, Allocations.Of(Step));
    }

    [Fact]
    public void Fixed_water_steps_in_the_fixed_tick_and_warns_on_precompute()
    {
        var water = Water();
        water.RefreshMode = UpdateMode.Fixed;
        var steps = 0;
        water.RegistUpdateCallBack((_, _) => steps++);
        // Frames exactly as long as the fixed step give one tick each, hence three calls.
        _host.Step(3, Time.FixedDelta);
        Assert.Equal(3, steps);

        water.PreCompute();
        Assert.Equal("You can use it on playmode", Assert.Single(_host.Log).Message);
    }

    private PWaterSolver Water(int size = 100, bool step = true)
    {
        var node = new SceneNode("water");
        node.AddComponent<MeshRenderer>();
        // Inactive while being set up, since the solver reads its size when activation starts it.
        // With step false it stays inactive as a component and moves only when called.
        node.SetActive(false);
        var water = node.AddComponent<PWaterSolver>();
        (water.Size, water.RefreshMode, water.Active) = (size, UpdateMode.Update, step);
        node.SetActive(true);
        return water;
    }

    private static ImpactInfo Impact(Vector3 centre, float radius = 0.05f, float power = 0.1f) => new(centre, radius, power, new Vector2(4, 0));

    private static float HeightNear(PWaterSolver water, Vector3 point)
    {
        var sensors = water.Core.Sensors;
        var cell = Cell(point);
        var highest = 0f;
        for (var dz = -3; dz <= 3; dz++)
        {
            for (var dx = -3; dx <= 3; dx++)
            {
                // Takes the absolute value, as a push may raise or sink the surface. The window is
                // 7 by 7 cells, so the point must lie at least 3 cells inside the edge, or the
                // index would slip into another row.
                highest = MathF.Max(highest, MathF.Abs(sensors[cell + dx + Side * dz].strength));
            }
        }

        return highest;
    }

    private static float MeshHeightNear(PWaterSolver water, Vector3 point)
    {
        var vertices = water.Filter!.SharedMesh!.GetVertices();
        // The same 7 by 7 window as in HeightNear, read from the mesh.
        return Enumerable.Range(-3, 7).SelectMany(dz => Enumerable.Range(-3, 7).Select(dx => MathF.Abs(vertices[Cell(point) + dx + Side * dz].y))).Max();
    }

    /// <summary>
    /// Maps -0.5 to 0.5 onto columns and rows 0 to 100. For (0.3, 0, -0.3) that is column 80 and
    /// row 20, so 80 + 101 * 20 = 2100.
    /// </summary>
    private static int Cell(Vector3 point) => (int)MathF.Round((point.x + 0.5f) * 100) + Side * (int)MathF.Round((point.z + 0.5f) * 100);

    /// <summary>The distance from the centre at which the heights are largest, along the row through the centre.</summary>
    private static float RingRadius(Mesh mesh)
    {
        var vertices = mesh.GetVertices();
        // Columns 50 to 99 run from the centre to just before the edge, so x is never negative and
        // is itself the distance.
        var row = Enumerable.Range(50, 50).Select(x => vertices[x + Side * 50]).ToArray();
        return row.MaxBy(vertex => MathF.Abs(vertex.y)).x;
    }
}
