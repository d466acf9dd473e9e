namespace Lumwick.Orvu.Kits.Tests;

public sealed class LineDrawingTests : KitTest
{
    private const float Step = 0.02f;

    private readonly DrawLineController _controller = new();
    private readonly SceneNode _template;
    private readonly Transform _spawn = new SceneNode("Mouth").Transform;

    public LineDrawingTests()
    {
        Time.TargetFrameRate = 30;
        _template = new SceneNode("Line");
        _template.AddComponent<LineRenderer>();
        _template.SetActive(false);
        _spawn.position = new Vector3(0, 1, 0);
        _controller.Setup(_template, _spawn, drawStep: Step);
    }

    [Fact]
    public void A_drop_flies_in_steps_of_the_frame_time_and_lands_on_its_target_in_the_update_its_time_runs_out()
    {
        var line = new LineAnimation();
        line.AddPoint(Vector3.Zero, new Vector3(0, 0, 1), 0.25f);
        var seen = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            Host.Step(1, 1.0 / 30);
            line.UpdatePoints();
            seen.Add(line.Points[0].CurPositionWS.z);
        }

        float[] expected = [0, 0.1333f, 0.2667f, 0.4f, 0.5333f, 0.6667f, 0.8f, 1, 1, 1];
        Assert.Equal(expected, seen, (a, b) => MathF.Abs(a - b) < 0.001f);
        Assert.Equal(8 / 30f, line.Points[0].Time, 4);
        Assert.Equal([new Vector3(0, 0, 1)], line.GetInvPosition());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void A_drop_of_no_life_time_lands_on_its_target_at_the_next_update(float lifeTime)
    {
        var line = new LineAnimation();
        line.AddPoint(Vector3.Zero, new Vector3(0, 0, 1), lifeTime);
        Assert.True(line.IsFalling);

        Host.Step(1, 1.0 / 30);
        line.UpdatePoints();
        Assert.Equal([new Vector3(0, 0, 1)], line.GetPositions());
        Assert.False(line.IsFalling);
    }

    /// <summary>A life time past counting counts as none, so that those drops land too and their line leaves the landing.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.PositiveInfinity)]
    public void The_drops_of_no_life_time_of_an_ended_line_land_in_the_next_tick(float lifeTime)
    {
        _controller.Draw(Vector3.Zero, lifeTime);
        _controller.Draw(new Vector3(0.1f, 0, 0), lifeTime);
        var line = _controller.CurLineRenderer!;
        _controller.EndDrawLine();
        Tick(1);

        Assert.Equal(6, Drops.Count);
        Assert.Equal(Drops.Select(drop => drop.TargetPositionWS), Enumerable.Range(0, line.PositionCount).Select(line.GetPosition));
        Assert.False(_controller.Animations[^1].IsFalling);
    }

    [Theory]
    [InlineData(float.NaN, 0.5f)]
    [InlineData(float.PositiveInfinity, 0.5f)]
    [InlineData(0.02f, float.NaN)]
    [InlineData(0.02f, float.NegativeInfinity)]
    public void Widths_that_are_not_finite_count_as_0_and_give_the_line_no_place_that_is_not_a_number(
        float lineWidth, float minWidth)
    {
        var camera = new SceneNode("Camera").AddComponent<Camera>();
        camera.Transform.position = new Vector3(0, 0, -10);
        _controller.Setup(_template, _spawn, lineWidth, Step, minWidth: minWidth);
        _controller.Draw(Vector3.Zero);
        _controller.Draw(new Vector3(0.1f, 0, 0));
        Tick(10);

        var line = _controller.CurLineRenderer!;
        Assert.All(line.WidthCurve.keys, key => Assert.True(float.IsFinite(key.value), $"{key.value}"));
        Assert.True(float.IsFinite(line.WidthMultiplier), $"{line.WidthMultiplier}");
        var vertices = _controller.GetMesh(camera, 0, false).GetVertices();
        Assert.All(vertices, vertex => Assert.True(float.IsFinite(vertex.x + vertex.y + vertex.z), $"{vertex}"));
    }

    [Fact]
    public void The_first_draw_adds_one_drop_and_later_ones_a_drop_for_each_whole_step()
    {
        _controller.Draw(new Vector3(5, 0, 0));
        Assert.Single(Drops);

        _controller.Draw(new Vector3(5.05f, 0, 0));
        Assert.Equal([5, 5.02f, 5.04f], Drops.Select(drop => drop.TargetPositionWS.x), (a, b) => MathF.Abs(a - b) < 1e-4f);
        Assert.All(Drops, drop => Assert.Equal(_spawn.position, drop.InitPositionWS));

        _controller.Draw(new Vector3(5.055f, 0, 0));
        Assert.Equal(3, Drops.Count);
        _controller.Draw(new Vector3(5.065f, 0, 0));
        Assert.Equal(4, Drops.Count);
    }

    /// <summary>
    /// A point that is not finite, as the first of a line or one between others, adds no drop: the line neither takes a place
    /// that is not a number into its renderer nor stops where it was, and goes on from its last drop.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, true)]
    [InlineData(float.NaN, false)]
    [InlineData(float.PositiveInfinity, false)]
    [InlineData(float.NegativeInfinity, true)]
    public void A_point_that_is_not_finite_adds_no_drop_and_the_line_goes_on(float strange, bool first)
    {
        if (!first)
            _controller.Draw(new Vector3(5, 0, 0));

        _controller.Draw(new Vector3(strange, 0, 0));
        if (first)
            _controller.Draw(new Vector3(5, 0, 0));

        _controller.Draw(new Vector3(5.05f, 0, 0));
        Tick(10);

        Assert.Equal([5, 5.02f, 5.04f], Drops.Select(drop => drop.TargetPositionWS.x), (a, b) => MathF.Abs(a - b) < 1e-4f);
        var line = _controller.CurLineRenderer!;
        var places = new Vector3[line.PositionCount];
        line.GetPositions(places);
        Assert.All(places, place => Assert.True(float.IsFinite(place.x + place.y + place.z), $"{place}"));
    }

    /// <summary>
    /// Two finite points so far apart that the way between them is past counting in drops, or in a float at all, are a jump:
    /// no drop that is not a number, and the line goes on from the next ordinary point.
    /// </summary>
    [Theory]
    [InlineData(-3e38f, 3e38f)]
    [InlineData(-1e20f, 1e20f)]
    public void A_step_past_counting_between_finite_points_adds_no_drop_that_is_not_a_number_and_the_line_goes_on(
        float from, float to)
    {
        _controller.Draw(new Vector3(from, 0, 0));
        _controller.Draw(new Vector3(to, 0, 0));
        _controller.Draw(new Vector3(5, 0, 0));
        _controller.Draw(new Vector3(5.05f, 0, 0));
        Tick(10);

        Assert.Equal([5, 5.02f, 5.04f], Drops.Select(drop => drop.TargetPositionWS.x), (a, b) => MathF.Abs(a - b) < 1e-4f);
        foreach (var node in _controller.TotalLines)
        {
            var line = node.GetComponent<LineRenderer>()!;
            var places = new Vector3[line.PositionCount];
            line.GetPositions(places);
            Assert.All(places, place => Assert.True(float.IsFinite(place.x + place.y + place.z), $"{place}"));
        }
    }

    /// <summary>
    /// A stroke longer than the drops one draw lays is laid on in the frames that follow, up to the finger, at the places one
    /// draw without a bound would give, whether its line goes on or has ended, and a new line begun meanwhile keeps its own.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stroke_of_more_drops_than_one_draw_lays_reaches_the_finger_in_the_next_frame(bool ended)
    {
        const float Fine = 0.005f;
        _controller.Setup(_template, _spawn, drawStep: Fine);
        _controller.Draw(Vector3.Zero);
        _controller.Draw(new Vector3(6, 0, 0));
        Assert.Equal(1 + DrawLineController.MaxDropsPerDraw, Drops.Count);
        if (ended)
        {
            _controller.EndDrawLine();
            _controller.Draw(new Vector3(0, 2, 0));
            _controller.Draw(new Vector3(0.012f, 2, 0));
        }

        Tick(1);
        var drops = _controller.Animations[0].Points;
        Assert.Equal(1 + (int)MathF.Floor(6 / Fine), drops.Count);
        for (var i = 0; i < drops.Count; i++)
        {
            Assert.Equal(i * Fine, drops[i].TargetPositionWS.x, 3);
            Assert.Equal(0, drops[i].TargetPositionWS.y);
        }

        Tick(20);
        var line = _controller.TotalLines[0].GetComponent<LineRenderer>()!;
        Assert.Equal(drops.Count, line.PositionCount);
        Assert.Equal(drops[^1].TargetPositionWS, line.GetPosition(line.PositionCount - 1));
        if (ended)
            Assert.Equal([0, Fine, 2 * Fine], Drops.Select(drop => drop.TargetPositionWS.x), (a, b) => MathF.Abs(a - b) < 1e-5f);
    }

    /// <summary>
    /// A child's stroke at the steps the kit and the bottle game use, from a crawl to a fling, drawn a frame at a time: each
    /// draw lays the drops a whole step apart from the last one right up to the finger, as one draw without a bound would.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 0.01f)]
    [InlineData(0.005f, 0.05f)]
    [InlineData(0.005f, 0.2f)]
    [InlineData(0.005f, 0.5f)]
    [InlineData(0.005f, 1f)]
    [InlineData(0.005f, 2f)]
    [InlineData(0.02f, 0.01f)]
    [InlineData(0.02f, 0.05f)]
    [InlineData(0.02f, 0.5f)]
    [InlineData(0.02f, 1f)]
    [InlineData(0.02f, 2f)]
    [InlineData(0.1f, 0.05f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.1f, 2f)]
    public void An_ordinary_stroke_lays_every_drop_up_to_the_finger_in_the_frame_it_is_drawn(float step, float speed)
    {
        _controller.Setup(_template, _spawn, drawStep: step);
        var expected = new List<Vector3>();
        var finger = Vector3.Zero;
        for (var frame = 0; frame < 12; frame++)
        {
            // Along the x axis, then bending up at forty-five degrees.
            finger += (frame < 6 ? new Vector3(1, 0, 0) : new Vector3(1, 1, 0) / MathF.Sqrt(2)) * speed;
            _controller.Draw(finger);
            Expect(finger);
            Assert.Equal(expected.Count, Drops.Count);
            Assert.True(Vector3.Distance(finger, Drops[^1].TargetPositionWS) < step + 1e-4f, $"frame {frame}");
            Tick(1);
        }

        Assert.Single(_controller.TotalLines);
        Assert.Equal(expected, Drops.Select(drop => drop.TargetPositionWS), (a, b) => Vector3.Distance(a, b) < 1e-4f);

        // The drops that one draw without a bound lays: whole steps from the last one towards the finger.
        void Expect(Vector3 point)
        {
            if (expected.Count == 0)
            {
                expected.Add(point);
                return;
            }

            var last = expected[^1];
            var distance = Vector3.Distance(point, last);
            for (var i = 1; i <= (int)MathF.Floor(distance / step); i++)
                expected.Add(last + (point - last) / distance * (step * i));
        }
    }

    /// <summary>Before the mend the second draw never returned, so the test runs in a child process that fails on its time.</summary>
    [Fact]
    public void A_step_tiny_against_the_stroke_adds_a_bounded_number_of_drops_and_the_rest_waits_for_the_next_call() =>
        ChildProcess.Run(typeof(LineDrawingTests), () =>
        {
            const float Tiny = 1e-5f;
            _controller.Setup(_template, _spawn, drawStep: Tiny);
            _controller.Draw(Vector3.Zero);
            _controller.Draw(new Vector3(0.035f, 0, 0));
            Assert.Equal(1 + DrawLineController.MaxDropsPerDraw, Drops.Count);

            _controller.Draw(new Vector3(0.035f, 0, 0));
            Assert.Equal(1 + 2 * DrawLineController.MaxDropsPerDraw, Drops.Count);
            Assert.InRange(Drops[^1].TargetPositionWS.x, 0.0199f, 0.0201f);
            Tick(3);
            Assert.InRange(Drops.Count, 3499, 3501);
            Assert.InRange(Drops[^1].TargetPositionWS.x, 0.0349f, 0.035f);
        }, TimeSpan.FromMinutes(1));

    /// <summary>
    /// A point farther than the steps one stroke may owe is a jump: it starts a new line, and the line ended before it is owed
    /// nothing, so that the ticks that follow lay no drop. Before the bound, the ended line was laid on a thousand drops a tick.
    /// </summary>
    [Theory]
    [InlineData(1000f, true)]
    [InlineData(1000f, false)]
    [InlineData(20.01f, true)]
    public void A_draw_farther_than_one_stroke_may_reach_is_a_jump_and_leaves_no_work_for_later_ticks(float far, bool end)
    {
        _controller.Setup(_template, _spawn);
        _controller.Draw(Vector3.Zero);
        _controller.Draw(new Vector3(far, 0, 0));
        if (end)
            _controller.EndDrawLine();

        Tick(60);
        Assert.Equal(2, _controller.TotalLines.Count);
        Assert.Equal([1, 1], _controller.Animations.Select(line => line.Points.Count));
        Assert.Equal(new Vector3(far, 0, 0), Drops[0].TargetPositionWS);
    }

    /// <summary>
    /// The longest stroke a child's finger makes in a frame, across the screen, is no jump: not at the default step, and not
    /// at a step an author sets finer, where such a stroke owes more drops than a far draw may.
    /// </summary>
    [Theory]
    [InlineData(6f, 0.005f)]
    [InlineData(19.99f, 0.005f)]
    [InlineData(6f, 0.001f)]
    [InlineData(0.05f, 1e-5f)]
    public void A_stroke_within_reach_is_laid_up_to_the_finger(float far, float step)
    {
        _controller.Setup(_template, _spawn, drawStep: step);
        _controller.Draw(Vector3.Zero);
        _controller.Draw(new Vector3(far, 0, 0));
        _controller.EndDrawLine();
        Tick(10);
        Assert.Single(_controller.TotalLines);
        var steps = (int)MathF.Floor(far / step);
        Assert.InRange(Drops.Count, steps - 1, steps + 2);
        Assert.True(far - Drops[^1].TargetPositionWS.x < 1.01f * step, $"{Drops[^1].TargetPositionWS}");
    }

    /// <summary>The drops are the owner's list: drops poured after it was cleared fly and land, landed drops or not before.</summary>
    [Fact]
    public void Drops_poured_again_after_the_list_was_cleared_fly_land_and_reach_the_renderer()
    {
        _controller.Draw(Vector3.Zero, 0.1f);
        _controller.Draw(new Vector3(0.2f, 0, 0), 0.1f);
        Tick(10);
        Assert.Equal(11, Drops.Count);

        Drops.Clear();
        _controller.Draw(new Vector3(0, 0, 1), 0.1f);
        _controller.Draw(new Vector3(0.4f, 0, 1), 0.1f);
        Tick(10);

        var line = _controller.CurLineRenderer!;
        Assert.Equal(21, Drops.Count);
        Assert.All(Drops, drop => Assert.Equal(drop.TargetPositionWS, drop.CurPositionWS));
        Assert.Equal(Drops.Select(drop => drop.TargetPositionWS), Enumerable.Range(0, line.PositionCount).Select(line.GetPosition));
    }

    /// <summary>A tick gives the renderer every drop's place, also where code wrote another into it since the last tick.</summary>
    [Fact]
    public void A_tick_puts_back_a_landed_drop_s_place_that_was_written_over_in_the_renderer()
    {
        _controller.Draw(Vector3.Zero, 0.1f);
        _controller.Draw(new Vector3(0.2f, 0, 0), 0.1f);
        Tick(10);
        var line = _controller.CurLineRenderer!;
        line.SetPosition(0, new Vector3(9, 9, 9));
        Tick(1);

        Assert.Equal(Drops.Select(drop => drop.TargetPositionWS), Enumerable.Range(0, line.PositionCount).Select(line.GetPosition));
    }

    [Fact]
    public void A_step_too_small_to_move_a_drop_from_the_last_adds_none_there()
    {
        _controller.Setup(_template, _spawn, drawStep: 1e-7f);
        _controller.Draw(new Vector3(5, 0, 0));
        _controller.Draw(new Vector3(5.0001f, 0, 0));
        _controller.Draw(new Vector3(5.0001f, 0, 0));

        Assert.InRange(Drops.Count, 2, 1000);
        Assert.Equal(Drops.Count, Drops.Select(drop => drop.TargetPositionWS).Distinct().Count());
        Assert.True(Drops[^1].TargetPositionWS.x > 5, $"{Drops[^1].TargetPositionWS}");
    }

    /// <summary>
    /// At 60,000 drops a frame's work is what it changes: the width keys set are the few that grow in at each new drop, the
    /// drops walked and the places handed to the renderer are those still flying, and the points whose vertices the drawn
    /// band makes again are those and the few at its ends whose width changes; a line whose drops have all landed costs none
    /// of them.
    /// </summary>
    [Fact]
    public void At_60000_drops_a_frame_sets_walks_and_hands_over_only_what_it_changes()
    {
        const int FadeCount = 8;
        var camera = new SceneNode("Camera").AddComponent<Camera>();
        (camera.Transform.position, camera.Orthographic, camera.OrthographicSize) = (new Vector3(10, 0, -10), true, 12);
        _controller.Setup(_template, _spawn, drawStep: 0.005f, fadeCount: FadeCount);
        _controller.Draw(Vector3.Zero);
        for (var stroke = 1; Drops.Count < 60_000; stroke++)
        {
            _controller.Draw(new Vector3(stroke % 2 * 19.9f, 0, 0), 0.2f);
            Tick(4);
        }

        Tick(10);
        var line = _controller.Animations[0];
        Assert.Single(_controller.TotalLines);
        Assert.False(line.IsFalling);
        var (keys, walked, handed) = Counts();
        Tick(1);
        Assert.Equal((keys, walked, handed), Counts());

        var renderer = _controller.CurLineRenderer!;
        var (bands, made) = (renderer.BandsBuilt, renderer.BandPointsMade);
        Tick(1);
        Assert.Equal((bands, made), (renderer.BandsBuilt, renderer.BandPointsMade));

        // The band makes again the new drops, those flying and the few at each end whose width changes, each frame.
        var last = Drops[^1].TargetPositionWS;
        _controller.Draw(last + new Vector3(10 * 0.005f + 1e-4f, 0, 0), 0.2f);
        Tick(1);
        Assert.Equal((keys + 10 * (FadeCount + 1), walked + 10, handed + 10), Counts());
        for (var frame = 0; frame < 20; frame++)
        {
            made = renderer.BandPointsMade;
            Tick(1);
            Assert.InRange(renderer.BandPointsMade - made, 0, 10 + 3 * (FadeCount + 1));
        }

        (keys, walked, handed) = Counts();
        (bands, made) = (renderer.BandsBuilt, renderer.BandPointsMade);
        Tick(1);
        Assert.Equal((keys, walked, handed), Counts());
        Assert.Equal((bands, made), (renderer.BandsBuilt, renderer.BandPointsMade));
        Assert.Equal(_controller.CurLineRenderer!.PositionCount, Drops.Count);
        Assert.Equal(Drops[^1].TargetPositionWS, _controller.CurLineRenderer.GetPosition(Drops.Count - 1));

        (long, long, long) Counts() => (_controller.WidthKeysSet, line.DropsWalked, _controller.PointsHanded);
    }

    [Fact]
    public void A_pause_longer_than_the_break_time_starts_a_new_line_drawn_above_the_last()
    {
        _controller.Draw(Vector3.Zero, lifeTime: 0.5f);
        _controller.Draw(new Vector3(Step, 0, 0), lifeTime: 0.5f);
        Tick(9);
        _controller.Draw(new Vector3(2 * Step, 0, 0), lifeTime: 0.5f);
        Assert.Equal(2, _controller.TotalLines.Count);
        Assert.Equal(
            [0, 1], _controller.TotalLines.Select(line => line.GetComponent<LineRenderer>()!.SortingOrder));
        Assert.Equal(_controller.TotalLines[1].GetComponent<LineRenderer>(), _controller.CurLineRenderer);
    }

    [Fact]
    public void Drops_that_land_before_the_break_time_never_break_the_line()
    {
        _controller.Draw(Vector3.Zero, lifeTime: 0.2f);
        _controller.Draw(new Vector3(Step, 0, 0), lifeTime: 0.2f);
        Tick(60);
        _controller.Draw(new Vector3(2 * Step, 0, 0), lifeTime: 0.2f);
        Tick(1);
        Assert.Single(_controller.TotalLines);
        var renderer = _controller.CurLineRenderer!;
        Assert.Equal(3, renderer.PositionCount);
        Assert.Equal(new Vector3(Step, 0, 0), renderer.GetPosition(1));
    }

    [Fact]
    public void Each_drop_appends_a_width_key_and_the_newest_keys_grow_in_by_a_fade_step()
    {
        _controller.Draw(Vector3.Zero);
        _controller.Draw(new Vector3(Step, 0, 0));
        var keys = _controller.CurLineRenderer!.WidthCurve.keys;
        Assert.Equal([0.5f, 0.5625f, 0.625f], keys.Select(key => key.value));
        Assert.Equal([1 / 3f, 2 / 3f, 1], keys.Select(key => key.time), (a, b) => MathF.Abs(a - b) < 1e-5f);

        _controller.Draw(new Vector3(2 * Step, 0, 0));
        keys = _controller.CurLineRenderer.WidthCurve.keys;
        Assert.Equal([0.5f, 0.5625f, 0.625f, 0.5625f], keys.Select(key => key.value));
    }

    /// <summary>A fade count below 0, as an author may store it, fades no key: each drop appends one as wide as the first.</summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(-3)]
    public void A_fade_count_below_0_leaves_every_width_key_as_it_is_and_the_line_goes_on(int fadeCount)
    {
        _controller.Setup(_template, _spawn, drawStep: Step, fadeCount: fadeCount);
        _controller.Draw(Vector3.Zero);
        _controller.Draw(new Vector3(3 * Step, 0, 0));
        Tick(1);

        var line = _controller.CurLineRenderer!;
        Assert.Equal(4, line.PositionCount);
        Assert.Equal([1f, 1, 1, 1, 1], line.WidthCurve.keys.Select(key => key.value));
    }

    /// <summary>A line ends as the finger lifts, while its last drops still fall: they land, and its renderer shows them there.</summary>
    [Fact]
    public void Drops_still_falling_when_their_line_ends_land_in_the_ticks_that_follow()
    {
        _controller.Draw(Vector3.Zero, lifeTime: 0.25f);
        _controller.Draw(new Vector3(0.1f, 0, 0), lifeTime: 0.25f);
        var line = _controller.CurLineRenderer!;
        Tick(1);
        _controller.EndDrawLine();
        Tick(10);

        Assert.All(Drops, drop => Assert.Equal(drop.TargetPositionWS, drop.CurPositionWS));
        Assert.Equal(Drops.Select(drop => drop.TargetPositionWS), Enumerable.Range(0, line.PositionCount).Select(line.GetPosition));
    }

    [Fact]
    public void The_lines_bake_into_meshes_and_combine_into_one_and_clearing_destroys_them()
    {
        var camera = new SceneNode("Camera").AddComponent<Camera>();
        camera.Transform.position = new Vector3(0, 0, -10);
        _controller.Draw(Vector3.Zero);
        _controller.Draw(new Vector3(0.1f, 0, 0));
        Tick(10);
        _controller.EndDrawLine();
        _controller.Draw(new Vector3(0, 1, 0));
        _controller.Draw(new Vector3(0, 1.1f, 0));
        Tick(10);
        _controller.EndDrawLine();

        Assert.Equal(0, _controller.GetMesh(5).VertexCount);
        var first = _controller.GetMesh(camera, 0, false);
        Assert.True(first.VertexCount > 0);
        var total = _controller.GetTotalMesh(camera, false);
        Assert.Equal(2, _controller.GetTotalMeshList(camera, false).Count);
        Assert.True(total.VertexCount > first.VertexCount);

        var lines = _controller.TotalLines.ToArray();
        _controller.Clear();
        Host.Step();
        Assert.All(lines, line => Assert.True(line.IsDestroyed));
        Assert.Empty(_controller.TotalLines);
        Assert.Null(_controller.CurLineRenderer);
    }

    /// <summary>
    /// A landed drop that code sets flying again, with a new start and place and its time back at 0, flies there and lands, and
    /// its renderer shows it on the way: at the first drop or one in the middle, on the line being drawn or on one that has
    /// ended and landed.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(4, false)]
    [InlineData(0, true)]
    [InlineData(4, true)]
    public void A_landed_drop_that_code_sets_flying_again_flies_to_its_new_place_and_its_renderer_follows(int index, bool ended)
    {
        _controller.Draw(Vector3.Zero, 0.1f);
        _controller.Draw(new Vector3(10 * Step, 0, 0), 0.1f);
        Tick(10);
        if (ended)
        {
            _controller.EndDrawLine();
            Tick(5);
        }

        var line = _controller.TotalLines[0].GetComponent<LineRenderer>()!;
        var drops = _controller.Animations[0].Points;
        var (start, target) = (new Vector3(index * Step, 2, 0), new Vector3(index * Step, 1, 0));
        drops[index] = drops[index] with { InitPositionWS = start, CurPositionWS = start, TargetPositionWS = target, Time = 0 };
        Tick(2);
        Assert.InRange(drops[index].CurPositionWS.y, 1.01f, 1.99f);
        ShouldShowTheDrops(line, drops);

        Tick(10);
        Assert.Equal(target, drops[index].CurPositionWS);
        ShouldShowTheDrops(line, drops);
    }

    /// <summary>
    /// Drops that code adds, puts in or removes on a line that has ended and landed fly, land and reach its renderer, as those
    /// that code writes over do.
    /// </summary>
    [Theory]
    [InlineData("add")]
    [InlineData("add point")]
    [InlineData("insert")]
    [InlineData("remove")]
    public void Drops_that_code_adds_puts_in_or_removes_on_an_ended_line_fly_land_and_reach_its_renderer(string edit)
    {
        _controller.Draw(Vector3.Zero, 0.1f);
        _controller.Draw(new Vector3(10 * Step, 0, 0), 0.1f);
        _controller.EndDrawLine();
        Tick(10);
        var line = _controller.TotalLines[0].GetComponent<LineRenderer>()!;
        var animation = _controller.Animations[0];
        var drops = animation.Points;
        var (start, target) = (new Vector3(0, 2, 0), new Vector3(11 * Step, 1, 0));
        switch (edit)
        {
            case "add":
                drops.Add(new SimplePoint(start, start, target, 0, 0.1f));
                break;
            case "add point":
                animation.AddPoint(start, target, 0.1f);
                break;
            case "insert":
                drops.Insert(3, new SimplePoint(start, start, target, 0, 0.1f));
                break;
            case "remove":
                drops.RemoveAt(3);
                break;
        }

        Tick(10);
        Assert.All(drops, drop => Assert.Equal(drop.TargetPositionWS, drop.CurPositionWS));
        ShouldShowTheDrops(line, drops);
    }

    /// <summary>
    /// The wraps an author sets on a line's width curve between drops stay with the curve that the next drop hands the renderer,
    /// as its keys do.
    /// </summary>
    [Fact]
    public void Wraps_set_on_the_width_curve_between_drops_stay_at_the_next_drop()
    {
        _controller.Draw(Vector3.Zero);
        _controller.Draw(new Vector3(4 * Step, 0, 0));
        Tick(1);
        var line = _controller.CurLineRenderer!;
        (line.WidthCurve.preWrap, line.WidthCurve.postWrap) = (CurveWrap.PingPong, CurveWrap.Loop);

        _controller.Draw(new Vector3(5.5f * Step, 0, 0));
        Tick(1);
        Assert.Equal(7, line.WidthCurve.Length);
        Assert.Equal((CurveWrap.PingPong, CurveWrap.Loop), (line.WidthCurve.preWrap, line.WidthCurve.postWrap));
    }

    /// <summary>
    /// Another renderer that code puts in as the current one draws the current line from then on: its drops, and the width
    /// keys of the drops that follow from that renderer's curve; the renderer it replaced keeps what it showed.
    /// </summary>
    [Fact]
    public void Another_renderer_put_in_as_the_current_one_draws_the_current_line_from_then_on()
    {
        _controller.Draw(Vector3.Zero, 0.1f);
        _controller.Draw(new Vector3(5 * Step, 0, 0), 0.1f);
        Tick(10);
        var replaced = _controller.CurLineRenderer!;
        var other = new SceneNode("Other").AddComponent<LineRenderer>();
        other.WidthCurve = KeyframeCurve.Constant(0, 1, 0.75f);
        _controller.CurLineRenderer = other;

        Tick(1);
        Assert.Same(other, _controller.CurLineRenderer);
        ShouldShowTheDrops(other, Drops);
        _controller.Draw(new Vector3(6.5f * Step, 0, 0), 0.1f);
        Tick(10);

        Assert.Single(_controller.TotalLines);
        Assert.Equal(7, Drops.Count);
        ShouldShowTheDrops(other, Drops);
        Assert.Equal(6, replaced.PositionCount);
        Assert.Equal(3, other.WidthCurve.Length);
    }

    /// <summary>
    /// The width curve that a line hands out gives a copy of its keys: a key written into it leaves the line as it reads, and
    /// keys read, changed and set back are the line's, which the next drops keep where they no longer fade.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_width_key_written_between_drops_is_the_line_s_once_set_and_the_next_drop_keeps_it(bool setBack)
    {
        _controller.Draw(Vector3.Zero);
        _controller.Draw(new Vector3(20 * Step, 0, 0));
        Tick(1);
        var line = _controller.CurLineRenderer!;
        var keys = line.WidthCurve.keys;
        keys[0].value = 3;
        if (setBack)
            line.WidthCurve.keys = keys;
        else
            line.WidthCurve.keys[0].value = 3;

        var read = line.WidthCurve.keys[0].value;
        Assert.Equal(setBack ? 3 : 0.5f, read);

        _controller.Draw(new Vector3(21 * Step, 0, 0));
        Tick(1);
        Assert.Equal(23, line.WidthCurve.Length);
        Assert.Equal(read, line.WidthCurve.keys[0].value);
        Assert.Equal(read, line.WidthCurve.Evaluate(0));
    }

    /// <summary>A current line whose node is destroyed ends: the next draw starts a new line, which shows its drops.</summary>
    [Fact]
    public void A_current_line_whose_node_is_destroyed_ends_and_the_next_draw_starts_one_that_shows()
    {
        _controller.Draw(Vector3.Zero, 0.1f);
        _controller.Draw(new Vector3(5 * Step, 0, 0), 0.1f);
        Tick(1);
        var gone = _controller.CurLineRenderer!;
        gone.Node.DestroyNow();

        _controller.Draw(new Vector3(0, 1, 0), 0.1f);
        _controller.Draw(new Vector3(5 * Step, 1, 0), 0.1f);
        Tick(10);
        var line = _controller.CurLineRenderer!;
        Assert.True(line.IsAlive());
        Assert.Equal(2, _controller.TotalLines.Count);
        Assert.Equal(6, Drops.Count);
        ShouldShowTheDrops(line, Drops);
    }

    /// <summary>
    /// Forty strokes of 6 units lifted at a step of 1e-4, each owing its line tens of thousands of drops: a tick lays no more
    /// than its bound over all of them, the current stroke's first, which still reaches the finger in the ticks a single
    /// stroke takes.
    /// </summary>
    [Fact]
    public void Many_lines_lifted_at_a_fine_step_lay_a_bounded_number_of_drops_a_tick_and_the_current_stroke_reaches_the_finger()
    {
        _controller.Setup(_template, _spawn, drawStep: 1e-4f);
        for (var lift = 0; lift < 40; lift++)
        {
            _controller.Draw(new Vector3(0, lift * 0.1f, 0));
            _controller.Draw(new Vector3(6, lift * 0.1f, 0));
            _controller.EndDrawLine();
        }

        var finger = new Vector3(0.25f, -1, 0);
        _controller.Draw(new Vector3(0, -1, 0));
        _controller.Draw(finger);
        for (var tick = 0; tick < 3; tick++)
        {
            var before = AllDrops();
            Tick(1);
            Assert.InRange(AllDrops() - before, 1, DrawLineController.MaxDropsPerTick);
        }

        Assert.True(Vector3.Distance(finger, Drops[^1].TargetPositionWS) < 1e-4f + 1e-5f, $"{Drops[^1].TargetPositionWS}");
    }

    /// <summary>
    /// Lines lifted in numbers at a fine step, more than a tick's bound, are laid on over the ticks that follow, those that ended
    /// first first, until every one reaches where it was drawn to and its renderer shows every drop.
    /// </summary>
    [Fact]
    public void Lines_lifted_past_a_tick_s_bound_are_laid_on_in_the_ticks_that_follow_up_to_where_each_was_drawn()
    {
        _controller.Setup(_template, _spawn, drawStep: 1e-3f);
        for (var lift = 0; lift < 12; lift++)
        {
            _controller.Draw(new Vector3(0, lift * 0.1f, 0), 0.05f);
            _controller.Draw(new Vector3(2.5f, lift * 0.1f, 0), 0.05f);
            _controller.EndDrawLine();
        }

        var laid = new List<long>();
        for (var tick = 0; tick < 40; tick++)
        {
            var before = AllDrops();
            Tick(1);
            laid.Add(AllDrops() - before);
        }

        Assert.All(laid, count => Assert.InRange(count, 0, DrawLineController.MaxDropsPerTick));
        Assert.Equal(DrawLineController.MaxDropsPerTick, laid[0]);
        for (var i = 0; i < 12; i++)
        {
            var drops = _controller.Animations[i].Points;
            Assert.InRange(drops.Count, 2500, 2501);
            Assert.InRange(2.5f - drops[^1].TargetPositionWS.x, 0, 1e-3f);
            ShouldShowTheDrops(_controller.TotalLines[i].GetComponent<LineRenderer>()!, drops);
        }
    }

    private static void ShouldShowTheDrops(LineRenderer line, IList<SimplePoint> drops) =>
        Assert.Equal(drops.Select(drop => drop.CurPositionWS), Enumerable.Range(0, line.PositionCount).Select(line.GetPosition));

    private long AllDrops() => _controller.Animations.Sum(line => (long)line.Points.Count);

    private IList<SimplePoint> Drops => _controller.Animations[^1].Points;

    private void Tick(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step(1, 1.0 / 30);
            _controller.Tick();
        }
    }
}
