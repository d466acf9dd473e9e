namespace Lumwick.Platform.Tests;

public sealed class StrokeTests : Stage
{
    private const int PointCount = 20;

    [Fact]
    public void A_line_of_twenty_points_tapers_along_its_width_curve()
    {
        var line = AddLine(Color.Green);
        line.WidthCurve = KeyframeCurve.Linear(0, 1, 1, 0.125f);
        line.WidthMultiplier = 16;
        var picture = Capture();

        // Eight pixels above the middle at the start, one at the end.
        foreach (var (x, y, covered) in new[]
                 {
                     (8, Middle + 6, true), (8, Middle - 6, true), (8, Middle + 10, false),
                     (Middle, Middle + 3, true), (Middle, Middle + 6, false),
                     (55, Middle, true), (55, Middle + 3, false), (60, Middle, false),
                 })
        {
            picture.ShouldShow(x, y, covered ? Color.Green : Color.Black);
        }
    }

    [Theory]
    [InlineData(0, 0, 2 * PointCount)]
    [InlineData(2, 0, 2 * PointCount + (PointCount - 2) * 5)]
    [InlineData(2, 3, 2 * PointCount + (PointCount - 2) * 5 + 2 * 6)]
    public void A_baked_line_has_two_vertices_a_point_and_more_for_round_corners_and_caps(int corners, int caps, int vertices)
    {
        var line = AddLine(Color.Green);
        (line.CornerVertices, line.CapVertices) = (corners, caps);
        var mesh = new Mesh();
        line.BakeMesh(mesh, Camera);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.True(mesh.GetIndices().Length > 0);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(4, true)]
    public void Round_caps_reach_beyond_the_last_point(int caps, bool beyond)
    {
        var line = AddLine(Color.Green);
        (line.WidthMultiplier, line.CapVertices) = (10, caps);
        Capture().ShouldShow(60, Middle, beyond ? Color.Green : Color.Black);
    }

    [Fact]
    public void A_sharp_turn_gets_a_round_corner_on_its_outer_side()
    {
        var line = Add<LineRenderer>();
        line.SetPositions([new Vector3(8, 20), new Vector3(40, 20), new Vector3(40, 56)]);
        line.WidthMultiplier = 12;
        line.SharedMaterial = Unlit(Color.Green);
        var corner = new Vector2Int(41, 14);
        Capture().ShouldShow(corner.x, corner.y, Color.Black);
        line.CornerVertices = 4;
        Capture().ShouldShow(corner.x, corner.y, Color.Green);
    }

    /// <summary>A line that goes straight back the way it came turns round in half a circle beyond the turn, not cut square.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_line_that_turns_straight_back_gets_a_round_end_where_it_turns(int way)
    {
        var line = Add<LineRenderer>();
        var (start, turn) = (32 - 24 * way, 32 + 8 * way);
        line.SetPositions([new Vector3(start, 20), new Vector3(turn, 20), new Vector3(32, 20)]);
        line.WidthMultiplier = 12;
        line.SharedMaterial = Unlit(Color.Green);
        var beyond = turn + 4 * way;
        Capture().ShouldShow(beyond, 20, Color.Black);
        line.CornerVertices = 4;
        var picture = Capture();
        picture.ShouldShow(beyond, 20, Color.Green);
        picture.ShouldShow(turn + 7 * way, 20, Color.Black);
    }

    /// <summary>A line that turns sharply back keeps its full width up to the turn on both sides, whether or not it is drawn round.</summary>
    [Theory]
    [InlineData(179, 0)]
    [InlineData(179, 4)]
    [InlineData(170, 4)]
    public void A_line_that_turns_sharply_back_keeps_its_width_up_to_the_turn(float degrees, int corners)
    {
        var line = Add<LineRenderer>();
        var back = MathF.PI - degrees * MathF.PI / 180;
        var turn = new Vector3(40, 32);
        line.SetPositions([new Vector3(8, 32), turn, turn + new Vector3(-MathF.Cos(back), MathF.Sin(back)) * 24]);
        (line.WidthMultiplier, line.CornerVertices) = (12, corners);
        line.SharedMaterial = Unlit(Color.Green);
        var picture = Capture();
        foreach (var (x, y) in new[] { (37, 28), (37, 36), (34, 27), (34, 37) })
        {
            picture.ShouldShow(x, y, Color.Green);
        }
    }

    /// <summary>
    /// A width curve whose slopes swell it between its keys draws the band wider than any key: its box holds that band, so a
    /// line lying just off the screen whose swell reaches onto it is drawn.
    /// </summary>
    [Fact]
    public void A_line_whose_width_swells_between_its_keys_is_drawn_where_the_swell_reaches_the_screen()
    {
        var line = AddLine(Color.Green);
        var points = new Vector3[PointCount];
        line.GetPositions(points);
        for (var i = 0; i < points.Length; i++)
        {
            points[i].y = -3;
        }

        line.SetPositions(points);
        // 1 at both ends and 3 halfway, 12 pixels wide there.
        line.WidthCurve = new KeyframeCurve(new Keyframe(0, 1, 0, 8), new Keyframe(1, 1, -8, 0));
        line.WidthMultiplier = 4;
        var mesh = new Mesh();
        line.BakeMesh(mesh, Camera);
        Assert.True(line.Bounds.Contains(mesh.Bounds.Min) && line.Bounds.Contains(mesh.Bounds.Max), $"{line.Bounds} {mesh.Bounds}");
        Capture().ShouldShow(Middle, 1, Color.Green);
    }

    [Fact]
    public void A_line_in_local_space_moves_with_its_node_and_bakes_in_either_space()
    {
        var line = AddLine(Color.Green);
        line.UseWorldSpace = false;
        line.SetPositions([new Vector3(-8, 0), new Vector3(8, 0)]);
        line.Transform.position = new Vector3(Middle, 10);
        line.WidthMultiplier = 4;
        var picture = Capture();
        picture.ShouldShow(Middle, 10, Color.Green);
        picture.ShouldShow(Middle, Middle, Color.Black);

        var mesh = new Mesh();
        line.BakeMesh(mesh, Camera, useTransform: true);
        Assert.Equal(-8, mesh.Bounds.Min.x, 2);
        line.BakeMesh(mesh, Camera);
        Assert.Equal(Middle - 8, mesh.Bounds.Min.x, 2);
    }

    [Fact]
    public void A_copied_line_keeps_its_points_and_look()
    {
        var line = AddLine(Color.Green);
        (line.WidthMultiplier, line.CapVertices, line.SortingOrder) = (6, 3, 2);
        line.PositionCount = 3;
        line.SetPosition(2, new Vector3(60, 60));
        line.Enabled = false;

        var copy = line.Node.Instantiate().GetComponent<LineRenderer>()!;
        (copy.Enabled, copy.SharedMaterial) = (true, Unlit(Color.Green));
        Assert.Equal((3, 6f, 3, 2), (copy.PositionCount, copy.WidthMultiplier, copy.CapVertices, copy.SortingOrder));
        Assert.Equal(new Vector3(60, 60), copy.GetPosition(2));
        Capture().ShouldShow(10, Middle, Color.Green);
        Assert.Throws<ArgumentOutOfRangeException>(() => copy.GetPosition(3));
    }

    [Fact]
    public void A_trail_covers_the_way_its_node_came_until_its_time_runs_out()
    {
        var trail = Add<TrailRenderer>(8, Middle);
        (trail.Time, trail.WidthMultiplier, trail.SharedMaterial) = (1, 6, Unlit(Color.Green));
        for (var x = 8; x <= 48; x += 4)
        {
            trail.Transform.position = new Vector3(x, Middle);
            Host.Step();
        }

        var picture = Capture();
        foreach (var x in (int[])[10, 20, 30, 46])
        {
            picture.ShouldShow(x, Middle, Color.Green);
        }

        picture.ShouldShow(54, Middle, Color.Black);
        picture.ShouldShow(20, Middle + 5, Color.Black);

        Host.Advance(1.5);
        Assert.True(trail.PositionCount <= 2);
        Capture().ShouldShow(30, Middle, Color.Black);
    }

    [Fact]
    public void A_cleared_trail_starts_again_at_its_node_and_keeps_its_time()
    {
        var trail = Add<TrailRenderer>(8, Middle);
        (trail.WidthMultiplier, trail.SharedMaterial) = (6, Unlit(Color.Green));
        trail.Time = 2;
        Host.Step();
        trail.Transform.position = new Vector3(40, Middle);
        Host.Step();
        Capture().ShouldShow(20, Middle, Color.Green);

        trail.Clear();
        Host.Step();
        trail.Transform.position = new Vector3(56, Middle);
        var picture = Capture();
        picture.ShouldShow(20, Middle, Color.Black);
        picture.ShouldShow(50, Middle, Color.Green);
        Assert.Equal(2, trail.Time);
    }

    [Fact]
    public void A_trail_tapers_from_its_node_back()
    {
        var trail = Add<TrailRenderer>(8, Middle);
        (trail.StartWidth, trail.EndWidth, trail.SharedMaterial) = (16, 0, Unlit(Color.Green));
        Host.Step();
        trail.Transform.position = new Vector3(56, Middle);
        var picture = Capture();
        picture.ShouldShow(52, Middle + 6, Color.Green);
        picture.ShouldShow(12, Middle + 6, Color.Black);
    }

    /// <summary>Twenty points across the screen through its middle, in world space.</summary>
    /// <summary>
    /// A band is built again only once its points, its style or its camera change; the picture follows every such change, also
    /// one to the last points alone, which leaves those before them as they are.
    /// </summary>
    [Fact]
    public void A_band_is_built_again_only_once_its_points_or_style_change_and_the_picture_follows_them()
    {
        var line = AddLine(Color.Green);
        line.WidthMultiplier = 4;
        Capture();
        var built = line.BandsBuilt;
        var picture = Capture();
        Assert.Equal(built, line.BandsBuilt);
        picture.ShouldShow(30, Middle + 5, Color.Black);

        line.WidthMultiplier = 16;
        Capture().ShouldShow(30, Middle + 5, Color.Green);
        Assert.Equal(built + 1, line.BandsBuilt);

        line.WidthCurve = KeyframeCurve.Linear(0, 1, 1, 0.125f);
        Capture().ShouldShow(55, Middle + 5, Color.Black);
        Assert.Equal(built + 2, line.BandsBuilt);

        // The last two points turn up: the band bends there and stays straight before.
        line.SetPositions(PointCount - 2, [new Vector3(58, Middle + 12), new Vector3(60, Middle + 24)]);
        Assert.Equal(PointCount, line.PositionCount);
        picture = Capture();
        picture.ShouldShow(58, Middle + 12, Color.Green);
        picture.ShouldShow(8, Middle + 6, Color.Green);
        Assert.Equal(built + 3, line.BandsBuilt);
    }

    /// <summary>
    /// A line poured as a line of drops is: it grows at its end, its last points fly towards their places, and the width keys
    /// at both ends change with each new point. At every step the band kept for drawing holds the triangles of the band made
    /// whole, in the order they are drawn, with the same corners and colours, its u by distance scaled back by the length to the
    /// share; the picture is the same; and only the points near the ends are made again. Also when a point far back moves,
    /// the camera moves or the line gets shorter; with a shader that places u itself, or reads it as it stands beside the
    /// scaled one, the band is made whole each time.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 0.5f, "sprite")]
    [InlineData(0, 0, 1f, "sprite")]
    [InlineData(2, 2, 0.5f, "untiled")]
    [InlineData(2, 2, 0.5f, "partly tiled")]
    public void A_poured_line_draws_what_its_band_made_whole_draws_and_makes_again_only_what_changed(
        int corners, int caps, float minWidth, string shader)
    {
        var tiled = shader == "sprite";
        var material = tiled
            ? new Material(Shader.Sprite) { MainTexture = Ramp(), Color = new Color(1, 1, 1, 0.7f) }
            : new Material(Shader.Parse(shader == "untiled" ? UntiledShader : PartlyTiledShader, "own.shader"))
            {
                MainTexture = Ramp(),
            };
        var line = Add<LineRenderer>();
        (line.SharedMaterial, line.CornerVertices, line.CapVertices, line.WidthMultiplier) = (material, corners, caps, 4);
        var whole = Add<MeshRenderer>(0, 0);
        (whole.SharedMaterial, whole.Mesh) = (material, new Mesh());
        whole.Node.SetActive(false);

        const int Flying = 3;
        var random = new Random(5);
        var (places, at) = (new List<Vector3>(), new Vector3(4, 8));
        var (made, counts, seenWhole) = (new List<long>(), new List<int>(), 0);
        for (var step = 0; step < 60; step++)
        {
            // One to three new points, the last ones still on their way down from above.
            for (var added = random.Next(1, 4); added > 0; added--)
            {
                at += new Vector3(0.9f, MathF.Sin(places.Count * 0.4f) * 1.3f, 0);
                places.Add(at);
            }

            var first = Math.Max(places.Count - Flying - 3, 0);
            switch (step)
            {
                case 30:
                    places[5] += new Vector3(0, 1.5f, 0);
                    first = 5;
                    break;
                case 45:
                    Camera.Transform.position += new Vector3(0.5f, 0.25f, 0);
                    seenWhole = places.Count;
                    break;
                case 50:
                    places.RemoveRange(places.Count - 8, 8);
                    at = places[^1];
                    first = places.Count - 2;
                    break;
            }

            var drawn = places.Select((place, i) => place + Vector3.Up * Math.Max(i - (places.Count - Flying), 0) * 2.5f)
                .ToArray();
            line.SetPositions(first, drawn.AsSpan(first));
            line.WidthCurve = Widths(places.Count, minWidth);

            var before = line.BandPointsMade;
            var picture = Capture();
            made.Add(line.BandPointsMade - before);
            counts.Add(places.Count);
            line.BakeMesh(whole.Mesh, Camera);
            ShouldHoldTheSameTriangles(line, whole.Mesh);

            line.Node.SetActive(false);
            whole.Node.SetActive(true);
            ShouldLookTheSame(picture, Capture());
            whole.Node.SetActive(false);
            line.Node.SetActive(true);
        }

        // Made whole at the start, from the moved point on and for the new view; otherwise about what changed, whatever the
        // length. With u by share every point moves with the length, so the band is made whole each time.
        Assert.Equal(seenWhole, made[45]);
        Assert.True(
            tiled
                ? made.Where((_, step) => step >= 10 && step is not 30 and not 45).All(count => count <= 16)
                : made.SequenceEqual(counts.Select(count => (long)count)),
            string.Join(", ", made));
    }

    // Samples the main texture at the vertex's u as it stands, without its scale and offset.
    private const string UntiledShader = """
        #include "Common.glsl"
        #property _MainTex white
        VARYING vec2 uv;
        #vertex
        void main() { uv = inUv0.xy; gl_Position = ObjectToClip(inPosition.xyz); }
        #fragment
        uniform sampler2D _MainTex;
        void main() { outColor = texture(_MainTex, uv); }
        """;

    // Scales the main texture's u for its colour, and takes the vertex's u as it stands for its brightness, as a brush does.
    private const string PartlyTiledShader = """
        #include "Common.glsl"
        #property _MainTex white
        VARYING vec2 uv;
        VARYING vec2 along;
        #vertex
        uniform vec4 _MainTex_ST;
        void main() { uv = Tile(inUv0.xy, _MainTex_ST); along = inUv0.xy; gl_Position = ObjectToClip(inPosition.xyz); }
        #fragment
        uniform sampler2D _MainTex;
        void main() { outColor = texture(_MainTex, uv) * clamp(along.x, 0.0, 1.0); }
        """;

    /// <summary>
    /// Lines that have stopped changing, drawn one after the other with one look, go into one picture that the first of them
    /// lays down: it gives the pixels of their twins drawn as triangles, where they cross one another at one depth and the
    /// later one must win, and in front of and behind a square. A line that changes, a new line, one that goes and a camera
    /// that moves each leave it right at every frame. Within one step of a channel, as the software device rounds a colour
    /// of its vertices into a texture otherwise than into the window.
    /// </summary>
    [Fact]
    public void Lines_that_have_settled_are_drawn_through_one_picture_that_gives_the_pixels_of_their_triangles()
    {
        const int Pictured = 1, Plain = 2;
        var texture = new Texture2D(2, 4);
        texture.SetPixels([Color.Red, Color.Red, Color.Green, Color.Green, Color.Blue, Color.Blue, Color.White, Color.White]);
        var material = new Material(Shader.Unlit) { MainTexture = texture };
        AddQuad(Unlit(Color.Black with { g = 0.5f }), Middle, 0.5f).Node.Layer = 0;
        var twins = new List<(LineRenderer Pictured, LineRenderer Plain)>();
        void AddTwins(int seed)
        {
            var random = new Random(seed);
            var points = Enumerable.Range(0, 40)
                .Select(i => new Vector3(6 + random.Next(52), 8 + random.Next(48), seed % 3 == 0 ? -1 : 0)).ToArray();
            var pair = (Add<LineRenderer>(), Add<LineRenderer>());
            foreach (var (line, layer) in (ReadOnlySpan<(LineRenderer, int)>)[(pair.Item1, Pictured), (pair.Item2, Plain)])
            {
                (line.SharedMaterial, line.CornerVertices, line.CapVertices, line.WidthMultiplier) = (material, 3, 2, 3);
                line.ColorGradient = Gradient.Between(new Color(seed / 6f, 1 - seed / 6f, 0.5f), Color.White);
                line.SetPositions(points);
                line.Node.Layer = layer;
            }

            pair.Item2.DrawsPictures = false;
            twins.Add(pair);
        }

        for (var seed = 1; seed <= 5; seed++)
        {
            AddTwins(seed);
        }

        var inRuns = new List<int>();
        for (var step = 0; step < 200; step++)
        {
            switch (step)
            {
                case 50:
                    foreach (var line in (LineRenderer[])[twins[2].Pictured, twins[2].Plain])
                    {
                        line.SetPosition(7, new Vector3(30, 30, 0));
                    }

                    break;
                case 100:
                    AddTwins(6);
                    break;
                case 140:
                    twins[1].Pictured.Node.DestroyNow();
                    twins[1].Plain.Node.DestroyNow();
                    twins.RemoveAt(1);
                    break;
                case 170:
                    Camera.Transform.position += new Vector3(0.5f, 0.25f, 0);
                    break;
            }

            Camera.CullingMask = 1 | (1 << Pictured);
            var picture = Capture();
            inRuns.Add(twins.Count(pair => pair.Pictured.Run is not null));
            Camera.CullingMask = 1 | (1 << Plain);
            var triangles = Capture();
            var (expected, actual) = (triangles.GetPixels(), picture.GetPixels());
            var differing = Enumerable.Range(0, expected.Length).Where(i => Apart(expected[i], actual[i]) > 1).ToList();
            Assert.True(differing.Count == 0, $"Step {step}: {differing.Count} {string.Join("; ", differing.Take(8).Select(i => $"({i % Size}, {i / Size}) {actual[i]} for {expected[i]}"))}");
        }

        // Each time, in a run once they had stood still long enough, and the new line in it too.
        foreach (var (step, count) in (ReadOnlySpan<(int, int)>)[(14, 0), (49, 5), (99, 5), (139, 6), (169, 5), (199, 5)])
        {
            Assert.True(inRuns[step] == count, $"Step {step}: {inRuns[step]} of the lines in a run.");
        }
    }

    /// <summary>
    /// The last of settled lines that the drawing leaves out, by its rendering layers or by its material's queue, goes from the
    /// screen as its twin drawn as triangles does, rather than staying in the picture that the first of them lays down.
    /// </summary>
    [Fact]
    public void A_settled_line_that_the_drawing_leaves_out_goes_from_their_picture()
    {
        const int Pictured = 1, Plain = 2;
        var twins = new List<(LineRenderer Pictured, LineRenderer Plain)>();
        var last = Unlit(Color.White);
        for (var seed = 1; seed <= 3; seed++)
        {
            var random = new Random(seed);
            var points = Enumerable.Range(0, 30).Select(_ => new Vector3(6 + random.Next(52), 8 + random.Next(48))).ToArray();
            var pair = (Add<LineRenderer>(), Add<LineRenderer>());
            foreach (var (line, layer) in (ReadOnlySpan<(LineRenderer, int)>)[(pair.Item1, Pictured), (pair.Item2, Plain)])
            {
                (line.SharedMaterial, line.WidthMultiplier, line.Node.Layer) = (seed == 3 ? last : Unlit(Color.White), 2, layer);
                line.ColorGradient = Gradient.Between(new Color(seed / 4f, 1 - seed / 4f, 0.5f), Color.White);
                line.SetPositions(points);
            }

            pair.Item2.DrawsPictures = false;
            twins.Add(pair);
        }

        for (var step = 0; step < 120; step++)
        {
            switch (step)
            {
                case 40 or 70:
                    twins[2].Pictured.RenderingLayerMask = twins[2].Plain.RenderingLayerMask = step == 40 ? 0u : 1u;
                    break;
                case 110:
                    last.RenderQueue = 5000;
                    break;
            }

            var differing = PixelsApart(1 << Pictured, 1 << Plain);
            Assert.True(differing == 0, $"Step {step}: {differing} pixels differ.");
        }
    }

    /// <summary>
    /// Still lines, long and short, at the depth of a square drawn before or after them, far back before an orthographic camera
    /// or before a perspective one: they give the pixels of their triangles, where a picture's depth, read back a step off,
    /// would have let them lose to the square or the square to them.
    /// </summary>
    [Theory]
    [InlineData(false, 900f, -10, 30)]
    [InlineData(true, 45.4f, 10, 30)]
    [InlineData(true, 45.4f, 10, 300)]
    public void Still_lines_at_the_depth_of_a_square_far_back_give_the_pixels_of_their_triangles(
        bool perspective, float z, int squareOrder, int points)
    {
        const int Pictured = 1, Plain = 2;
        Camera.Orthographic = !perspective;
        var square = AddQuad(Unlit(Color.Blue), Middle, z);
        (square.Transform.localScale, square.SortingOrder) = (Vector3.One * 30, squareOrder);
        for (var seed = 1; seed <= 3; seed++)
        {
            var random = new Random(seed);
            var places = Enumerable.Range(0, points).Select(_ => new Vector3(6 + random.Next(52), 8 + random.Next(48), z))
                .ToArray();
            foreach (var layer in (int[])[Pictured, Plain])
            {
                var line = Add<LineRenderer>();
                (line.SharedMaterial, line.WidthMultiplier, line.Node.Layer) = (Unlit(Color.Cyan), 2, layer);
                line.ColorGradient = Gradient.Between(new Color(seed / 4f, 1, 0.5f), Color.White);
                line.SetPositions(places);
                line.DrawsPictures = layer == Pictured;
            }
        }

        for (var step = 0; step < 50; step++)
        {
            var differing = PixelsApart(1 | (1 << Pictured), 1 | (1 << Plain));
            Assert.True(differing <= 1, $"Step {step}: {differing} pixels differ.");
        }
    }

    /// <summary>
    /// A long line that grows under a shader whose colour is the placed u itself, which runs from 0 at its start to 1 at its
    /// end, gives the pixels of its triangles at every step: its middle changes colour as the line grows, so no picture of it
    /// can stand in, although the texture that it samples is one colour.
    /// </summary>
    [Fact]
    public void A_growing_line_whose_colour_is_its_u_gives_the_pixels_of_its_triangles()
    {
        var line = Add<LineRenderer>();
        (line.SharedMaterial, line.WidthMultiplier) = (new Material(Shader.Parse(ColorOfUShader, "u.shader")), 3);
        var places = new List<Vector3>();
        for (var step = 0; step < 80; step++)
        {
            places.Add(new Vector3(6 + places.Count * 2.3f % 52, 8 + places.Count * 0.1f));
            line.SetPositions(places.Count - 1, [places[^1]]);
            line.DrawsPictures = true;
            var picture = Capture().GetPixels();
            line.DrawsPictures = false;
            var triangles = Capture().GetPixels();
            var differing = Enumerable.Range(0, triangles.Length).Count(i => Apart(triangles[i], picture[i]) > 1);
            Assert.True(differing <= 1, $"Step {step}: {differing} pixels differ.");
        }
    }

    private const string ColorOfUShader = """
        #include "Common.glsl"
        #property _MainTex white
        VARYING vec2 uv;
        #vertex
        uniform vec4 _MainTex_ST;
        void main() { uv = Tile(inUv0.xy, _MainTex_ST); gl_Position = ObjectToClip(inPosition.xyz); }
        #fragment
        uniform sampler2D _MainTex;
        void main() { outColor = texture(_MainTex, uv) * vec4(fract(uv.x), 0.5, 0.5, 1.0); }
        """;

    /// <summary>
    /// Settled lines at one depth whose pass a picture cannot stand in for give the pixels of their triangles, also as the
    /// material of a later one changes and as the order of drawing does: a blend that takes the larger of the two colours reads
    /// the target whatever its factors; with a test that passes only a nearer fragment, the first of the lines at one depth
    /// wins, and a later line drawn again after the picture laid it down before its turn could not replace what it left.
    /// </summary>
    [Theory]
    [InlineData("#blendop Max")]
    [InlineData("#ztest Less")]
    public void Settled_lines_of_a_pass_that_a_picture_cannot_stand_in_for_give_the_pixels_of_their_triangles(string state)
    {
        const int Pictured = 1, Plain = 2;
        Camera.BackgroundColor = new Color(0.2f, 0.9f, 0.3f);
        var shader = Shader.Parse(
            $$"""
            #include "Common.glsl"
            {{state}}
            #property _MainTex white
            #property _Color 1 1 1 1
            VARYING vec2 uv;
            VARYING vec4 tint;
            #vertex
            uniform vec4 _MainTex_ST;
            uniform vec4 _Color;
            void main() { uv = Tile(inUv0.xy, _MainTex_ST); tint = inColor * _Color; gl_Position = ObjectToClip(inPosition.xyz); }
            #fragment
            uniform sampler2D _MainTex;
            void main() { outColor = texture(_MainTex, uv) * tint * vec4(0.5, 0.5, 0.9, 1.0); }
            """,
            "settled.shader");
        var twins = new List<(LineRenderer Pictured, LineRenderer Plain, Material Material)>();
        for (var seed = 1; seed <= 4; seed++)
        {
            var random = new Random(seed);
            var points = Enumerable.Range(0, 30).Select(_ => new Vector3(6 + random.Next(52), 8 + random.Next(48))).ToArray();
            var (pictured, plain, material) = (Add<LineRenderer>(), Add<LineRenderer>(), new Material(shader));
            foreach (var (line, layer) in (ReadOnlySpan<(LineRenderer, int)>)[(pictured, Pictured), (plain, Plain)])
            {
                (line.SharedMaterial, line.CornerVertices, line.WidthMultiplier, line.SortingOrder) = (material, 3, 2, seed);
                line.ColorGradient = Gradient.Between(new Color(seed / 4f, 1 - seed / 4f, 0.5f), Color.White);
                line.SetPositions(points);
                line.Node.Layer = layer;
            }

            plain.DrawsPictures = false;
            twins.Add((pictured, plain, material));
        }

        for (var step = 0; step < 100; step++)
        {
            if (step == 40)
            {
                twins[2].Material.Color = Color.Red;
            }
            else if (step == 80)
            {
                (twins[1].Pictured.SortingOrder, twins[1].Plain.SortingOrder) = (10, 10);
            }

            var differing = PixelsApart(1 << Pictured, 1 << Plain);
            Assert.True(differing == 0, $"Step {step}: {differing} pixels differ.");
        }
    }

    /// <summary>How many pixels differ by more than a step between a frame of the pictured layers and one of the plain ones.</summary>
    private int PixelsApart(int pictured, int plain)
    {
        Camera.CullingMask = pictured;
        var picture = Capture().GetPixels();
        Camera.CullingMask = plain;
        var triangles = Capture().GetPixels();
        return Enumerable.Range(0, triangles.Length).Count(i => Apart(triangles[i], picture[i]) > 1);
    }

    private static int Apart(Color32 a, Color32 b) =>
        Math.Max(Math.Max(Math.Abs(a.r - b.r), Math.Abs(a.g - b.g)), Math.Max(Math.Abs(a.b - b.b), Math.Abs(a.a - b.a)));

    // Keys as a line of drops sets them: the first few rising from the least width, the newest ones growing in.
    private static KeyframeCurve Widths(int count, float minWidth)
    {
        const int Fade = 4;
        var keys = new Keyframe[Math.Max(count - 1, 1)];
        for (var i = 0; i < keys.Length; i++)
        {
            var rise = MathF.Min(minWidth + (1 - minWidth) / Fade * i, 1);
            var growth = MathF.Min(minWidth + (1 - minWidth) / Fade * (keys.Length - i), 1);
            keys[i] = new Keyframe(1f / keys.Length + (float)i / keys.Length, MathF.Min(rise, growth));
        }

        return new KeyframeCurve { keys = keys };
    }

    private static void ShouldHoldTheSameTriangles(LineRenderer line, Mesh whole)
    {
        var band = line.DrawnBand!;
        var (drawnAt, wholeAt) = (band.GetVertices(), whole.GetVertices());
        var (drawnColor, wholeColor) = (band.GetColors(), whole.GetColors());
        var (drawnUv, wholeUv) = (band.GetUvs(), whole.GetUvs());
        var drawn = Enumerable.Range(0, 2).SelectMany(subMesh => band.GetIndices(subMesh).ToArray()).ToArray();
        var wholeIndices = whole.GetIndices().ToArray();
        Assert.Equal(wholeIndices.Length, drawn.Length);
        var length = drawnUv.Length == 0 ? 1 : drawnUv.Max(uv => uv.x);
        for (var i = 0; i < drawn.Length; i++)
        {
            var (a, b) = (drawn[i], wholeIndices[i]);
            Assert.Equal(wholeAt[b], drawnAt[a]);
            Assert.Equal(wholeColor[b], drawnColor[a]);
            Assert.Equal(wholeUv[b].y, drawnUv[a].y);
            Assert.Equal(wholeUv[b].x, drawnUv[a].x / length, 5e-7f);
        }
    }

    private static void ShouldLookTheSame(Texture2D drawn, Texture2D whole)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                drawn.ShouldShow(x, y, whole.GetPixel(x, y), tolerance: 1.5f / 255);
            }
        }
    }

    // Red to blue along u, smoothly, so that a u that moved would show.
    private static Texture2D Ramp()
    {
        var texture = new Texture2D(16, 1) { WrapMode = WrapMode.Clamp };
        texture.SetPixels([.. Enumerable.Range(0, 16).Select(i => Color.Lerp(Color.Red, Color.Blue, i / 15f))]);
        return texture;
    }

    private static LineRenderer AddLine(Color color)
    {
        var line = Add<LineRenderer>();
        line.SharedMaterial = Unlit(color);
        var points = new Vector3[PointCount];
        for (var i = 0; i < PointCount; i++)
        {
            points[i] = new Vector3(4 + i * (56f / (PointCount - 1)), Middle);
        }

        line.SetPositions(points);
        return line;
    }
}
