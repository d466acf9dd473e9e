/*
 * Tests how candy fills: a mesh is cut into bands along its height, a shell wraps one such mesh,
 * and a group nests several shells and catches strands. The tests climb those layers, from band
 * arithmetic and vertex alpha, through overflow between shells and the winding in of strands, to
 * the whole group stepped by the host. Every test has its own headless host, which must exist
 * before nodes are made and is disposed afterwards. Destruction is checked only after a host step.
 */
using System.Reflection;
using Lumwick.Platform;
using Tarnel.DivorIvori;

namespace Tarnel.Rendering.Tests.Ropes.Candy;

public sealed class CandyBodyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Hands the mesh back as well, because fills reach its vertices only when a test passes it to
    /// Apply.
    /// </summary>
    private static DivorIvoriSegmentMesh Bands(int segments, out Mesh mesh)
    {
        mesh = CandyMeshes.Shell();
        var bands = new DivorIvoriSegmentMesh();
        bands.Load(mesh, segments);
        return bands;
    }

    /// <summary>Shells built by hand, largest first, each with that many bands and overflowing into the one before it.</summary>
    private static DivorIvoriSegmentUnit[] Shells(int count, int segments)
    {
        var shells = new DivorIvoriSegmentUnit[count];
        for (var i = 0; i < count; i++)
        {
            shells[i] = new SceneNode($"Unit {i}").AddComponent<DivorIvoriSegmentUnit>();
            // Each shell overflows into the one built before it, so the array must be filled from
            // the outermost inward; shell 0 has nowhere to pass its surplus.
            shells[i].Initialize(CandyMeshes.Shell(), segments, 0.01f, i == 0 ? null : shells[i - 1]);
        }

        return shells;
    }

    /// <summary>
    /// The node is inactive while the fields are set, so enabling it builds the shells from these
    /// values. With initialize false it is enabled without building any.
    /// </summary>
    private static DivorIvoriSegmentUnitGroup Candy(int units = 4, bool initialize = true)
    {
        var node = new SceneNode("Candy");
        node.SetActive(false);
        var group = node.AddComponent<DivorIvoriSegmentUnitGroup>();
        (group.UnitCount, group.UnitMesh, group.UnitMaterial) = (units, CandyMeshes.Shell(), new Material(Shader.Unlit));
        group.InitializeOnEnable = initialize;
        node.SetActive(true);
        return group;
    }

    /// <summary>
    /// Both ends belong to the range, so 1 stays 1 instead of wrapping to −1. Outside it, whole
    /// widths are added or taken: 1.5 − 2 = −0.5 and −3.5 + 4 = 0.5. The last case has a width of
    /// zero and must still give 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -1, 1, 0.5f)]
    [InlineData(1, -1, 1, 1)]
    [InlineData(1.5f, -1, 1, -0.5f)]
    [InlineData(-3.5f, -1, 1, 0.5f)]
    [InlineData(7, 2, 2, 2)]
    public void Repeat_leaves_values_inside_the_range_and_wraps_the_others(float value, float min, float max, float expected) =>
        Assert.Equal(expected, DivorIvoriSegmentMesh.Repeat(value, min, max), 0.0001f);

    [Fact]
    public void Loading_makes_one_hidden_record_a_vertex_with_its_height_in_the_band_and_its_distance_from_a_seam()
    {
        using var bands = Bands(4, out var mesh);

        Assert.Equal(4, bands.SegmentsCount);
        Assert.Equal(0.25f, bands.SegmentSize, 0.0001f);
        // The top lies a hair above 1 so that vertices at exactly y = 1 still fall inside the last
        // band instead of starting a fifth.
        Assert.Equal(new Vector2(0, 1.000001f), bands.VerticesRange);
        Assert.Equal(mesh.VertexCount, bands.VertexDatas.Length);
        var vertices = mesh.GetVertices();
        for (var i = 0; i < vertices.Length; i++)
        {
            var record = bands.VertexDatas[i];
            Assert.Equal((vertices[i], 0f), (record.Vertex, record.Alpha));
            Assert.InRange(record.Texcoord0s.x, 0, 1);
            Assert.InRange(record.Texcoord0s.y, 0, 1);
            // One band is 1.000001 / 4 = 0.25000025 high. A vertex at y = 0.3 is about 0.05 into
            // band 1, which gives 0.2.
            Assert.Equal(vertices[i].y % 0.25000025f / 0.25000025f, record.Texcoord0s.x, 0.001f);
        }

        // The mesh now carries the alpha as the fourth number of its positions, beside normals and one set of coordinates.
        Assert.Equal(0, mesh.GetAttribute(VertexSemantic.Position, static value => value.w)[0]);
        Assert.Equal(mesh.VertexCount, mesh.GetUvs().Length);
        Assert.Equal(CandyMeshes.Shell().GetIndices().ToArray(), mesh.GetIndices().ToArray());
        // The expected 2 is the larger of x and z, with y ignored; the straight distance from the
        // axis would be about 2.236.
        Assert.Equal(2, bands.GetRadius(new Vector3(1, 5, 2)), 0.0001f);
        // Heights off either end are clamped to the first and the last band.
        Assert.Equal((0, 3), (bands.GetSegmentIndex(-3), bands.GetSegmentIndex(10)));
        // The height of a band is its middle: (2 + 0.5) × 0.25.
        Assert.Equal(0.625f, bands.GetHeight(2), 0.0001f);
    }

    [Theory]
    [InlineData(0f, 0)] // nothing shown
    [InlineData(0.5f, 1)] // the half from −π to 0: the vertices with x < 0
    [InlineData(1f, 2)] // the whole band
    public void A_band_shows_the_wedge_of_angles_its_fill_has_swept(float fill, int shownHalves)
    {
        using var bands = Bands(4, out var mesh);
        bands.AddSegment(1, fill);
        bands.Apply(mesh, false);

        var vertices = mesh.GetVertices();
        var alphas = mesh.GetAttribute(VertexSemantic.Position, static value => value.w);
        for (var i = 0; i < vertices.Length; i++)
        {
            // The switch binds tighter than the && before it, so a vertex outside band 1 is
            // expected hidden whatever the fill.
            var inBand = bands.GetSegmentIndex(vertices[i].y) == 1;
            var expected = inBand && shownHalves switch
            {
                0 => false,
                1 => MathF.Atan2(vertices[i].x, vertices[i].z) < 0.000001f,
                _ => true,
            };
            Assert.True(expected == (alphas[i] == 1), $"vertex {i} at {vertices[i]}");
        }
    }

    [Fact]
    public void A_band_holds_at_most_one_and_released_data_takes_nothing()
    {
        using var bands = Bands(2, out var mesh);
        // AddSegment returns what did not fit: the band takes 1 of the 1.5 and hands back 0.5.
        Assert.Equal(0.5f, bands.AddSegment(0, 1.5f));
        bands.Apply(mesh, false);
        var shown = mesh.GetAttribute(VertexSemantic.Position, static value => value.w).Count(alpha => alpha == 1);
        Assert.True(shown > 0);
        // Percent is the mean over the bands, here one full and one empty.
        Assert.Equal(0.5f, bands.Percent);

        bands.Release();
        // After Release there are no bands, so the whole amount of 2 comes back and Percent reads
        // 0 rather than dividing by zero.
        Assert.Equal((0, 0f, 2f), (bands.SegmentsCount, bands.Percent, bands.AddSegment(0, 2)));
    }

    /// <summary>
    /// In the first case band 3 takes 1, band 2 below it takes 1, and the remaining 0.5 goes above,
    /// to band 4, which wraps to 0. In the last, bands 1, 0 and 2 fill in that order and band 3
    /// gets the 0.25 left over.
    /// </summary>
    [Theory]
    [InlineData(3, 2.5f, new[] { 0.5f, 0, 1, 1 })] // below first, then above, wrapping from the last band to the first
    [InlineData(0, 1.5f, new[] { 1, 0, 0, 0.5f })] // below the first band is the last
    [InlineData(1, 3.25f, new[] { 1, 1, 1, 0.25f })]
    public void Fill_spreads_from_its_band_alternately_below_and_above(int band, float amount, float[] expected)
    {
        var shell = Shells(1, 4)[0];
        shell.AddSegment(band, amount);
        Assert.Equal(expected, shell.SegmentMesh!.Segments.ToArray());
    }

    [Fact]
    public void Overflow_moves_outward_shell_by_shell_and_the_outermost_full_shell_drops_the_rest()
    {
        var shells = Shells(3, 2);
        // A shell of two bands holds 2, so the innermost keeps 2 of the 3 and the next gets 1,
        // half of its room.
        shells[2].AddSegment(0, 3);
        Assert.Equal(new[] { 0, 0.5f, 1 }, shells.Select(shell => shell.SegmentMesh!.Percent));

        // Only 3 of these 10 still fit, 1 in the middle shell and 2 in the outermost; the other 7
        // vanish without an error.
        shells[2].AddSegment(1, 10);
        Assert.All(shells, shell => Assert.Equal(1, shell.SegmentMesh!.Percent));
    }

    /// <summary>
    /// With ten bands the end bands 0 and 9 are replaced by their neighbours 1 and 8, while a
    /// height of 0.55 keeps its own band 5.
    /// </summary>
    [Theory]
    [InlineData(1, 0.9f, 0)]
    [InlineData(2, 0.1f, 1)] // with two bands the clamps cross: band 0 feeds band 1 ...
    [InlineData(2, 0.9f, 0)] // ... and band 1 feeds band 0
    [InlineData(10, 0.05f, 1)]
    [InlineData(10, 0.55f, 5)]
    [InlineData(10, 0.95f, 8)]
    public void A_strand_feeds_the_band_at_its_height_kept_off_the_first_and_the_last(int segments, float height, int band)
    {
        var shell = Shells(1, segments)[0];
        var strand = new SceneNode("Strand").AddComponent<DivorIvoriFreeUnit>();
        strand.Initialize(1, 0.1f, 0, 10, CandyMeshes.Floss(), Color.White, Color.White, 1, null, Vector3.One);
        strand.Transform.position = new Vector3(0.4f, height, 0);
        shell.BindFreeUnit(strand);

        // At 360 degrees a second, one second winds in the whole strand, and the last argument
        // makes a whole strand worth one band.
        shell.GameUpdate(1, 360, 1);
        Assert.Equal(1, shell.SegmentMesh!.Segments[band], 0.0001f);
        // Percent times the band count is the total fill, so this shows that nothing leaked into
        // another band.
        Assert.Equal(0, shell.SegmentMesh.Percent * segments - 1, 0.0001f);
    }

    [Fact]
    public void A_strand_touching_a_shell_twice_is_caught_once_and_announced_both_times()
    {
        var shell = Shells(1, 10)[0];
        var strand = new SceneNode("Strand").AddComponent<DivorIvoriFreeUnit>();
        strand.Initialize(1, 0.1f, 0, 10, CandyMeshes.Floss(), Color.White, Color.White, 1, null, Vector3.One);
        var announced = new List<SceneNode>();
        shell.OnBindFreeUnit += announced.Add;

        shell.BindFreeUnit(strand);
        shell.BindFreeUnit(strand);
        Assert.Equal(new[] { strand.Node, strand.Node }, announced);
        Assert.Equal(1, shell.BindedCount);
        // The box is switched off once the strand is caught.
        Assert.False(strand.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void Winding_takes_360_over_the_angle_speed_seconds_and_a_whole_strand_gives_its_share_of_bands()
    {
        var shell = Shells(1, 10)[0];
        var strand = new SceneNode("Strand").AddComponent<DivorIvoriFreeUnit>();
        strand.Initialize(1, 0.1f, 0, 10, CandyMeshes.Floss(), Color.White, Color.White, 1, null, Vector3.One);
        strand.Transform.position = new Vector3(0.4f, 0.5f, 0);
        shell.BindFreeUnit(strand);

        // A full wind takes 360 / 90 = 4 seconds. After 3, a quarter of the strand is left and 3/4
        // of its 5 bands, 3.75 out of 10, are filled.
        for (var second = 0; second < 3; second++)
            shell.GameUpdate(1, 90, 5);

        Assert.Equal(0.25f, strand.Length, 0.0001f);
        Assert.Equal(0.375f, shell.Percent, 0.0001f);
        shell.GameUpdate(1, 90, 5);
        Assert.Equal(0.5f, shell.Percent, 0.0001f);
        _host.Step();
        Assert.False(strand.IsAlive());

        // The dead strand drops out of the list on the next walk.
        shell.GameUpdate(1, 90, 5);
        Assert.Equal(0, shell.BindedCount);
    }

    [Fact]
    public void Loop_calls_the_function_on_the_items_that_pass_and_removes_the_others_in_order()
    {
        List<int> items = [1, 2, 3, 4, 5, 6];
        var seen = new List<int>();
        // The list is changed in place while it is walked, so removing 3 must not make the walk
        // skip 4.
        DivorIvoriSegmentUnit.Loop(items, seen.Add, static item => item % 3 != 0);
        Assert.Equal([1, 2, 4, 5], seen);
        Assert.Equal([1, 2, 4, 5], items);
    }

    [Fact]
    public void A_candy_builds_its_shells_largest_first_with_rising_queues_and_a_catching_volume_of_the_smallest_scale()
    {
        var group = Candy();

        Assert.Equal(new[] { "Unit 0", "Unit 1", "Unit 2", "Unit 3" }, group.Units.Select(unit => unit.Node.Name));
        // The scale falls from 1 towards 0.5 in steps of (1 − 0.5) / 4 = 0.125. No shell reaches
        // 0.5 itself; that scale belongs to the catching volume while no shell is full.
        Assert.Equal(new[] { 1, 0.875f, 0.75f, 0.625f }, group.Units.Select(unit => unit.Transform.localScale.x));
        Assert.All(group.Units, unit => Assert.Equal(1, unit.Transform.localScale.y));
        // Lower queues draw first, so the shells are drawn from the innermost outward. This needs
        // a separate material for each shell, as the next check asks.
        Assert.Equal(new[] { 3004, 3003, 3002, 3001 }, group.Units.Select(unit => unit.Renderer!.SharedMaterial.RenderQueue));
        Assert.Equal(4, group.Units.Select(unit => unit.Renderer!.SharedMaterial).Distinct().Count());
        Assert.Equal("Collider", group.Collider!.Node.Name);
        Assert.Same(group.UnitMesh, group.Collider.Mesh);
        Assert.Equal(new Vector3(0.5f, 1, 0.5f), group.Collider.Transform.localScale);
        Assert.Equal(0, group.Percent);

        // A second build replaces the first rather than nesting a second candy inside it.
        var first = group.Units.ToArray();
        group.Initialize();
        _host.Step();
        Assert.Equal(4, group.Units.Count);
        Assert.All(first, unit => Assert.False(unit.IsAlive()));
        Assert.Equal(4, group.Node.GetComponentsBelow<DivorIvoriSegmentUnit>().Count);
    }

    [Fact]
    public void Shells_are_told_their_material_values_every_frame()
    {
        var group = Candy(units: 1);
        (group.UVRange, group.StartColor, group.EndColor, group.ColorCrossPower) = (new(0, 2, 0, 1), Color.Red, Color.Blue, 3);
        // The values were changed after the shells were built, so only the per-frame update can
        // have carried them to the material.
        _host.Step();

        var material = group.Units[0].Renderer!.SharedMaterial;
        Assert.Equal(new Vector4(0, 2, 0, 1), material.GetVector(DivorIvoriSegmentUnit.Constants.UVRange));
        Assert.Equal(Color.Red, material.GetColor(DivorIvoriSegmentUnit.Constants.StartColor));
        Assert.Equal(Color.Blue, material.GetColor(DivorIvoriSegmentUnit.Constants.EndColor));
        var parameters = material.GetVector(DivorIvoriSegmentUnit.Constants.Params0);
        Assert.Equal((0, 3, 0), (parameters.x, parameters.z, parameters.w));
        // The first two numbers are the height range of the mesh, with the same raised top as the
        // bands use.
        Assert.Equal(1.000001f, parameters.y, 0.0000001f);
    }

    [Fact]
    public void Full_shells_beyond_the_display_count_are_hidden_counting_from_the_outside()
    {
        var group = Candy(units: 3);
        group.MaxDisplayUnitCount = 1;
        // An amount of 20 fills two shells of ten bands exactly. Unit 1 is then the outermost full
        // shell and takes the only display place, unit 2 is hidden behind it, and unit 0 stays
        // visible because it isn't full.
        group.Units[2].AddSegment(0, 20);
        _host.Step();

        Assert.Equal(new[] { false, true, true }, group.Units.Select(unit => unit.IsCompleted));
        Assert.Equal(new[] { true, true, false }, group.Units.Select(unit => unit.Renderer!.Enabled));
        Assert.Equal(2 / 3f, group.Percent, 0.0001f);
    }

    [Fact]
    public void Without_shells_a_candy_reads_empty_and_a_strand_entering_it_is_left_alone()
    {
        var group = Candy(initialize: false);
        var strand = new SceneNode("Strand").AddComponent<DivorIvoriFreeUnit>();
        strand.Initialize(1, 0.2f, 1, 10, CandyMeshes.Floss(), Color.White, Color.White, 1, null, new Vector3(0.8f, 0.5f, 0.8f));
        strand.Transform.position = new Vector3(0, 0.5f, 0.3f);
        // Building normally gives the collider its mesh. That step was skipped, so the test
        // supplies the mesh to let the strand meet a volume that has no shells behind it.
        group.Collider!.Mesh = group.UnitMesh;

        _host.Advance(1.5);
        Assert.Equal(0, group.Percent);
        Assert.False(strand.HasTarget);
        Assert.Empty(_host.Failures);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("m_UnitCount")] // a scene sets fields without their setters' floors
    [InlineData("m_Segments")]
    public void A_candy_without_a_unit_mesh_or_with_no_shells_or_bands_logs_an_error_and_builds_nothing(string? zeroed)
    {
        var node = new SceneNode("Bare candy");
        node.SetActive(false);
        var group = node.AddComponent<DivorIvoriSegmentUnitGroup>();
        group.UnitMesh = zeroed is null ? null : CandyMeshes.Shell();
        if (zeroed is not null)
            typeof(DivorIvoriSegmentUnitGroup).GetField(zeroed, BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(group, 0);
        node.SetActive(true);

        Assert.Empty(group.Units);
        Assert.Contains(_host.Failures, entry => entry.Message.Contains("\"Bare candy\""));
    }

    [Fact]
    public void The_catching_volume_grows_with_the_largest_full_shell_and_catches_at_its_new_size()
    {
        var group = Candy(units: 2);
        (group.MinUnitScale, group.MaxUnitScale) = (0.4f, 1);
        // Activation has already built shells at the default scales, so the new limits need a
        // second build. Unit 1 then has scale 1 − 0.6 / 2 = 0.7.
        group.Initialize();
        group.Units[1].AddSegment(0, 10);
        _host.Step();
        Assert.True(group.Units[1].IsCompleted);
        Assert.Equal(new Vector3(0.7f, 1, 0.7f), group.Collider!.Transform.localScale);

        // This strand's box, half a unit deep, reaches 0.3 from the axis only: inside the grown shell, outside the smallest.
        var strand = new SceneNode("Strand").AddComponent<DivorIvoriFreeUnit>();
        strand.Initialize(0.2f, 0.2f, 0, 10, CandyMeshes.Floss(), Color.White, Color.White, 1, null, Vector3.One);
        // The box is 0.2 wide about x = 0.4, so it starts at x = 0.3. The grown volume has radius
        // 0.5 × 0.7 = 0.35 and reaches it, while the smallest, 0.5 × 0.4 = 0.2, would not.
        strand.Transform.position = new Vector3(0.4f, 0.5f, 0.1f);
        _host.Step(3);
        Assert.True(strand.HasTarget);
        // The strand goes to the largest full shell although that one has no room; whatever it
        // yields overflows outward.
        Assert.Equal(1, group.Units[1].BindedCount);
    }

    [Fact]
    public void A_cleared_candy_takes_the_strands_it_was_winding_in_with_it()
    {
        var group = Candy(units: 1);
        var strand = new SceneNode("Strand").AddComponent<DivorIvoriFreeUnit>();
        strand.Initialize(1, 0.1f, 0, 10, CandyMeshes.Floss(), Color.White, Color.White, 1, null, Vector3.One);
        group.Units[0].BindFreeUnit(strand);
        Assert.True(strand.HasTarget);

        group.Clear();
        _host.Step();

        Assert.False(strand.IsAlive());
    }
}
