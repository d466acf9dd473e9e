/*
 * Plays keyframe animations on one node and checks which frames are applied, which events and
 * completions are raised, and when. The constructor loads a few small animations into the group
 * "test" and adds a probe that receives the alpha writes; the tests then start a player by name,
 * or from a template, and step the host. Starting a play applies its first frame at once and each
 * step applies those that have come due, so n steps of one frame leave n + 1 values in the probe.
 * The last tests feed damaged, hostile and very long lists through the same path from Load to
 * Play.
 */
using static Lumwick.Orvu.Animation.SimpleAnimationDatabase;

namespace Lumwick.Orvu.Animation.Tests;

/// <summary>Keyframe players on a node, stepped by the headless clock. Each frame that a player applies is written to a probe.</summary>
public sealed class SimpleAnimationTests : IDisposable
{
    // A little over a frame of 24 a second, so that each step applies exactly one.
    private const double Frame = 1.0 / 24 + 1e-5;

    // Alpha runs linearly from 0 to 23, so the probe hears the number of each frame applied.
    private const string Linear = """
        "curveHandleLeft": { "x": -0.33333334, "y": -0.33333334 }, "curveHandleRight": { "x": 0.33333334, "y": 0.33333334 }
        """;

    private readonly HeadlessHost _host = new();
    private readonly SceneNode _node = new("hero");
    private readonly Probe _probe;

    public SimpleAnimationTests()
    {
        TestServices.UseEngineLog();
        BuiltInResources.Store = new AssetFolder(Path.Combine(AppContext.BaseDirectory, "builtin"));
        Load($$"""
            [{ "guid": "w", "name": "wave", "length": 1, "frameRate": 24,
               "varList": [{ "key": "@hit", "value": 2 }, { "key": "@land", "value": 3 }, { "key": "@hit", "value": 9 }, { "key": "@", "value": 1 }],
               "frames": [{ "propName": "Alpha", "Items": [
                   { "frameIndex": 0, "rawValue": "0", {{Linear}} }, { "frameIndex": 23, "rawValue": "23", {{Linear}} }] }] },
             { "guid": "h", "name": "hold", "length": 1, "frameRate": 24,
               "frames": [{ "propName": "Alpha", "Items": [{ "frameIndex": 5, "rawValue": "5" }, { "frameIndex": 10, "rawValue": "10" }] }] },
             { "guid": "z", "name": "still", "frameRate": 0, "frames": [] },
             { "guid": "n", "name": "backward", "frameRate": -24, "frames": [] }]
            """, "test");
        _probe = _node.AddComponent<Probe>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_play_applies_every_frame_once_and_completes_after_the_last()
    {
        var completedAt = -1.0;
        var start = Time.Now;
        var player = SimpleAnim.Play(_node, "wave", "test", onComplete: () => completedAt = Time.Now - start)!;
        _host.Step(30, Frame);

        Assert.Equal(Range(0, 24), _probe.Frames);
        // Frame 0 comes with the play itself, so the other 23 frames take 23 steps. The remaining
        // steps must add nothing, and the index is back at 0.
        Assert.Equal(23 * Frame, completedAt, 3);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, player.CurrentFrameIndex);
        Assert.Empty(_host.Failures);
    }

    [Fact]
    public void A_long_step_applies_the_frames_it_covers_and_raises_their_events_in_order()
    {
        var heard = new List<string>();
        var player = SimpleAnim.Play(_node, "wave", "test")!;
        // The probe's latest value goes into the text to show that a frame has been applied before
        // its event is raised.
        player.FrameEvent += (_, name, frame) => heard.Add($"{name}@{frame}@{_probe.Frames[^1]}");
        // 0.2 seconds at 24 frames a second are 4.8 frames, so frames 1 to 4 are due in this one
        // step and none may be skipped.
        _host.Step(1, 0.2);

        // The first of two events of one name counts; "@" alone is none.
        Assert.Equal([0, 1, 2, 3, 4], _probe.Frames);
        Assert.Equal(["hit@2@2", "land@3@3"], heard);
        Assert.Equal(2, player.GetEventFrameIndex("hit"));
        Assert.Equal(-1, player.GetEventFrameIndex(""));
    }

    [Fact]
    public void Reverse_play_starts_at_the_last_frame_and_a_loop_completes_only_when_stopped()
    {
        var player = SimpleAnim.Play(_node, "wave", "test", reversePlay: true)!;
        _host.Step(30, Frame);
        Assert.Equal(Range(0, 24).Reverse(), _probe.Frames);

        var completions = 0;
        player.Complete += _ => completions++;
        player.loop = true;
        _probe.Frames.Clear();
        // Play without arguments repeats the animation already set, but forward: the reverse
        // direction belonged to the earlier play only.
        player.Play();
        _host.Step(50, Frame);
        Assert.Equal(0, completions);
        // The play and 50 steps give 51 values: 24 in the first round, 23 in the second and 4 in
        // the third. Later rounds begin at frame 1, because the wrap from 23 goes straight there,
        // so a round lasts 23 steps.
        Assert.Equal([.. Range(0, 24), .. Range(1, 23), .. Range(1, 4)], _probe.Frames);

        // Stopping a loop raises the completion once when asked to, and the steps after it must
        // not raise it again.
        player.Stop(callCompleteEvent: true);
        _host.Step(5, Frame);
        Assert.Equal(1, completions);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void The_first_keyframe_holds_before_it_and_the_last_after_it()
    {
        SimpleAnim.Play(_node, "hold", "test");
        _host.Step(20, Frame);

        // Frames 0 to 4 lie before the first key and frame 5 is the key, so six values of 5 come
        // first.
        Assert.Equal([5, 5, 5, 5, 5, 5], _probe.Frames[..6]);
        Assert.Equal([10, 10, 10], _probe.Frames[10..13]);
        // Frame 7 is two fifths of the way from 5 to 10. A straight line would give 7; the range
        // leaves room for the default easing, which lags behind in the first half.
        Assert.InRange(_probe.Frames[7], 5.1f, 7.5f);
    }

    [Fact]
    public void A_pause_keeps_the_frame_and_a_speed_of_two_takes_half_the_time()
    {
        var player = SimpleAnim.Play(_node, "wave", "test")!;
        _host.Step(5, Frame);
        player.Pause();
        _host.Step(5, Frame);
        Assert.Equal(5, player.CurrentFrameIndex);

        var done = false;
        // Playing after a pause goes on from frame 5 instead of starting again, and takes a new
        // completion callback.
        player.Play(() => done = true);
        player.speedOverride = 2;
        // Frames 6 to 23 are 18 frames, which take 9 steps at two a step.
        _host.Step(9, Frame);
        Assert.True(done);
        // Distinct leaves open whether resuming writes frame 5 a second time; what counts is that
        // no frame is missing.
        Assert.Equal(Range(0, 24), _probe.Frames.Distinct());
    }

    [Fact]
    public void A_play_by_name_beside_a_locked_player_adds_one_and_completes_the_other()
    {
        var locked = _node.GetComponent<SimpleAnimation>() ?? _node.AddComponent<SimpleAnimation>();
        // A locked player keeps its own data when an animation is played by name, though a direct
        // call to its Play still works.
        locked.lockData = true;
        var lockedDone = 0;
        locked.Play(Find("hold", "test"), () => lockedDone++);

        var chosen = SimpleAnim.Play(_node, "wave", "test")!;

        Assert.NotSame(locked, chosen);
        // Starting "wave" ends the locked player's "hold" early, and its callback still runs, so
        // code waiting for it is not left hanging.
        Assert.Equal(1, lockedDone);
        Assert.False(locked.IsPlaying);
        Assert.True(chosen.IsPlaying);
        Assert.Null(SimpleAnim.Play(_node, "missing", "test"));
    }

    [Fact]
    public void Awaited_plays_chain_and_a_play_started_from_a_completion_completes_too()
    {
        var order = new List<string>();
        async Task Chain()
        {
            await SimpleAnim.PlayAsync(_node, "wave", "test", onComplete: () => order.Add("first"));
            await SimpleAnim.PlayAsync(_node, "wave", "test", reversePlay: true, onComplete: () => order.Add("second"));
        }

        // Steps the host until the task ends. The second play starts only after the first await
        // returns, which fixes the order of the two callbacks.
        _host.Run(Chain(), Frame);
        Assert.Equal(["first", "second"], order);

        var player = _node.GetComponent<SimpleAnimation>()!;
        var again = false;
        var chained = false;
        player.Complete += self =>
        {
            // Only the first completion starts another play; without the flag the end of "hold"
            // would start it again without end.
            if (!chained)
                self.Play(Find("hold", "test"), () => again = true);

            chained = true;
        };
        var awaited = player.PlayAsync("wave", "test");
        _host.Run(awaited, Frame);
        _host.Step(3, Frame);
        Assert.True(player.IsPlaying);
        // The callback given to "hold" must wait for the end of "hold": the completion of "wave",
        // during which it was registered, may not use it up.
        Assert.False(again);
        _host.Step(30, Frame);

        // The awaited task belongs to "wave" alone and is not held back by the play that followed.
        Assert.True(awaited.IsCompletedSuccessfully);
        Assert.True(again);
        Assert.False(player.IsPlaying);
    }

    [Theory]
    [InlineData("still")]
    [InlineData("backward")]
    public void A_frame_rate_below_one_logs_one_error_and_completes_at_once(string name)
    {
        var done = 0;
        var player = SimpleAnim.Play(_node, name, "test", onComplete: () => done++)!;
        _host.Step(3, Frame);

        Assert.Equal(1, done);
        Assert.False(player.IsPlaying);
        // Without a usable rate the position stays 0 instead of coming from a division by zero.
        Assert.Equal(0, player.NormalizedTime);
        Assert.Single(_host.Failures, entry => entry.Message.Contains(name, StringComparison.Ordinal));

        // Played again from each completion, it completes once a step instead of recursing.
        var completions = 0;
        player.Complete += again =>
        {
            completions++;
            again.Play();
        };
        player.Play();
        _host.Step(3, Frame);
        // Play completes once at once. The replay made inside that completion waits for the next
        // step, and so on for three steps: 1 + 3 = 4.
        Assert.Equal(4, completions);
        Assert.True(player.IsPlaying);
        // One error from the first play, one from the second and one from the replay in each of
        // the four completions. The last replay is still waiting, so the player counts as playing.
        Assert.Equal(6, _host.Failures.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_step_applies_a_bounded_number_of_frames_whatever_the_rate(bool loop)
    {
        // Built by code, so no list refused the rate.
        var data = new SimpleAnimationData
        {
            name = "blur", frameRate = 100_000_000,
            frames = [new() { propName = SimpleAnimationProps.Alpha, Items = [new() { frameIndex = 0, rawValue = "1" }] }],
        };
        var player = _node.AddComponent<SimpleAnimation>();
        player.Play(data, new SimpleAnim.PlayOptions { loop = loop });
        _host.Step(2, Frame);

        // A step of this length covers about four million frames at this rate, yet applies only
        // MaxFramesPerStep. The extra one is frame 0, applied by the play.
        Assert.Equal(1 + 2 * SimpleAnimation.MaxFramesPerStep, _probe.Frames.Count);
        Assert.Equal(2 * SimpleAnimation.MaxFramesPerStep, player.CurrentFrameIndex);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void An_authored_player_plays_when_enabled_relative_to_its_kept_transform_with_its_own_variables()
    {
        var store = new AssetFolder(_host.DataFolder);
        File.WriteAllText(Path.Combine(_host.DataFolder, "bobber.template.json"), """
            { "position": [3, 0, 0], "components": [{ "$type": "SimpleAnimation", "triggerType": "Enabled", "keepTransformValue": 1,
                "customVars": [{ "key": "lift", "value": 2 }],
                "data": { "name": "bob", "length": 0.5, "varList": [{ "key": "lift", "value": 1 }],
                  "frames": [{ "propName": 0, "Items": [{ "frameIndex": 0, "rawValue": "0|0|0" }, { "frameIndex": 6, "rawValue": "0|lift*2|0" }] }] } }] }
            """);
        // The template asks for the play when enabled, so creating the instance starts it without
        // a call to Play.
        var player = store.Load<SimpleAnimation>("bobber.template.json").Instantiate();
        _host.Step(12, Frame);

        // The last key is 0|lift*2|0. The player's own lift = 2 takes precedence over the
        // animation's 1, which gives y = 4, and the kept position (3, 0, 0) is added.
        Assert.Equal(new Vector3(3, 4, 0), player.Transform.localPosition);
        Assert.Equal(1, player.GetVariable("lift", originOnly: true)!.value);
        Assert.Equal(2, player.GetVariable("lift", originOnly: false)!.value);
        Assert.Empty(_host.Failures);
    }

    [Fact]
    public void A_button_click_plays_the_authored_animation_from_its_start()
    {
        var store = new AssetFolder(_host.DataFolder);
        File.WriteAllText(Path.Combine(_host.DataFolder, "press.template.json"), """
            { "components": [{ "$type": "Button" }, { "$type": "SimpleAnimation", "triggerType": "ButtonClick",
                "data": { "name": "press", "length": 0.25, "frames": [{ "propName": "Scale", "Items": [
                    { "frameIndex": 0, "rawValue": "1|1|1" }, { "frameIndex": 5, "rawValue": "2|2|2" }] }] } }] }
            """);
        var player = store.Load<SimpleAnimation>("press.template.json").Instantiate();
        _host.Step(3, Frame);
        // Until the click nothing may play, although the component is already active on a stepped
        // host.
        Assert.False(player.IsPlaying);

        player.GetComponent<Lumwick.Platform.UI.Button>()!.Click();
        Assert.True(player.IsPlaying);
        _host.Step(10, Frame);
        // The last key at frame 5 is held to the end of the animation, so the scale stays at 2.
        Assert.Equal(new Vector3(2, 2, 2), player.Transform.localScale);
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// Random, cut and tampered lists are refused by the loader with its own error, or load and then play without an error
    /// of the player: only a keyframe expression without a value or a rate below one is logged. A case may allocate 4 MB.
    /// </summary>
    [Fact]
    public void Damaged_lists_are_refused_or_play()
    {
        const string Sound = $$"""
            [{ "guid": "w", "name": "wave", "length": 0.5, "frameRate": 30, "varList": [{ "key": "@hit", "value": 2 }, { "key": "h", "value": 3 }],
               "frames": [{ "propName": "Alpha", "Items": [{ "frameIndex": 0, "rawValue": "0", {{Linear}} }, { "frameIndex": 9, "rawValue": "h*2" }] },
                          { "propName": 0, "Items": [{ "frameIndex": 2, "rawValue": "1|h|max(1, h)" }, { "frameIndex": 14, "rawValue": "0|0|-h" }] }] },
             { "guid": "s", "name": "spin", "length": 0.25, "frames": [{ "propName": "Rotation", "Items": [
                   { "frameIndex": 0, "rawValue": "0|0|0", "curveHandleRight": { "x": 0.9, "y": -2 } }, { "frameIndex": 6, "rawValue": "0|90|0" }] },
                   { "propName": "Scale", "Items": [{ "frameIndex": 6, "rawValue": "" }] }] }]
            """;
        // The fixed seed makes the 3000 damaged lists repeatable. Only InvalidDataException counts
        // as a refusal; another exception fails the test.
        var (played, refused) = Damage.Check(Damage.OfJson(Sound, 3000, seed: 58), bytes =>
        {
            _host.ClearLog();
            Load(bytes, "fuzz", LoadStrategy.ClearBeforeLoad);
            // What the loader may have logged is dropped here, so the check below sees only
            // failures from playing.
            _host.ClearLog();
            // Damage may have removed or renamed an animation; Play then returns null and the case
            // goes on.
            foreach (var name in new[] { "wave", "spin" })
                SimpleAnim.Play(_node, name, "fuzz");

            _host.Step(20, Frame);
            // A FormatException comes from a keyframe expression and the frame rate message from a
            // rate below one. Both are expected, and the default entry means that nothing else was
            // found.
            var failure = _host.Failures.FirstOrDefault(entry => entry.Exception is not FormatException
                && !entry.Message.Contains("has the frame rate", StringComparison.Ordinal));
            Assert.True(failure == default, $"{failure}");
        }, error => error is InvalidDataException, mostBytes: 4 << 20);

        // Both outcomes must occur often. If nearly every list were refused, or nearly none, the
        // test would prove little.
        Assert.InRange(refused, 300, 2900);
        Assert.InRange(played, 100, 2700);
    }

    /// <summary>
    /// Seeded lists built from hostile parts: keys in any order and on shared frames, gaps up to a million frames, texts that
    /// are no expressions, variables and events of repeated names. Each is refused by the loader, naming the animation and
    /// field, or plays a second of frames in which each bad text is logged once at most.
    /// </summary>
    [Fact]
    public void Lists_of_hostile_parts_are_refused_naming_the_field_or_play_logging_each_bad_text_once()
    {
        string[] texts = ["1", "h*2", "(", "max(1,", "nothing", "", "h|h|h", "1|2", "pow(h, 3)|0|-h", "1e40", "\u732b"];
        var random = new Random(79);
        var (played, refused) = (0, 0);
        for (var i = 0; i < 400; i++)
        {
            // These queries are lazy and draw random numbers while they are joined into the text.
            // Each is run just once; running one again would give a different list.
            var channels = Enumerable.Range(0, random.Next(4)).Select(c =>
            {
                var frame = 0;
                // Steps start at -2, so a key can fall before the previous one, which is refused,
                // or share its frame, which is allowed. About one step in three is drawn from a
                // range of up to a million frames.
                var keys = Enumerable.Range(0, random.Next(6)).Select(_ =>
                    $$"""{ "frameIndex": {{frame += random.Next(-2, random.Next(3) == 0 ? 1_000_000 : 30)}}, "rawValue": "{{random.GetItems(texts, 1)[0]}}" }""");
                // 3 - c gives each channel a property of its own, while the random third of the
                // cases can repeat one and so be refused.
                return $$"""{ "propName": {{(random.Next(3) == 0 ? random.Next(5) : 3 - c)}}, "Items": [{{string.Join(", ", keys)}}] }""";
            });
            var vars = Enumerable.Range(0, random.Next(5))
                .Select(_ => $$"""{ "key": "{{random.GetItems(["h", "@hit", "@", "@hit", "h"], 1)[0]}}", "value": {{random.Next(-5, 40)}} }""");
            var json = $$"""[{ "guid": "r{{i}}", "name": "rough", "length": 1, "frameRate": 24, "varList": [{{string.Join(", ", vars)}}], "frames": [{{string.Join(", ", channels)}}] }]""";
            _host.ClearLog();
            try
            {
                Load(json, "fuzz", LoadStrategy.ClearBeforeLoad);
            }
            catch (InvalidDataException error)
            {
                // The remaining fields are acceptable by construction, so a refusal has to point
                // into the channels.
                Assert.StartsWith("The animation \"rough\" (element 0 of the list for \"fuzz\") cannot be played: frames[", error.Message);
                refused++;
                continue;
            }

            SimpleAnim.Play(_node, "rough", "fuzz");
            _host.Step(24, Frame);
            var messages = _host.Failures.Select(entry => entry.Exception).ToList();
            Assert.All(messages, exception => Assert.IsType<FormatException>(exception));
            // The log was cleared at the start of this round, so two equal messages mean that one
            // text was reported again on a later frame.
            Assert.Equal(messages.Count, messages.DistinctBy(exception => exception!.Message).Count());
            played++;
        }

        // Guards against a generator whose lists all end the same way, which would leave one of
        // the two branches untested.
        Assert.True(played > 50 && refused > 50, $"{played} played, {refused} refused");
    }

    /// <summary>
    /// 300,000 events, animations or variables in one list load and play a second of frames in linear work: a search of
    /// the list for each, or a copy of 300,000 variables for each value, would take many minutes, and the child process
    /// would be stopped.
    /// </summary>
    [Fact]
    public void Lists_of_many_events_animations_and_variables_load_and_play() => ChildProcess.Run(typeof(SimpleAnimationTests), () =>
    {
        const int Many = 300_000;
        // The events are spread evenly over frames 0 to 23, 12,500 on each, so one step has
        // thousands to raise.
        var events = string.Join(", ", Enumerable.Range(0, Many).Select(i => $$"""{ "key": "@e{{i}}", "value": {{i % 24}} }"""));
        var variables = string.Join(", ", Enumerable.Range(0, Many).Select(i => $$"""{ "key": "v{{i}}", "value": {{i}} }"""));
        var animations = string.Join(", ", Enumerable.Range(0, Many).Select(i => $$"""{ "guid": "g{{i}}", "name": "a{{i}}" }"""));
        // The expression at frame 0 names the last of the variables, the worst case for a search
        // from the front, and cancels to 0. The one at frame 23 gives 23 + 0 = 23.
        Load($$"""
            [{ "guid": "e", "name": "busy", "varList": [{{events}}] },
             { "guid": "v", "name": "heavy", "varList": [{{variables}}], "frames": [{ "propName": "Alpha", "Items": [
                 { "frameIndex": 0, "rawValue": "v299999-v299999" }, { "frameIndex": 23, "rawValue": "v23+v0" }] }] },
             {{animations}}]
            """, "many");

        var heard = 0;
        var busy = SimpleAnim.Play(_node, "busy", "many")!;
        busy.FrameEvent += (_, _, _) => heard++;
        _host.Step(30, Frame);
        // Those of frame 0 are raised by the play itself, before the listener.
        Assert.Equal(Many - Many / 24, heard);
        Assert.Equal("a299999", Find("a299999", "many")?.name);

        SimpleAnim.Play(_node, "heavy", "many");
        _host.Step(30, Frame);
        Assert.Equal(23, _probe.Frames[^1]);
        Assert.Empty(_host.Failures);
    }, TimeSpan.FromMinutes(2));

    /// <summary>
    /// Yields floats because the probe records floats, so the sequences can be compared directly.
    /// </summary>
    private static float[] Range(int start, int count) => [.. Enumerable.Range(start, count).Select(frame => (float)frame)];

    /// <summary>Owns the node's alpha and keeps every value written to it.</summary>
    private sealed class Probe : Component, ISimpleAnimiationAlphaAdaptor
    {
        public List<float> Frames { get; } = [];

        /// <summary>
        /// Before the first write there is no value to return, so 0 stands in.
        /// </summary>
        public float GetAlpha() => Frames.Count == 0 ? 0 : Frames[^1];

        /// <summary>
        /// Rounding to three decimals removes the small errors of the sampled curve, so a value can
        /// be compared with a whole frame number. The list grows with each write, so its length
        /// also counts the applied frames.
        /// </summary>
        public void SetAlpha(float alpha) => Frames.Add(MathF.Round(alpha, 3));
    }
}
