using System.Collections;

namespace ScriptRuntime.Tests;

public sealed class ClockTests : ScriptTest
{
    private const double Quarter = 0.25;

    private readonly SObjectInternal _owner = new();
    private readonly List<string> _events = [];

    private static TPKMTime Root => SWorld.RootTime!;

    [Fact]
    public void Scales_multiply_down_the_tree_in_every_phase()
    {
        var child = Root.GetTime(_owner);
        var grandchild = child.GetTime(_owner);
        (child.TimeScale, grandchild.TimeScale) = (0.5f, 4);
        (Root.TimeScale, child.TimeScale) = (9, float.NaN);
        // The two assignments just above are refused and logged, which gives the two errors; child
        // keeps 0.5 instead of NaN.
        var seen = new float[4];
        child.AddFrameLoop(_owner, t => seen[0] += t);
        grandchild.AddFrameLoop(_owner, t => seen[1] += t);
        grandchild.AddLateFrameLoop(_owner, t => seen[2] += t);
        grandchild.AddFixedFrameLoop(_owner, t => seen[3] += t);

        // Four frames of 0.25 make one second, so child collects 0.5 and grandchild 0.5 * 4 = 2.
        // Fixed steps have their own length, hence the tolerance below.
        Host.Step(4, Quarter);

        Assert.Equal([0.5f, 2, 2], seen[..3]);
        Assert.Equal(2, seen[3], tolerance: 0.05);
        Assert.Equal(2, Errors.Count());
    }

    [Fact]
    public void An_owner_takes_its_timers_clocks_and_routines_with_it()
    {
        var survivor = new SObjectInternal();
        Root.AddTimeout(_owner, Note("timeout"), 2);
        Root.AddInterval(_owner, Note("interval"), 2);
        // This timer belongs to survivor but sits on a clock that _owner owns, so it goes when
        // that clock goes.
        Root.GetTime(_owner).AddTimeout(survivor, Note("on its clock"), 2);
        TPKMStartup.RootRoutine!.Add(_owner, NoteAfter(Coro.Wait(2)));
        Root.AddTimeout(survivor, Note("survivor"), 2);

        Host.Advance(1);
        _owner.Dispose();
        Host.Advance(3);

        Assert.Equal(["survivor"], _events);
    }

    [Fact]
    public void An_interval_catches_up_within_its_cap_and_restarts_in_full_after_a_stop()
    {
        var count = 0;
        var interval = Root.AddInterval(_owner, call => count = call, 0.25f, runAtStart: true);
        Assert.Equal(1, count);

        // 30 seconds hold 120 intervals of 0.25, but one pass makes at most 100 calls, so the
        // count goes from 1 to 101. The other 20 stay owed, and a pass of zero seconds delivers
        // them.
        Pass(30);
        Assert.Equal(101, count);
        Pass(0);
        Assert.Equal(121, count);

        interval.Stop();
        interval.Start();
        // The restart began the numbering again: the call at the start is 1 and this interval
        // brings 2.
        Pass(0.25f);
        Assert.Equal(2, count);
        Assert.Throws<ArgumentOutOfRangeException>(() => Root.AddInterval(_owner, Note(""), 0.001f));
    }

    [Fact]
    public void A_failing_interval_keeps_its_pace_and_one_that_ends_its_owner_is_not_called_again()
    {
        var brief = new SObjectInternal();
        Root.AddInterval(_owner, () => throw new IOException("tick"), 1);
        Root.AddInterval(brief, Note("last") + brief.Dispose, 0.25f);

        // The failing interval is due twice in 2.5 seconds and both failures are reported. The
        // brief one would be due eight times in this pass, but its first call disposes its owner
        // and so ends it.
        Pass(2);
        Pass(0.5f);

        Assert.Equal(["tick", "tick"], Errors);
        Assert.Equal(["last"], _events);
    }

    [Fact]
    public void A_pass_runs_what_is_added_and_removed_during_it_and_the_next_does_not_run_the_removed()
    {
        ITimeHandler? loop = null;
        Root.AddTimeout(_owner, () =>
        {
            Root.Remove(loop);
            Root.AddTimeout(_owner, Note("added"), 0);
        }, 0);
        loop = Root.AddFrameLoop(_owner, _ => _events.Add("loop"));
        Root.AddTimeout(_owner, Note("stopped"), 1).Stop();

        // The timeout was added first, so it removes the loop before the loop's turn, yet the loop
        // still runs in this pass. Without the removal the second pass would note it again.
        Pass(1);
        Pass(1);

        Assert.Equal(["loop", "added"], _events);
    }

    /// <summary>
    /// One poll a frame puts the third at 3 * 0.25 = 0.75 seconds, right on the limit, where both
    /// callbacks run. A condition that needs a fourth poll comes too late.
    /// </summary>
    [Theory]
    [InlineData(1, "done")]
    [InlineData(3, "done late")]
    [InlineData(4, "late")]
    public void A_check_ends_with_its_condition_or_its_limit(int trueAtPoll, string expected)
    {
        var polls = 0;
        Root.Check(_owner, this, _ => ++polls >= trueAtPoll, Note("done"), Note("late"), timeLimit: 0.75f);

        Host.Step(6, Quarter);

        Assert.Equal(expected, string.Join(' ', _events));
    }

    /// <summary>
    /// With both scales at 0.5 a frame lasts 0.25 real, 0.125 engine and 0.0625 clock seconds. Half
    /// a second thus takes 2, 4 or 8 frames, and the routine resumes two frames after that, in
    /// frame 4, 6 or 10. Nesting costs two more.
    /// </summary>
    [Theory]
    [InlineData("nothing", 3)]
    [InlineData("clock", 10)]
    [InlineData("engine", 6)]
    [InlineData("unscaled", 4)]
    [InlineData("real seconds", 4)]
    [InlineData("until", 7)]
    [InlineData("nested", 12)]
    public void A_routine_resumes_in_the_frame_that_its_wait_gives(string kind, int expectedFrame)
    {
        var frame = 0;
        var clock = Root.GetTime(_owner);
        (Time.Scale, clock.TimeScale) = (0.5f, 0.5f);
        clock.GetRoutineManager().Add(_owner, NoteAfter(kind switch
        {
            "clock" => Coro.Wait(0.5f),
            "engine" => Coro.WaitEngineTime(0.5f),
            "unscaled" => Coro.WaitEngineUnscaledTime(0.5f),
            "real seconds" => Wait.RealSeconds(0.5f),
            "until" => Wait.Until(() => frame == 7),
            "nested" => new object[] { Coro.Wait(0.5f) }.GetEnumerator(),
            _ => null,
        }));

        while (_events.Count == 0 && ++frame < 100)
            Host.Step(1, Quarter);

        Assert.Equal(expectedFrame, frame);
    }

    [Fact]
    public void Removed_routines_and_those_of_a_disposed_runner_take_no_step()
    {
        var runner = Root.GetRoutineManager();
        runner.Remove(runner.Add(_owner, Doing(Note("removed"))));
        runner.Add(_owner, Doing(Note("first") + runner.Dispose));
        runner.Add(_owner, Doing(Note("second")));

        Host.Step(5);

        Assert.Equal(["first"], _events);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_routine_whose_step_failed_does_not_share_its_old_wait_with_another()
    {
        var runner = TPKMStartup.RootRoutine!;
        runner.Add(_owner, new object[] { Coro.Wait(0), Wait.Seconds(1), 0, 0, 0 }.GetEnumerator());
        Host.Step(3, Quarter);
        Assert.IsType<NotSupportedException>(Assert.Single(Host.Failures).Exception);
        // No routine holds this wait, so nothing may advance it and it must still be pending after
        // 0.5 seconds. It would run out if the failed routine still drove the same object.
        var other = RoutineResultConverter.ConvertResult(Coro.Wait(0.25f))!;

        Host.Step(2, Quarter);

        Assert.True(other.KeepWaiting);
    }

    [Fact]
    public void A_stand_in_owner_ends_with_its_script_object_but_tells_its_listeners_only_when_it_is_disposed()
    {
        var pool = new ManagedDestroyablePool();
        var standIn = (Lumwick.Zorv.Destroyable)pool.CreateDestoryable(_owner);
        standIn.OnDestroy!.AddListener(Note("stand-in gone"));
        Root.AddInterval(standIn, Note("tick"), 1);

        Pass(1);
        _owner.Dispose();
        Pass(1);
        Assert.True(standIn.Destroyed);
        Assert.Equal(["tick"], _events);

        pool.Dispose();
        Assert.Equal(["tick", "stand-in gone"], _events);
    }

    [Fact]
    public void Reading_a_missing_key_stores_the_default()
    {
        var counts = new Dictionary<string, int>();

        Assert.Equal(5, counts.Get("k", 5));
        counts.Set("k", 6);
        counts.Set("j", 1);

        Assert.Equal([("j", 1), ("k", 6)], counts.Select(pair => (pair.Key, pair.Value)).Order());
    }

    /// <summary>
    /// Runs no engine frame, so the clock gets exactly these seconds in one pass, however many they
    /// are.
    /// </summary>
    private static void Pass(float seconds) => Root.Operate(TPKMTime.OperateType.Update, seconds);

    private static IEnumerator Doing(Action action)
    {
        action();
        yield break;
    }

    private Action Note(string text) => () => _events.Add(text);

    private IEnumerator NoteAfter(object? wait)
    {
        yield return wait;
        _events.Add("resumed");
    }
}
