using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Animation.Tests;

/// <summary>A scene of authored component tweens and tweens set up from code, on the stepped clock.</summary>
public sealed class ComponentTweenTests : IDisposable
{
    private const double Step = 0.1;

    private readonly HeadlessHost _host = new();
    private readonly SceneNode _scene;

    public ComponentTweenTests()
    {
        var store = new AssetFolder(_host.DataFolder);
        File.WriteAllText(Path.Combine(_host.DataFolder, "tweens.template.json"), """
            { "children": [
                { "name": "Mover", "components": [{ "$type": "QTMXTweenPosition", "duration": 2, "startDelay": 1, "toValue": [10, 0, 0] }] },
                { "name": "Ponger", "components": [{ "$type": "QTMXTweenScale", "autoPlay": true, "style": "PingPong",
                    "fromValue": [1, 1, 1], "toValue": [3, 3, 3] }] },
                { "name": "Ticker", "components": [{ "$type": "QTMXTweenEmpty", "duration": 1,
                    "targetEventList": [{ "targetPercentage": 1 }, { "targetPercentage": 0.5 }, { "targetPercentage": 0 }] }] },
                { "name": "Tile", "components": [{ "$type": "MeshRenderer" }, { "$type": "QTMXTweenUV", "autoPlay": true,
                    "useSameXValueToWidthAndHeight": true, "fromValue": [1, 1, 0], "toValue": [2, 0, 0], "duration": 0.5 }] },
                { "name": "Shifter", "position": [5, 0, 0], "components": [{ "$type": "QTMXTweenPosition", "duration": 0.5,
                    "useRelativeValueBasedOnStartingValue": true, "toValue": [1, 0, 0] }] },
                { "name": "Looper", "components": [{ "$type": "QTMXTweenPosition", "autoPlay": true, "style": "Loop",
                    "duration": 0, "toValue": [10, 0, 0] }] }] }
            """);
        _scene = store.Load<SceneNode>("tweens.template.json").Instantiate();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_play_skips_the_delay_and_the_end_event_fires_once_with_the_end_written()
    {
        var tween = Tween<QTMXTweenPosition>("Mover");
        var ends = 0;
        tween.tweenEndEvent.AddListener(() => ends++);
        tween.Play();
        _host.Advance(1, Step);
        Assert.Equal(5, tween.Transform.localPosition.x, 0);

        _host.Advance(1.5, Step);
        Assert.Equal(1, ends);
        Assert.Equal(10, tween.Transform.localPosition.x, 3);
        Assert.False(tween.isTweenerPlaying);
        Assert.Equal(1, tween.GetCurrentPercentage());
    }

    [Fact]
    public void A_play_with_delay_writes_nothing_in_the_delay_and_a_time_scale_does_not_shrink_values()
    {
        var tween = Tween<QTMXTweenPosition>("Mover");
        tween.Transform.localPosition = new Vector3(-7, 0, 0);
        tween.PlayWithDelay();
        _host.Advance(0.85, Step);
        Assert.Equal(-7, tween.Transform.localPosition.x);

        Time.Scale = 0.5f;
        _host.Advance(6, Step);
        Assert.Equal(10, tween.Transform.localPosition.x, 3);
    }

    [Fact]
    public void A_duration_set_during_a_pass_counts_from_the_next_frame_and_one_of_0_ends_at_the_next_exactly_at_the_end()
    {
        var tween = Tween<QTMXTweenPosition>("Mover");
        tween.Play();
        _host.Step(5, Step);
        Assert.Equal(2, tween.Transform.localPosition.x, 4);

        tween.duration = 1;
        _host.Step(1, Step);
        Assert.Equal(5, tween.Transform.localPosition.x, 4);

        var ends = 0;
        tween.tweenEndEvent.AddListener(() => ends++);
        tween.duration = 0;
        tween.Play();
        _host.Step(1, Step);
        Assert.Equal((0.001f, 0, 0), (tween.duration, tween.Transform.localPosition.x, ends));

        _host.Step(1, Step);
        Assert.Equal((10, 1, false), (tween.Transform.localPosition.x, ends, tween.isTweenerPlaying));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_running_pass_whose_duration_is_set_to_none_ends_on_its_end_value_at_the_next_frame(float set)
    {
        var tween = Tween<QTMXTweenPosition>("Mover");
        var ends = 0;
        tween.tweenEndEvent.AddListener(() => ends++);
        tween.Play();
        _host.Step(4, Step);
        tween.duration = set;
        _host.Step(1, Step);
        Assert.Equal((10, 1, false, 1), (tween.Transform.localPosition.x, ends, tween.isTweenerPlaying, tween.GetCurrentPercentage()));
    }

    /// <summary>
    /// An end event whose listener sets the duration to none leaves the pass on its end value with a clock that counts, and
    /// the next play is a pass of the shortest that ends on its end value again.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(float.NaN)]
    public void A_duration_set_to_none_by_the_end_event_leaves_the_end_value_and_the_next_play_ends_there_too(float set)
    {
        var tween = Tween<QTMXTweenPosition>("Mover");
        var ends = 0;
        tween.tweenEndEvent.AddListener(() => (ends, tween.duration) = (ends + 1, set));
        tween.Play();
        _host.Step(25, Step);
        Assert.Equal((1, 10, 1), (ends, tween.Transform.localPosition.x, tween.GetCurrentPercentage()));
        Assert.True(float.IsFinite(tween.accumulatedTime), $"clock {tween.accumulatedTime}");

        tween.Play();
        _host.Step(2, Step);
        Assert.Equal((2, 10, false), (ends, tween.Transform.localPosition.x, tween.isTweenerPlaying));
    }

    /// <summary>
    /// A tween of style Once ends within its pass, on a curve that wraps past its ends too: with a delay whose sum with the
    /// duration rounds, and where an end event's listener shortens the pass, to none or to a part of it, which leaves it at
    /// the end of the new pass, not a part of the way into a next one that it never runs, or lengthens it for a later play,
    /// which leaves it at the end too, not a part of the way back into the pass that has ended.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, false, 10)]
    [InlineData(1f, 0f, 0f, true, 0)]
    [InlineData(1f, 0f, 0.7f, false, 10)]
    [InlineData(1f, 0f, 0.7f, true, 0)]
    [InlineData(0.1f, 0.2f, null, false, 10)]
    [InlineData(0.05f, 1.1f, null, true, 0)]
    [InlineData(1f, 0.2f, 0.1f, false, 10)]
    [InlineData(1f, 0f, 2f, false, 10)]
    [InlineData(1f, 0.2f, 3f, true, 0)]
    public void A_once_tween_ends_on_its_end_value_on_a_wrapping_curve(
        float duration, float delay, float? set, bool reverse, float end)
    {
        var tween = new SceneNode("wrapped").AddComponent<QTMXTweenPosition>();
        _host.Step(1, Step);
        tween.animationXCurve.preWrap = tween.animationXCurve.postWrap = CurveWrap.Loop;
        tween.Init(Vector3.Zero, new Vector3(10, 0, 0), duration, delay, autoPlay: false);
        if (set is { } changed)
            tween.tweenEndEvent.AddListener(() => tween.duration = changed);
        if (reverse)
            tween.PlayReverse();
        else
            tween.Play();

        _host.Step(13, Step);
        Assert.False(tween.isTweenerPlaying);
        Assert.Equal(end, tween.Transform.localPosition.x, 4);
        Assert.Equal(1, tween.GetCurrentPercentage(), 4);
    }

    [Fact]
    public void A_looping_tween_authored_with_no_duration_is_one_of_the_shortest_and_ends_each_pass_on_its_end_value()
    {
        var tween = Tween<QTMXTweenPosition>("Looper");
        for (var frame = 0; frame < 5; frame++)
        {
            _host.Step(1, Step);
            Assert.Equal(10, tween.Transform.localPosition.x);
        }

        Assert.Equal(0.001f, tween.duration);
    }

    /// <summary>
    /// The events of an empty tween of no length fire in the frame that its delay ends, before its end event, as those of one
    /// of the shortest do: its share is of the raised duration in that frame too, not of the one authored.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(float.NaN)]
    public void An_empty_tween_of_no_length_fires_its_events_when_its_delay_ends_and_before_its_end(float duration)
    {
        var tween = Tween<QTMXTweenEmpty>("Ticker");
        var seen = new List<string>();
        tween.Init(duration, 0.25f, [new QTMXTweenEmptyEvent(0.5f, () => seen.Add("event"))], autoPlay: true);
        tween.tweenEndEvent.AddListener(() => seen.Add("end"));

        _host.Step(3, Step);
        Assert.Equal(["event"], seen);
        _host.Step(1, Step);
        Assert.Equal(["event", "end"], seen);
    }

    /// <summary>
    /// Durations and delays that are no length of time, or more than the clock can count in frames, from each way of starting
    /// a pass: no value is ever NaN, and a pass that ends ends on its end value (the start, played in reverse). A pass of
    /// no end stands where it is.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0, "play", 10)]
    [InlineData(float.NegativeInfinity, 0, "reverse", 0)]
    [InlineData(1e-40f, 0, "play", 10)]
    [InlineData(1e-40f, 0, "reverse", 0)]
    [InlineData(float.PositiveInfinity, 0, "at 0", float.NaN)]
    [InlineData(float.PositiveInfinity, 0, "reverse at the end", 0)]
    [InlineData(1e30f, 0, "at the end", 10)]
    [InlineData(1e30f, 2, "reverse at the end", 0)]
    [InlineData(1, float.NaN, "play", 10)]
    [InlineData(1, float.NaN, "with delay", 10)]
    [InlineData(1, float.PositiveInfinity, "play", 10)]
    [InlineData(1, float.NegativeInfinity, "with delay", 10)]
    [InlineData(1, -0.5f, "with delay", 10)]
    public void A_duration_or_delay_of_no_length_or_past_counting_gives_no_NaN_and_a_pass_that_ends_on_its_end(
        float duration, float delay, string start, float end)
    {
        var tween = new SceneNode("hostile").AddComponent<QTMXTweenPosition>();
        _host.Step(1, Step);
        tween.Init(Vector3.Zero, new Vector3(10, 0, 0), duration, delay, autoPlay: false);
        var ends = 0;
        tween.tweenEndEvent.AddListener(() => ends++);
        switch (start)
        {
            case "play" or "at 0" or "at the end":
                tween.Play();
                break;
            case "reverse" or "reverse at the end":
                tween.PlayReverse();
                break;
            case "with delay":
                tween.PlayWithDelay();
                break;
        }

        if (start == "at 0")
            tween.SetToPercentagePoint(0);
        else if (start.EndsWith("at the end", StringComparison.Ordinal))
            tween.SetToEndding();

        for (var frame = 0; frame < 40; frame++)
        {
            _host.Step(1, Step);
            Assert.True(float.IsFinite(tween.Transform.localPosition.x), $"position in frame {frame}");
            Assert.True(float.IsFinite(tween.GetCurrentValue().x), $"value in frame {frame}");
            Assert.True(float.IsFinite(tween.accumulatedTime), $"clock in frame {frame}");
            Assert.InRange(tween.GetCurrentPercentage(), 0, 1);
        }

        Assert.Equal(float.IsNaN(end) ? 0 : 1, ends);
        Assert.Equal(float.IsNaN(end) ? 0 : end, tween.Transform.localPosition.x, 2);
    }

    /// <summary>
    /// A loop or a ping-pong of no length, authored so or set between its passes, ends a pass in each frame on its end value
    /// (a ping-pong, which turns a hundred times in each of these frames, on its start), and its clock stays within two
    /// passes rather than running ahead by each frame's remainder.
    /// </summary>
    [Theory]
    [InlineData(QTMXTweenBase.TweenerStyle.Loop, 0)]
    [InlineData(QTMXTweenBase.TweenerStyle.Loop, 0.03f)]
    [InlineData(QTMXTweenBase.TweenerStyle.PingPong, 0)]
    [InlineData(QTMXTweenBase.TweenerStyle.PingPong, -1)]
    public void A_loop_shorter_than_a_frame_keeps_its_clock_within_two_passes(QTMXTweenBase.TweenerStyle style, float set)
    {
        var tween = new SceneNode("short").AddComponent<QTMXTweenPosition>();
        tween.style = style;
        tween.Init(Vector3.Zero, new Vector3(10, 0, 0), 1, 0.5f, autoPlay: true);
        _host.Advance(2.55, Step);
        tween.duration = set;
        var seen = new HashSet<float>();
        for (var frame = 0; frame < 300; frame++)
        {
            _host.Step(1, Step);
            seen.Add(tween.Transform.localPosition.x);
        }

        Assert.InRange(tween.accumulatedTime, 0, tween.startDelay + 2 * tween.duration + Step + 1e-4);
        Assert.Equal(style == QTMXTweenBase.TweenerStyle.Loop ? [10f] : [0f], seen.Order());
    }

    /// <summary>
    /// A ping-pong whose frame spans passes that are counted at once turns once for each of them, so that after a slow frame
    /// it runs the way that counting each pass would have, and two of different lengths keep in step.
    /// </summary>
    [Fact]
    public void A_ping_pong_that_a_frame_passes_over_turns_for_each_pass_the_frame_held()
    {
        const float pass = 1f / 16;
        var slow = new SceneNode("slow").AddComponent<QTMXTweenPosition>();
        slow.style = QTMXTweenBase.TweenerStyle.PingPong;
        slow.Init(Vector3.Zero, new Vector3(10, 0, 0), pass, 0, autoPlay: true);
        _host.Step(1, 1f / 64);
        var played = slow.accumulatedTime;

        // 3.5 passes in one frame, then an eighth of a pass, which the next frame reads: three turns, so it runs back.
        _host.Step(1, 3.5 * pass);
        _host.Step(2, pass / 8);
        played += 3.5f * pass + pass / 8;
        var turns = (int)(played / pass);
        var within = played - turns * pass;
        var expected = turns % 2 == 0 ? 10 * within / pass : 10 * (1 - within / pass);
        Assert.Equal(expected, slow.Transform.localPosition.x, 3);
    }

    /// <summary>
    /// A curve whose keys an author has made to give no number while the pass runs gives the line there instead:
    /// no value is NaN and the pass ends on its end value, in every kind's way of reading a curve.
    /// </summary>
    [Theory]
    [InlineData("value")]
    [InlineData("time")]
    [InlineData("slope")]
    public void A_curve_key_made_not_a_number_in_place_gives_the_line_there_and_the_pass_ends_on_its_end(string field)
    {
        var mover = new SceneNode("mover").AddComponent<QTMXTweenPosition>();
        var image = new SceneNode("image").AddComponent<Image>();
        var fader = image.Node.AddComponent<QTMXTweenColor>();
        _host.Step(1, Step);
        mover.Init(Vector3.Zero, new Vector3(10, 10, 10), 1, 0, autoPlay: true);
        fader.Init(new Vector4(0, 0, 0, 0), new Vector4(255, 255, 255, 255), 1, 0, true);
        _host.Step(3, Step);
        foreach (var curve in new[] { mover.animationYCurve, fader.animationAlphaCurve })
        {
            var keys = curve.keys;
            switch (field)
            {
                case "value":
                    keys[1].value = float.NaN;
                    break;
                case "time":
                    keys[0].time = float.NaN;
                    break;
                case "slope":
                    keys[0].outTangent = float.NaN;
                    break;
            }

            curve.keys = keys;
        }

        for (var frame = 0; frame < 12; frame++)
        {
            _host.Step(1, Step);
            Assert.True(float.IsFinite(mover.Transform.localPosition.y), $"position in frame {frame}");
            Assert.True(float.IsFinite(image.Color.a), $"alpha in frame {frame}");
        }

        Assert.Equal((10, 1), (mover.Transform.localPosition.y, image.Color.a));
    }

    [Fact]
    public void A_share_that_is_not_a_number_is_refused_and_the_pass_goes_on_as_it_was()
    {
        var tween = Tween<QTMXTweenPosition>("Mover");
        tween.Play();
        _host.Step(5, Step);

        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetToPercentagePoint(float.NaN));
        _host.Step(5, Step);
        Assert.Equal(4.5f, tween.Transform.localPosition.x, 4);
    }

    [Fact]
    public void A_ping_pong_goes_to_the_end_and_comes_back()
    {
        var tween = Tween<QTMXTweenScale>("Ponger");
        var seen = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            _host.Step(1, Step);
            seen.Add(tween.Transform.localScale.x);
        }

        Assert.InRange(seen.Max(), 2.8f, 3);
        Assert.InRange(seen[^1], 1, 1.3f);
        Assert.True(tween.isTweenerPlaying);
    }

    [Fact]
    public void An_empty_tween_fires_its_events_in_order_of_share_except_the_one_at_the_end()
    {
        var tween = Tween<QTMXTweenEmpty>("Ticker");
        var fired = new List<float>();
        foreach (var item in tween.targetEventList!.ToArray())
            item.eventAction.AddListener(() => fired.Add(item.targetPercentage));

        tween.targetEventList[1].eventAction.AddListener(() => throw new InvalidOperationException("a failing event"));
        tween.Play();
        _host.Advance(2, Step);

        Assert.Equal([0, 0.5f], fired);
        Assert.Single(_host.Failures);
    }

    [Fact]
    public void A_uv_tween_scales_the_texture_about_its_centre()
    {
        _host.Advance(1, Step);
        var material = Tween<QTMXTweenUV>("Tile").GetComponent<MeshRenderer>()!.Material;

        Assert.Equal(new Vector2(2, 2), material.GetTextureScale("_MainTex"));
        Assert.Equal(new Vector2(-0.5f, -0.5f), material.GetTextureOffset("_MainTex"));
    }

    [Fact]
    public void A_relative_tween_offsets_its_values_once_however_often_it_plays()
    {
        var tween = Tween<QTMXTweenPosition>("Shifter");
        for (var play = 0; play < 3; play++)
        {
            tween.Play();
            _host.Advance(1, Step);
        }

        Assert.Equal(6, tween.Transform.localPosition.x, 3);
    }

    [Fact]
    public void A_colour_tween_set_up_from_code_fades_a_ui_image_to_transparent_blue_and_burst_frames_run_a_paused_tween()
    {
        var image = new SceneNode("image").AddComponent<Image>();
        var tween = image.Node.AddComponent<QTMXTweenColor>();
        tween.Init(new Vector4(255, 0, 0, 255), new Vector4(0, 0, 255, 0), 1, 0, true);
        _host.Advance(1.5, Step);
        Assert.Equal(new Color(0, 0, 1, 0), image.Color);

        var scaler = new SceneNode("scaler").AddComponent<QTMXTweenScale>();
        scaler.Init(Vector3.Zero, Vector3.One * 10, 1, 0, false);
        scaler.BurstTweenBasedOnFrames(3);
        _host.Step(5, Step);
        Assert.Equal(2, scaler.Transform.localScale.x, 3);
    }

    [Fact]
    public void A_curve_shapes_each_component_and_a_curve_changed_during_a_pass_is_followed()
    {
        var tween = new SceneNode("shaped").AddComponent<QTMXTweenPosition>();
        tween.Init(Vector3.Zero, new Vector3(10, 10, 10), 1, 0, false);
        tween.animationYCurve = KeyframeCurve.Constant(0, 1, 0.25f);
        tween.Play();
        _host.Advance(0.55, Step);
        Assert.Equal(new Vector3(5, 2.5f, 5), tween.Transform.localPosition);

        tween.animationXCurve.AddKey(0.5f, 0.9f);
        _host.Step(1, Step);
        Assert.InRange(tween.Transform.localPosition.x, 8.5f, 9.5f);
    }

    /// <summary>
    /// Changes that an author makes to the curve of a running tween, which has worked with the line until then: keys read,
    /// changed and set back, or a wrap set. A pass of 0.1 s in frames of 0.25 s reads the curve beyond its keys, where the
    /// wraps count.
    /// </summary>
    public static TheoryData<string, float, bool> AuthorEdits => new()
    {
        { "end key's value", 1, false },
        { "start key's slope", 1, false },
        { "end key's time", 1, false },
        { "end key's slope", 1, false },
        { "after-wrap", 0.1f, false },
        { "before-wrap", 0.1f, true },
    };

    /// <remarks>Again as the release build compiles it, since the check of the line reads the keys by their layout.</remarks>
    [Theory]
    [MemberData(nameof(AuthorEdits))]
    [Trait("Build", "Release")]
    public void A_curve_an_author_edits_is_followed_from_the_next_frame(string edit, float seconds, bool reverse)
    {
        var (edited, fresh, line) = (Looping("edited"), Looping("fresh"), Looping("line"));
        Edit(fresh.animationXCurve);
        foreach (var tween in new[] { edited, fresh, line })
        {
            if (reverse)
                tween.PlayReverse();
            else
                tween.Play();
        }

        _host.Step(2, 0.25);
        Edit(edited.animationXCurve);
        var frames = Enumerable.Range(0, 4).Select(_ =>
        {
            _host.Step(1, 0.25);
            return (Edited: edited.Transform.localPosition.x, Fresh: fresh.Transform.localPosition.x,
                Line: line.Transform.localPosition.x);
        }).ToArray();

        Assert.Equal(frames.Select(frame => frame.Fresh), frames.Select(frame => frame.Edited));

        // The edit shows: the curve given it from the start parts from the line.
        Assert.Contains(frames, frame => frame.Fresh != frame.Line);

        QTMXTweenPosition Looping(string name)
        {
            var tween = new SceneNode(name).AddComponent<QTMXTweenPosition>();
            tween.style = QTMXTweenBase.TweenerStyle.Loop;
            tween.Init(Vector3.Zero, new Vector3(10, 10, 10), seconds, 0, false);
            return tween;
        }

        void Edit(KeyframeCurve curve)
        {
            var keys = curve.keys;
            switch (edit)
            {
                case "end key's value":
                    keys[1].value = 2;
                    curve.keys = keys;
                    break;
                case "start key's slope":
                    keys[0].outTangent = 0;
                    curve.keys = keys;
                    break;
                case "end key's time":
                    keys[1].time = 2;
                    curve.keys = keys;
                    break;
                case "end key's slope":
                    keys[1].inTangent = 3;
                    curve.keys = keys;
                    break;
                case "after-wrap":
                    curve.postWrap = CurveWrap.Loop;
                    break;
                case "before-wrap":
                    curve.preWrap = CurveWrap.PingPong;
                    break;
            }
        }
    }

    /// <summary>
    /// Each kind is sealed and takes in the frame of the base, where the kind is known and its steps are called directly; a
    /// kind that left it out would run every step through a virtual call, slower and with nothing to show for it.
    /// </summary>
    [Fact]
    public void Every_kind_is_sealed_and_takes_the_frame_in()
    {
        var kinds = typeof(QTMXTweenBase).Assembly.GetTypes()
            .Where(type => type.IsSubclassOf(typeof(QTMXTweenBase)) && !type.IsAbstract).ToArray();
        var lacking = kinds.Where(kind => !kind.IsSealed || kind.GetMethod(
                "OnFrame", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic
                | System.Reflection.BindingFlags.DeclaredOnly, Type.EmptyTypes) is null)
            .Select(kind => kind.Name);

        Assert.InRange(kinds.Length, 16, int.MaxValue);
        Assert.Empty(lacking);
    }

    private T Tween<T>(string name)
        where T : QTMXTweenBase => _scene.Transform.Find(name)!.Node.GetComponent<T>()!;
}
