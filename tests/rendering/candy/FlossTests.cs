/*
 * Tests the loose strands of floss and what makes them: a strand drifts and ages until it is
 * caught, then winds onto a cylinder until its length runs out. Strands built by hand move only
 * when a test calls Tick or Reduce, while those a spawner makes on its interval are driven by
 * advancing the host's clock. The remaining tests cover the areas that choose start positions, the
 * floors in the setters and the batch size for jobs. Dead strands are looked for only after a host
 * step.
 */
using Lumwick.Platform;
using Tarnel.DivorIvori;

namespace Tarnel.Rendering.Tests.Ropes.Candy;

public sealed class FlossTests : IDisposable
{
    private static readonly Vector3 ColliderSize = new(0.8f, 0.5f, 0.8f);

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static DivorIvoriFreeUnit Strand(
        float length = 1, float width = 1, float moveSpeed = 1, float lifeTime = 10, float crossPower = 1, Material? material = null)
    {
        var strand = new SceneNode("Strand").AddComponent<DivorIvoriFreeUnit>();
        strand.Initialize(length, width, moveSpeed, lifeTime, CandyMeshes.Floss(), Color.Red, Color.Blue, crossPower, material, ColliderSize);
        return strand;
    }

    /// <summary>
    /// Equal minimum and maximum leave the random draws one outcome, a strand every second, and a
    /// life of 100 seconds outlasts every test. Colours may be 0 to 3; with 0 the indexes stay at 0
    /// and point into an empty list.
    /// </summary>
    private static DivorIvoriFreeUnitGroup Spawner(int colours = 2)
    {
        var group = new SceneNode("Spawner").AddComponent<DivorIvoriFreeUnitGroup>();
        group.FreeFlossMesh = CandyMeshes.Floss();
        group.Colors.AddRange(new[] { Color.Red, Color.Blue, Color.Green }[..colours]);
        (group.ColorStartIndex, group.ColorEndIndex) = (0, System.Math.Max(colours - 1, 0));
        (group.MinSpawningInterval, group.MaxSpawningInterval) = (1, 1);
        (group.MinLifeTime, group.MaxLifeTime) = (100, 100);
        group.Initialize();
        return group;
    }

    private static List<DivorIvoriFreeUnit> Strands() => Scenes.FindComponents<DivorIvoriFreeUnit>();

    [Fact]
    public void A_new_strand_is_scaled_to_its_size_carries_a_trigger_box_and_a_kinematic_body_and_shades_from_start_to_end()
    {
        var source = CandyMeshes.Floss();
        var strand = new SceneNode("Strand").AddComponent<DivorIvoriFreeUnit>();
        strand.Initialize(2, 0.2f, 1, 3, source, Color.Red, Color.Blue, 10, null, ColliderSize);

        // Width scales x and length scales z, because the floss mesh is one unit wide and runs one
        // unit along z.
        Assert.Equal(new Vector3(0.2f, 1, 2), strand.Transform.localScale);
        var box = strand.GetComponent<BoxCollider>()!;
        // The mesh runs from z = −1 to 0, so the box is centred halfway along it and not on the
        // node's origin.
        Assert.Equal((new Vector3(0, 0, -0.5f), ColliderSize, true), (box.Center, box.Size, box.IsTrigger));
        Assert.True(strand.GetComponent<RigidBody>()!.IsKinematic);
        // The strand recolours and bends its vertices, so it needs its own copy; otherwise every
        // strand sharing the source mesh would change with it.
        Assert.NotSame(source, strand.Mesh);
        Assert.Same(strand.Mesh, strand.GetComponent<MeshRenderer>()!.SharedMesh);
        Assert.Equal((2f, 2f, 0.2f), (strand.InitLength, strand.Length, strand.Width));

        // A logistic step about the middle: nearly the start colour at the root end, half way in the middle, nearly the end.
        var colours = strand.Mesh!.GetColors();
        // The blue share is 1 / (1 + e^(−10 × (t − 0.5))) with t running from 0 to 1 along the
        // strand. Index 10 is the first vertex of row 5 out of rows 0 to 10, so t is 0.5 there.
        Assert.Equal(1 / (1 + MathF.Exp(5)), colours[0].b, 0.001f);
        Assert.Equal(0.5f, colours[10].b, 0.001f);
        Assert.Equal(1 / (1 + MathF.Exp(-5)), colours[^1].b, 0.001f);
        Assert.All(colours, colour => Assert.Equal(1, colour.r + colour.b, 0.0001f));

        // With the same colour at both ends the result is green whatever the blend, even at a
        // power of 0.
        strand.SetColor(Color.Green, Color.Green, 0);
        Assert.All(strand.Mesh.GetColors(), colour => Assert.Equal(Color.Green, colour));
    }

    [Fact]
    public void A_free_strand_drifts_along_its_own_forward_axis_and_dies_when_its_time_is_up()
    {
        var strand = Strand(moveSpeed: 2, lifeTime: 0.5f);
        // A quarter turn about y points the strand's forward axis along +x, so 0.2 seconds at
        // speed 2 must show up as x = 0.4.
        strand.Transform.rotation = Quaternion.Euler(0, 90, 0);

        strand.Tick(0.2f);
        Assert.Equal(0.4f, strand.Transform.position.x, 0.0001f);
        Assert.Equal(0.3f, strand.LifeTime, 0.0001f);
        _host.Step();
        Assert.True(strand.IsAlive());

        strand.Tick(0.3f);
        _host.Step();
        Assert.False(strand.IsAlive());
    }

    [Fact]
    public void A_caught_strand_winds_onto_the_cylinder_and_its_vertices_land_exactly_when_its_length_runs_out()
    {
        var material = new Material(Shader.Unlit);
        var strand = Strand(length: 1, material: material);
        // The cylinder's axis is the vertical line through x = 0, z = −0.5; these are two points
        // on it.
        var (start, end) = (new Vector3(0, -1, -0.5f), new Vector3(0, 1, -0.5f));

        // With no target yet, nothing is wound in and the returned length is 0.
        Assert.Equal(0, strand.Reduce(0.5f, start, end));
        Assert.True(strand.SetTarget(start, end, 0.1f));
        // The first catch wins: the second call is refused, and the vertices later land at radius
        // 0.1, not 0.3.
        Assert.False(strand.SetTarget(start, end, 0.3f));
        Assert.True(strand.HasTarget);

        // Ageing stops once caught.
        strand.Tick(100);
        _host.Step();
        Assert.True(strand.IsAlive());

        Assert.Equal(0.25f, strand.Reduce(0.25f, start, end));
        var flossLength = strand.GetComponent<MeshRenderer>()!.Material;
        // The remaining length is a per-strand value, so the renderer must hold its own material
        // instance and leave the shared one alone.
        Assert.NotSame(material, flossLength);
        Assert.Equal(0.75f, flossLength.GetFloat(DivorIvoriFreeUnit.Constants.FlossLength), 0.0001f);
        // With three quarters still free, at least one vertex must not have reached the cylinder
        // yet.
        Assert.Contains(strand.Mesh!.GetVertices(), vertex => DistanceFromAxis(strand.Transform.TransformPoint(vertex)) > 0.11f);

        // Asked for more than is left, it winds in the rest, returns it and ends.
        Assert.Equal(0.75f, strand.Reduce(5, start, end), 0.0001f);
        Assert.Equal(0, strand.Length);
        Assert.All(strand.Mesh.GetVertices(), vertex =>
        {
            var world = strand.Transform.TransformPoint(vertex);
            Assert.Equal(0.1f, DistanceFromAxis(world), 0.0001f);
            Assert.Equal(0, world.y, 0.0001f);
        });
        _host.Step();
        Assert.False(strand.IsAlive());

        // Adding 0.5 to z moves the axis to the origin; height plays no part.
        static float DistanceFromAxis(Vector3 point) => new Vector2(point.x, point.z + 0.5f).Magnitude;
    }

    [Fact]
    public void Caught_targets_follow_the_cylinder_when_it_moves_between_calls()
    {
        var strand = Strand(length: 1);
        strand.SetTarget(new Vector3(0, -1, -0.5f), new Vector3(0, 1, -0.5f), 0.1f);
        var shift = new Vector3(0.3f, 0, 0);
        // The axis has moved by 0.3 since the catch, so landing points remembered in world space
        // would leave the vertices round the old one.
        strand.Reduce(0.5f, new Vector3(0, -1, -0.5f) + shift, new Vector3(0, 1, -0.5f) + shift);
        strand.Reduce(0.5f, new Vector3(0, -1, -0.5f) + shift, new Vector3(0, 1, -0.5f) + shift);

        // The strand has length and width 1, so its scale is 1 and mesh coordinates can be
        // compared with world ones directly.
        Assert.All(strand.Mesh!.GetVertices(), vertex =>
            Assert.Equal(0.1f, new Vector2(vertex.x - 0.3f, vertex.z + 0.5f).Magnitude, 0.0001f));
    }

    [Fact]
    public void The_spawner_makes_a_strand_each_interval_at_its_area_and_ticks_only_those_it_made_and_only_while_auto_spawning()
    {
        var group = Spawner();
        var area = group.Node.AddComponent<DivorIvoriSpawingBoxArea>();
        area.SpawningAreaSize = new Vector3(2, 0, 0);
        SceneNode? announced = null;
        group.OnCreateUnit += node => announced = node;
        // A strand from a direct call to Create is announced and parented like the others, but the
        // spawner neither ticks it nor clears it.
        var direct = group.Create()!;
        Assert.Same(direct.Node, announced);
        Assert.Same(group.Transform, direct.Transform.Parent);
        Assert.Equal("Free Floss", direct.Node.Name);
        Assert.InRange(direct.Transform.localPosition.x, -1, 1);
        var directStart = direct.Transform.position;

        // Just over one interval, so exactly one strand is due.
        _host.Advance(1.05);
        var spawned = Assert.Single(Strands(), strand => strand != direct);
        Assert.Same(spawned.Node, announced);
        var spawnedAt = spawned.Transform.localPosition;
        _host.Advance(0.5);
        Assert.True(spawned.Transform.localPosition.z > spawnedAt.z + 0.2f);
        Assert.Equal(directStart, direct.Transform.position);

        // Switched off, nothing spawns, moves or ages.
        group.AutoSpawning = false;
        var (held, life) = (spawned.Transform.localPosition, spawned.LifeTime);
        // Three more strands would be due in this time if the switch only stopped movement.
        _host.Advance(3);
        Assert.Equal(2, Strands().Count);
        Assert.Equal((held, life), (spawned.Transform.localPosition, spawned.LifeTime));

        // Disabling clears what it spawned, not what was made directly.
        group.Enabled = false;
        _host.Step();
        Assert.Equal(new[] { direct }, Strands());
    }

    [Fact]
    public void Without_an_area_a_strand_starts_at_the_spawner_origin()
    {
        var group = Spawner();
        // Away from the world origin, so a strand placed at (0, 0, 0) by mistake would be noticed.
        group.Transform.position = new Vector3(3, 2, 1);
        Assert.Equal(new Vector3(3, 2, 1), group.Create()!.Transform.position);
    }

    /// <summary>
    /// The cases are an empty list, an end index one past the last colour, and a start index past
    /// the end of the list.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 0, 2)]
    [InlineData(2, 5, 1)]
    public void Colour_indexes_outside_the_list_make_no_strand_and_log_one_error_naming_the_spawner(int colours, int start, int end)
    {
        var group = Spawner(colours);
        (group.ColorStartIndex, group.ColorEndIndex) = (start, end);

        Assert.Null(group.Create());
        var error = Assert.Single(_host.Failures);
        Assert.Contains("\"Spawner\"", error.Message);
        Assert.Empty(Strands());
        Assert.DoesNotContain(group.Transform.Children.ToArray(), child => child.Node.Name == "Free Floss");

        // Each interval tries again and fails the same way, leaving nothing behind.
        _host.ClearLog();
        _host.Advance(2.05);
        Assert.Equal(2, _host.Failures.Count);
        Assert.Equal(0, group.Transform.ChildCount);
    }

    [Fact]
    public void Setters_clamp_to_their_floors()
    {
        var group = new SceneNode("Spawner").AddComponent<DivorIvoriFreeUnitGroup>();
        (group.MinLength, group.MaxWidth, group.MinMoveSpeed, group.MaxLifeTime) = (-1, 0, -1, -1);
        (group.MaxSpawningInterval, group.ColorStartIndex, group.ColorCrossPower) = (-1, -3, -2);
        group.ColliderSize = new Vector3(-1, 2, 0);
        // Lengths and widths stop at 0.001, so even a plain 0 is raised, while speeds, times,
        // indexes and powers may be 0.
        Assert.Equal((0.001f, 0.001f, 0f, 0f), (group.MinLength, group.MaxWidth, group.MinMoveSpeed, group.MaxLifeTime));
        Assert.Equal((0f, 0, 0f), (group.MaxSpawningInterval, group.ColorStartIndex, group.ColorCrossPower));
        // Each component is clamped by itself, so the valid 2 survives between two raised ones.
        Assert.Equal(new Vector3(0.001f, 2, 0.001f), group.ColliderSize);
    }

    [Fact]
    public void Areas_draw_positions_inside_themselves_and_outline_themselves_for_an_author()
    {
        var box = new SceneNode("Box").AddComponent<DivorIvoriSpawingBoxArea>();
        box.SpawningAreaSize = new Vector3(2, -1, 4);
        // A negative size becomes 0, which makes the box flat and is why each y drawn from it must
        // be exactly 0.
        Assert.Equal(new Vector3(2, 0, 4), box.SpawningAreaSize);
        var sphere = new SceneNode("Sphere").AddComponent<DivorIvoriSpawningSphereArea>();
        (sphere.MinimumRadius, sphere.MaximumRadius, sphere.AxisScale) = (0.5f, 1, new Vector3(1, 2, 1));
        for (var i = 0; i < 200; i++)
        {
            var inBox = box.GetPosition();
            Assert.True(MathF.Abs(inBox.x) <= 1 && inBox.y == 0 && MathF.Abs(inBox.z) <= 2, $"{inBox}");
            var inSphere = sphere.GetPosition();
            // Dividing y by 2 undoes the axis scale, after which the point must lie between the
            // two radii. The bounds are widened by 0.0001 for rounding.
            Assert.InRange(new Vector3(inSphere.x, inSphere.y / 2, inSphere.z).Magnitude, 0.4999f, 1.0001f);
        }

        var lines = new Lines();
        // Gizmo drawing goes through this static property, so a recording list in its place lets
        // the test see the lines without a screen.
        GizmosHelper.Lines = lines;
        box.Transform.position = new Vector3(10, 0, 0);
        box.DrawGizmosSelected();
        // One line for each edge of the box.
        Assert.Equal(12, lines.Drawn.Count);
        Assert.All(lines.Drawn, line => Assert.Equal(Color.Green, line.Color));
        Assert.Contains(lines.Drawn, line => line.From == new Vector3(8, 0, -4) || line.To == new Vector3(8, 0, -4));

        lines.Drawn.Clear();
        sphere.DrawGizmosSelected();
        Assert.All(lines.Drawn.Where(line => line.Color == Color.Red), line => Assert.Equal(0.5f, line.From.Magnitude, 0.001f));
        Assert.All(lines.Drawn.Where(line => line.Color == Color.Green), line => Assert.Equal(1, line.From.Magnitude, 0.001f));
        Assert.Equal(lines.Drawn.Count / 2, lines.Drawn.Count(line => line.Color == Color.Red));
    }

    [Fact]
    public void The_batch_size_of_the_candy_jobs_is_about_a_processors_share_and_at_least_one()
    {
        var processors = DivorIvori.ApplicationInfo.ProcessorCount;
        Assert.True(processors >= 1);
        Assert.Equal(1, JobSystemHelper.GetAutoInternalLoopCount(0));
        // With 8 processors this is (1000 − 8) / 8 + 1 = 125. The formula is repeated here because
        // the processor count depends on the machine; for 0 items it gives 0 / 8 + 1 = 1.
        Assert.Equal(System.Math.Max(1000 - processors, 0) / processors + 1, JobSystemHelper.GetAutoInternalLoopCount(1000));
    }

    private sealed class Lines : IDebugLines
    {
        public List<(Vector3 From, Vector3 To, Color Color)> Drawn { get; } = [];

        public void DrawLine(Vector3 from, Vector3 to, Color color) => Drawn.Add((from, to, color));
    }
}
