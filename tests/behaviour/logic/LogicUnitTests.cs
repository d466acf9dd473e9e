/*
 * Covers how logic units run their instructions, loop, publish their state and are ticked and
 * looked up through LogicUnitMaster. Most tests start a unit with Play or Start, which already
 * evaluates it once, and then step the host; expected counts are therefore one higher than the
 * number of steps. Scripted instructions decide when something finishes or fails, and Noting
 * writes their evaluations to the shared trace. The remaining tests go through containers on the
 * owner node or read a time watch.
 */
using Lumwick.Platform;
using static CobaltMarten.SimpleLogicUnit;

namespace CobaltMarten.Tests;

public sealed class LogicUnitTests : LogicTest
{
    /// <summary>
    /// "a" needs two evaluations, "b" one. In sequence, "b" waits for "a" and then still runs in
    /// the tick that finishes it. In parallel both are evaluated by Run, and the tick evaluates
    /// only the unfinished "a". Either way the unit is back to Ready within that tick.
    /// </summary>
    [Theory]
    [InlineData(PlayMode.Sequence, "a", "a b")]
    [InlineData(PlayMode.Parallel, "a b", "a")]
    public void A_run_evaluates_at_once_and_stops_in_the_tick_of_the_last_finish(PlayMode mode, string inRun, string inTick)
    {
        var ticks = 0;
        var unit = Play(
            new SimpleLogicUnit { playMode = mode },
            Noting("a", () => ++ticks == 2 ? EvalResult.Success : EvalResult.Running),
            Noting("b", () => EvalResult.Success));
        Assert.Equal(inRun, TakeTrace());

        Host.Step();
        Assert.Equal((inTick, LogicUnitState.Ready), (TakeTrace(), unit.State));
    }

    [Fact]
    public void A_failure_or_a_pause_ends_the_pass()
    {
        var next = new Scripted();
        Play(new SimpleLogicUnit { stopOnFailed = true }, new Scripted(() => EvalResult.Failed), next);
        Assert.Equal(0, next.Evaluations);

        var unit = new SimpleLogicUnit();
        // Pauses its own unit from inside the evaluation and still succeeds. The pass stops before
        // the next instruction, and the later Run continues behind this one rather than repeating
        // it, which gives one evaluation each.
        var pausing = new Scripted(() => Then(unit.Pause, EvalResult.Success));
        Play(unit, pausing, next = new Scripted());
        Assert.Equal(0, next.Evaluations);

        unit.Run();
        Assert.Equal((1, 1), (pausing.Evaluations, next.Evaluations));
    }

    [Fact]
    public void Loops_that_take_no_time_make_one_pass_a_tick()
    {
        // These succeed at their first evaluation, so a loop restarting within the same tick would
        // not come to an end. Four evaluations are one from the start plus one for each of three
        // ticks. Timed claims a duration of one second yet is treated the same, so it is the
        // actual run that counts.
        Scripted[] instant = [new Scripted(), new Timed(), new Scripted()];
        Play(new SimpleLogicUnit { loop = true }, instant[0]);
        Play(new SimpleLogicUnit { loop = true }, instant[1]);
        Start(new OneLineInstrLogicUnit { loop = true, instruction = instant[2] });

        Host.Step(3);

        Assert.All(instant, instruction => Assert.Equal(4, instruction.Evaluations));
    }

    [Fact]
    public void Loops_that_take_time_begin_again_in_the_tick_that_ends_them()
    {
        // Both scripts alternate Running and Success. The start gives Running; the single tick
        // gives Success and at once a new Running, so there are three evaluations and the
        // instruction is left in the middle of its second run.
        var ticks = 0;
        Scripted[] lasting = [new Timed(() => ++ticks % 2 == 0 ? EvalResult.Success : EvalResult.Running), Scripted.Lasting(2)];
        Play(new SimpleLogicUnit { loop = true }, lasting[0]);
        Start(new OneLineInstrLogicUnit { loop = true, instruction = lasting[1] });

        Host.Step();

        Assert.All(lasting, each => Assert.Equal((3, InstructionState.Evaluating), (each.Evaluations, each.State)));
    }

    [Fact]
    public void Every_change_of_state_is_published_once()
    {
        // Subscribed before the unit exists, since Ready is already published while it is being
        // started. The "+" topic is used because the unit's id is generated and not known yet.
        SignalBus.ProbeFast<LogicUnitStateChangeSignal>(
            LogicUnitStateChangeSignal.BuildTopic("+"), this, (_, change) => Trace.Add($"{change.State}"));

        var unit = Play(new SimpleLogicUnit(), Scripted.Lasting(9));
        // Calls that change nothing publish nothing: running while Running, pausing while Ready, a
        // second Dispose and a Run after it. Stop publishes two states, Stopped and then Ready.
        unit.Run();
        unit.Pause();
        unit.Stop();
        unit.Pause();
        unit.Dispose();
        unit.Dispose();
        unit.Run();

        Assert.Equal("Ready Running Paused Stopped Ready Destroyed", TakeTrace());
        Assert.Matches("^[0-9a-f]{32}$", unit.Id);
    }

    [Fact]
    public void The_runner_ticks_by_mode_and_copes_with_changes_during_a_pass()
    {
        var late = Forever("late", LogicUnitTickMode.LateTick);
        Forever("manual", LogicUnitTickMode.Manual);
        var a = Forever("a");
        Forever("b");
        // Stays null through the start and the first step, so the lambda can be created before the
        // units it is going to disturb are all known. Clearing the trace drops the evaluations
        // made by starting the units.
        Action? inTick = null;
        var c = Play(new SimpleLogicUnit(), Noting("c", () => Then(() => inTick?.Invoke(), EvalResult.Running)));
        Trace.Clear();

        // Units of one mode are ticked with the latest registered first, hence "c b a"; "late" was
        // registered before them but belongs to a later phase, and the manual unit is not ticked
        // at all.
        Host.Step();
        Assert.Equal("c b a late", TakeTrace());

        // Runs inside the tick of "c", while the runner is going through its units. "c" removes
        // and disposes of itself, "late" is gone before its phase comes, and "a" changes phase but
        // is still ticked just once in this step.
        inTick = () =>
        {
            a.TickMode = LogicUnitTickMode.LateTick;
            LogicUnitMaster.Unregister(c, disposeUnit: true);
            LogicUnitMaster.Unregister(late, disposeUnit: false);
        };
        Host.Step();
        Assert.Equal("c b a", TakeTrace());

        // Destroying the owner silences the remaining units, yet "a" can still be found in the
        // registry by its id.
        Owner.DestroyNow();
        Host.Step();
        Assert.Equal("", TakeTrace());
        Assert.Same(a, LogicUnitMaster.Get(a.Id));
        Assert.Empty(Host.Failures);
    }

    [Fact]
    public void An_id_is_refused_only_when_both_registrations_refuse_duplicates()
    {
        var first = Owner.AddComponent<SimpleLogicContainer>();
        var (second, third) = (first.Instantiate().LogicUnit, first.Instantiate().LogicUnit);
        var idField = AuthoredFields.Of(typeof(SimpleLogicUnit)).Find("id")!.Info;
        foreach (var unit in new[] { second, third })
        {
            // Taken out of the registry before the id is overwritten, because units are looked up
            // by it. Reflection is used to give both copies the id of the first unit.
            LogicUnitMaster.Unregister(unit, disposeUnit: false);
            idField.SetValue(unit, first.LogicUnit.Id);
        }

        // Succeeds although the first unit has the same id, since that one was registered with
        // duplicates allowed. The third then meets the second, which also refuses them, and so
        // throws without being added.
        LogicUnitMaster.Register(second, Context, allowDuplicateId: false);
        var refusal = Assert.Throws<ArgumentException>(() => LogicUnitMaster.Register(third, Context, allowDuplicateId: false));

        Assert.Equal($"duplicate id: {third.Id}, root: actor", refusal.Message);
        Assert.Equal([first.LogicUnit, second], LogicUnitMaster.GetAll(third.Id));
    }

    [Fact]
    public void Disabling_a_one_line_container_scrubs_back_to_the_start()
    {
        var motion = new Timed(() => EvalResult.Running);
        // The node is inactive while the container is added, so the instruction is in place before
        // the container is enabled and starts its unit. Timed reports a NormalizedTime of 1 until
        // it is scrubbed, so the 0 below shows that disabling did it.
        Owner.SetActive(false);
        var container = Owner.AddComponent<OneLineLogicContainer>();
        container.LogicUnit.instruction = motion;
        Owner.SetActive(true);

        container.Enabled = false;

        Assert.Equal((LogicUnitState.Paused, 0), (container.LogicUnit.State, motion.NormalizedTime));
    }

    [Fact]
    public void A_watch_scales_only_unscaled_time_and_is_found_whatever_the_case()
    {
        // With a scale of 2, a step of 0.25 s comes back as 0.25 and 0.5 in the last two values.
        // The second lookup may not create a watch, so it has to find this one despite the
        // different case.
        TimeCtrl.GetWatch("World", "Pets", createIfNull: true)!.timeScale = 2;
        Host.Step(1, 0.25);

        var watch = TimeCtrl.GetWatch("world", "PETS", createIfNull: false)!;
        Assert.Equal(new TimeSession(1, 2, 0.25f, 0.5f), watch.CreateTimeSession());
    }

    /// <summary>
    /// Lets a one-expression script perform a side effect before it returns its result.
    /// </summary>
    private static EvalResult Then(Action action, EvalResult result)
    {
        action();
        return result;
    }

    /// <summary>
    /// Adds the name from within the script instead of passing the trace on, so evaluations are
    /// noted without the init, begin and end hooks.
    /// </summary>
    private Scripted Noting(string name, Func<EvalResult> evaluate) => new(() =>
    {
        Trace.Add(name);
        return evaluate();
    });

    private SimpleLogicUnit Forever(string name, LogicUnitTickMode mode = LogicUnitTickMode.Update) =>
        Play(new SimpleLogicUnit { TickMode = mode }, Noting(name, () => EvalResult.Running));
}
