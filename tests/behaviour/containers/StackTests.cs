/*
 * Plays timelines of clips in a StackLogicContainer and checks the marks fired, the final X value
 * and the state of the unit. Most tests use the same three clips: a mark, a linear slide of X from
 * 0 to 10, and another mark, so X tells the position of the playhead and the marks tell its
 * direction. Tests either call Tick and Goto on the stack themselves or let the host clock drive
 * it.
 */
using CsCheck;
using Lumwick.Platform;

namespace CobaltMarten.Tests;

public sealed class StackTests : ActorTest
{
    private const string Slide = $$"""
        { "$type": "IN_MotionFloat", "method": "FromTo", "from": 0, "to": 10, "ease": "Linear", "result": {{X}} }
        """;

    /// <summary>
    /// The marks take no time and sit at the two ends of the slide. A forward pass therefore reads
    /// "start end" and leaves X at 10, a backward one "end start" and 0.
    /// </summary>
    private static readonly string Clips = Appended(Mark("start"), Slide, Mark("end"));

    [Theory]
    [InlineData("Once", false, "start end", 10)]
    [InlineData("Once", true, "end start", 0)]
    [InlineData("Loop", false, "start end start end", 10)]
    [InlineData("PingPong", false, "start end end start", 0)]
    public void A_stack_plays_its_passes_and_stops_at_any_frame_rate(string mode, bool reverse, string marks, float end)
    {
        var stack = LoadStack(
            $$""" "loopMode": "{{mode}}", "loops": 2, "reversePlay": {{(reverse ? "true" : "false")}} """, Clips);
        // The frame times run from many small ticks per pass to one of 5.3 that overshoots both
        // passes at once. Even 200 ticks of 0.016 make 3.2 seconds, enough for two passes of one
        // second. The same stack is run again each time, so a finished run must leave it ready to
        // start over.
        foreach (var delta in new[] { 0.016f, 0.25f, 0.7f, 5.3f })
        {
            stack.Run();
            for (var i = 0; i < 200; i++)
                stack.Tick(delta);

            Assert.Equal((marks, end, LogicUnitState.Ready), (TakeMarks(), XValue, stack.LogicUnit.State));
        }
    }

    [Fact]
    public void Every_pass_fires_its_marks_once_whatever_the_frames()
    {
        // Frame times of 0.5, 1 and 2 land exactly on the ends of clips and passes, where a mark
        // is most easily skipped or fired twice.
        var onEdges = Gen.OneOf(Gen.Const(0.5f), Gen.Const(1f), Gen.Const(2f));
        var deltas = Gen.OneOf(Gen.Float[0.001f, 1.2f], onEdges, Gen.Float[1f, 7f]);
        // The samples run on one thread because they share the marks and the X value of a single
        // fixture.
        Gen.Select(Gen.OneOf("Once", "Loop", "PingPong"), Gen.Int[1, 4], Gen.Bool, deltas.Array[1, 12]).Sample(
            (mode, loops, reverse, frames) =>
            {
                var stack = LoadStack(
                    $$""" "loopMode": "{{mode}}", "loops": {{loops}}, "reversePlay": {{(reverse ? "true" : "false")}} """,
                    Clips);
                stack.Run();

                // Enough frames for four passes of a second even at the smallest frame time drawn.
                for (var i = 0; stack.LogicUnit.State == LogicUnitState.Running && i < 10_000; i++)
                    stack.Tick(frames[i % frames.Length]);

                var passes = mode == "Once" ? 1 : loops;
                // A pass runs backwards when exactly one of two things holds: the stack is
                // reversed, or it is an odd pass of a PingPong. Three reversed PingPong passes go
                // backwards, forwards, backwards: "end start start end end start", with X ending
                // at 0.
                var mirrored = Enumerable.Range(0, passes).Select(pass => reverse ^ (mode == "PingPong" && pass % 2 == 1));
                var marks = string.Join(' ', mirrored.Select(backwards => backwards ? "end start" : "start end"));
                var end = mirrored.Last() ? 0 : 10;
                Assert.Equal((marks, end, LogicUnitState.Ready), (TakeMarks(), XValue, stack.LogicUnit.State));
            },
            iter: 200,
            threads: 1);
    }

    [Fact]
    public void Scrubbing_sets_timed_clips_and_fires_instant_ones_only_in_retrospect()
    {
        var stack = LoadStack(""" "loopMode": "Once" """, Clips);

        // Without retrospect the jump over "start" stays silent, while the slide is set to its
        // halfway value 5.
        stack.Goto(0.5f, retrospect: false);
        Assert.Equal(("", 5, LogicUnitState.Paused), (TakeMarks(), XValue, stack.LogicUnit.State));
        // Going back with retrospect fires the instant clip on the way, so "start" is marked
        // although the playhead moves backwards.
        stack.Goto(0, retrospect: true);
        Assert.Equal(("start", 0), (TakeMarks(), XValue));

        stack.Goto(0.5f, retrospect: false);
        // Run goes on from the paused position: 0.5 + 0.25 gives 7.5. "start" is not marked a
        // second time, as the check after the stop shows.
        stack.Run();
        stack.Tick(0.25f);
        Assert.Equal(7.5f, XValue);
        stack.Stop(StopPolicy.ToEnd, 0);
        Assert.Equal(("end", 10), (TakeMarks(), XValue));
    }

    [Fact]
    public void A_stop_to_the_start_walks_the_clips_back_but_the_authored_one_only_moves_the_playhead()
    {
        var stack = LoadStack(""" "loopMode": "Once", "stopPolicy": "ToStart" """, Clips);
        stack.Run();
        stack.Tick(0.5f);
        Assert.Equal(("start", 5), (TakeMarks(), XValue));

        // This stop plays the way back, so "start" fires once more and X returns to 0.
        stack.Stop(StopPolicy.ToStart, 0);
        Assert.Equal(("start", 0, LogicUnitState.Ready), (TakeMarks(), XValue, stack.LogicUnit.State));

        stack.Run();
        stack.Tick(0.5f);
        TakeMarks();
        // Here the policy comes from the stack's own settings. The time goes back to 0, but no
        // clip is touched: X stays at 5 and no mark fires.
        stack.LogicUnit.Stop();
        Assert.Equal(("", 5, 0f), (TakeMarks(), XValue, stack.LogicUnit.FullCurrentTime));
        // A stack without clips has no length to divide by, and its normalized time has to read as
        // 0.
        Assert.Equal(0, ((ITimebasedLogicUnit)LoadStack(""" "loopMode": "Once" """, "").LogicUnit).NormalizedTime);
    }

    [Fact]
    public void Clips_are_laid_out_on_load_also_in_nested_stacks_and_copies()
    {
        // The inserted clip ends at 2.5 + 0.5 = 3. The ignored one adds nothing, and the nested
        // stack follows with three laps of 0.1, which makes 3.3. Changing any of these numbers
        // means changing the expected duration too.
        var stack = LoadStack(""" "loopMode": "Once" """, $$"""
            { "instruction": {{Wait(1)}} },
            { "addMode": "Join", "instruction": {{Wait(2)}} },
            { "addMode": "Insert", "insertTime": 2.5, "instruction": {{Wait(0.5f)}} },
            { "ignore": true, "instruction": {{Wait(9)}} },
            { "instruction": { "$type": "IN_NestedInstructionStack",
                "core": { "loopMode": "Loop", "loops": 3, "clips": [{{Appended(Wait(0.1f), Mark("lap"))}}] } } }
            """);

        Assert.Equal(3.3f, stack.LogicUnit.Duration, 1e-5f);
        Assert.Equal(3.3f, Actor.Instantiate().GetComponent<StackLogicContainer>()!.LogicUnit.Duration, 1e-5f);
        Host.Advance(4);
        Assert.Equal("lap lap lap", TakeMarks());

        stack.LogicUnit.ReInitialize(new ReInitializeOptions(Force: false));
        Assert.Empty(Host.Failures);
    }

    [Theory]
    [InlineData("Ignore", "fail after", LogicUnitState.Running)]
    [InlineData("Pause", "fail", LogicUnitState.Paused)]
    [InlineData("Stop", "fail", LogicUnitState.Ready)]
    [InlineData("Error", "fail", LogicUnitState.ErrorEncountered)]
    public void A_failing_clip_follows_the_policy(string policy, string marks, LogicUnitState state)
    {
        // The slide at the end keeps the stack busy after "after". Without it, Ignore would
        // already have finished within two steps and could not be told from Stop by its state.
        var stack = LoadStack($$""" "failHandlePolicy": "{{policy}}" """, Appended(Mark("fail"), Mark("after"), Slide));
        Host.Step(2);
        Assert.Equal((marks, state), (TakeMarks(), stack.LogicUnit.State));
    }

    /// <summary>
    /// No addMode is written, so the clips follow one another in the order given.
    /// </summary>
    private static string Appended(params string[] instructions) =>
        string.Join(',', instructions.Select(instruction => $$"""{ "instruction": {{instruction}} }"""));

    /// <summary>
    /// The settings are followed by a comma in the JSON and must not be empty; the clips may be.
    /// </summary>
    private StackLogicContainer LoadStack(string settings, string clips) => Load<StackLogicContainer>(
        $$"""{ "$type": "StackLogicContainer", "source": { "core": { {{settings}}, "clips": [{{clips}}] } } }""");
}
