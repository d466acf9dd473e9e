/*
 * Checks SimpleTimer by feeding it deltas, and TimerSystem by stepping the host, which updates the
 * timers registered with it. An interval fires once per filled period and keeps the remainder; a
 * timeout fires once and stops, unless its handler starts it anew. Handlers restart a timer with
 * Stop(false) and then Start, which leaves TriggerTimes counting on. The edge cases are times and
 * deltas of zero, NaN or infinity, periods too short for float arithmetic, and handlers that stop,
 * restart or remove timers during an update.
 */
namespace Lumwick.Orvu.Kits.Tests;

public sealed class TimerTests : KitTest
{
    [Fact]
    public void An_interval_fires_for_every_period_in_one_update_and_keeps_the_rest()
    {
        var counts = new List<int>();
        var timer = new SimpleTimer(SimpleTimerMode.Interval);
        timer.OnTrigger += counts.Add;
        timer.Start(0.1f);
        // 0.35 holds three periods of 0.1; the 0.05 left over is half of the next one, hence a
        // progress of 0.5.
        timer.Update(0.35f);

        Assert.Equal([1, 2, 3], counts);
        Assert.Equal(0.5f, timer.Progress, 3);
        Assert.True(timer.IsRunning);
    }

    [Fact]
    public void A_timeout_runs_for_the_magnitude_of_its_time_and_completes()
    {
        var timer = new SimpleTimer(SimpleTimerMode.Timeout);
        // The sign is dropped: -2 runs as 2 seconds, so 1.5 falls short and 2.5 completes it.
        timer.Start(-2);
        timer.Update(1.5f);
        Assert.False(timer.Completed);
        timer.Update(1);

        Assert.True(timer.Completed);
        Assert.Equal(1, timer.TriggerTimes);
        // The check holds whichever of the two statements throws; the handlers that restart a
        // timer call Stop first.
        Assert.Throws<InvalidOperationException>(() => { timer.IsRunning = true; timer.Start(1); });
    }

    [Fact]
    public void Stopping_without_reset_keeps_the_progress_and_a_throwing_handler_is_logged()
    {
        var timer = new SimpleTimer(SimpleTimerMode.Timeout);
        timer.OnTrigger += _ => throw new InvalidOperationException("boom");
        timer.OnTrigger += _ => throw new InvalidOperationException("bang");
        timer.OnTrigger += _ => Calls.Add("after");
        timer.Start(1);
        timer.Update(0.25f);
        timer.Stop(false);
        Assert.Equal(0.25f, timer.Progress);

        var zero = new SimpleTimer(SimpleTimerMode.Timeout);
        zero.OnTrigger += _ => throw new InvalidOperationException("boom");
        zero.Start(0);
        zero.Update(0.1f);
        Assert.False(zero.IsRunning);
        // A timeout of 0 stops after firing and yet is not Completed, so Completed alone does not
        // tell that a timer is done.
        Assert.False(zero.Completed);
        // The first timer has reached only 0.25 of 1, so this message comes from the zero one.
        Assert.Contains(Logged, message => message.Contains("boom", StringComparison.Ordinal));

        // Each handler is called on its own: the ones after those that throw still hear the timer.
        timer.Start(1);
        timer.Update(1);
        Assert.Contains(Logged, message => message.Contains("bang", StringComparison.Ordinal));
        AssertCalls("after");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_timeout_that_its_handler_starts_anew_runs_again(float time)
    {
        SimpleTimer? timer = null;
        timer = TimerSystem.Timeout(time, () =>
        {
            Calls.Add("fired");
            // The restart does not reset TriggerTimes: the second firing sees 2 and lets the timer
            // end.
            if (timer!.TriggerTimes == 1)
            {
                timer.Stop(false);
                timer.Start(time);
            }
        });
        timer.Update(1);
        Assert.True(timer.IsRunning);
        Assert.Equal(0, timer.Progress);
        Assert.False(timer.Completed);

        timer.Update(1);
        AssertCalls("fired fired");
        Assert.False(timer.IsRunning);
    }

    [Fact]
    public void The_system_drives_timers_drops_completed_ones_and_those_of_destroyed_owners()
    {
        var owner = new SceneNode("Owner");
        TimerSystem.Timeout(0.05f, Note("timeout"));
        TimerSystem.FrameLoop(Note("frame"), owner);
        TimerSystem.FixedFrameLoop(owner, null);
        // The frame loop fires in each step and the timeout in the third, after it, since the walk
        // goes from the newest timer to the oldest. The fixed loop has no callback but is still
        // held, so two timers remain once the timeout is dropped.
        Host.Step(4);
        Assert.Equal("frame frame frame timeout frame", string.Join(' ', Calls.Take(5)));
        Assert.Equal(2, TimerSystem.Instance.Count);
        Assert.Equal("[TimerSystem]", TimerSystem.Instance.Node.Name);

        Calls.Clear();
        owner.DestroyNow();
        Host.Step(2);
        AssertCalls("");
        Assert.Equal(0, TimerSystem.Instance.Count);
    }

    [Fact]
    public void A_handler_that_removes_earlier_timers_neither_skips_nor_overruns_the_walk()
    {
        var owner = new object();
        TimerSystem.FrameLoop(owner, Note("a"));
        TimerSystem.FrameLoop(owner, Note("b"));
        TimerSystem.FrameLoop(null, Note("c"));
        TimerSystem.FrameLoop(null, () =>
        {
            Calls.Add("d");
            TimerSystem.RemoveTimer(owner);
        });
        // With a to d at places 0 to 3, d runs first and removes a and b, which moves c to place
        // 0. A plain countdown would look at place 2 next, past the end of the two that are left;
        // c must still be called, and once.
        Host.Step();

        AssertCalls("d c");
        Assert.Equal(2, TimerSystem.Instance.Count);
    }

    /// <summary>
    /// An interval whose time was for a while no number or past counting, between updates or from its own handler, goes on
    /// by its time once that is a number again, rather than firing at every update or never again.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, false)]
    [InlineData(float.NaN, true)]
    [InlineData(float.PositiveInfinity, true)]
    public void An_interval_goes_on_by_its_time_once_a_time_past_counting_is_replaced(float strange, bool fromHandler)
    {
        var timer = new SimpleTimer(SimpleTimerMode.Interval);
        timer.OnTrigger += _ =>
        {
            if (fromHandler && timer.TriggerTimes == 1)
                timer.Time = strange;
        };
        timer.Start(0.1f);
        if (!fromHandler)
            timer.Time = strange;

        timer.Update(0.15f);
        timer.Time = 0.1f;
        for (var i = 0; i < 3; i++)
            timer.Update(0.01f);

        Assert.InRange(timer.TriggerTimes, 1, 2);
        Assert.InRange(timer.Progress, 0, 1);
        var fired = timer.TriggerTimes;
        // One whole period must add exactly one trigger, whatever share of a period was filled
        // before.
        timer.Update(0.1f);
        Assert.Equal(fired + 1, timer.TriggerTimes);
    }

    /// <summary>
    /// A delta that is not a finite number of 0 or more measures no time: the timer given one goes on exactly as the one that
    /// never saw it, rather than firing for it, firing at every update after it, or never again.
    /// </summary>
    [Theory]
    [InlineData(SimpleTimerMode.Interval, 0.1f, float.PositiveInfinity)]
    [InlineData(SimpleTimerMode.Interval, 0.1f, float.NaN)]
    [InlineData(SimpleTimerMode.Interval, 0.1f, float.NegativeInfinity)]
    [InlineData(SimpleTimerMode.Interval, 0.1f, -0.05f)]
    [InlineData(SimpleTimerMode.Timeout, 1f, float.NaN)]
    [InlineData(SimpleTimerMode.Timeout, 1f, float.PositiveInfinity)]
    [InlineData(SimpleTimerMode.Timeout, 1f, float.NegativeInfinity)]
    public void A_delta_that_measures_no_time_moves_no_timer(SimpleTimerMode mode, float time, float strange)
    {
        var (given, plain) = (new SimpleTimer(mode), new SimpleTimer(mode));
        given.Start(time);
        plain.Start(time);
        given.Update(strange);
        Assert.Equal(0, given.TriggerTimes);

        // 150 updates of 0.01 make 1.5 seconds: up to 15 periods of 0.1, or one timeout of 1. Both
        // timers go through the same arithmetic, so Progress can be compared exactly.
        for (var i = 0; i < 150; i++)
        {
            given.Update(0.01f);
            plain.Update(0.01f);
            Assert.Equal((plain.TriggerTimes, plain.Progress, plain.IsRunning), (given.TriggerTimes, given.Progress, given.IsRunning));
        }

        Assert.InRange(given.TriggerTimes, 1, 15);
    }

    [Fact]
    public void Times_whose_sum_is_past_counting_fire_once_for_the_period_they_fill()
    {
        var timer = new SimpleTimer(SimpleTimerMode.Interval);
        timer.Start(3e38f);
        timer.Update(2e38f);
        // The sum, 4e38, is above the largest float, about 3.4e38, and becomes infinity. Kept as a
        // remainder it would never drain, and the small updates below would fire again.
        timer.Update(2e38f);
        Assert.Equal(1, timer.TriggerTimes);

        for (var i = 0; i < 10; i++)
            timer.Update(0.01f);

        Assert.Equal(1, timer.TriggerTimes);
        Assert.InRange(timer.Progress, 0, 1);
    }

    /// <summary>
    /// A timeout of no time, or of a time that is not a number, fires once and goes, as one with a time does once complete,
    /// rather than staying to the end of its owner; one whose handler starts it anew stays and fires again.
    /// </summary>
    [Fact]
    public void Timeouts_of_no_time_leave_the_system_once_they_have_fired()
    {
        var owner = new SceneNode("Owner");
        // NaN works as a key because float.Equals takes NaN as equal to NaN, unlike the ==
        // operator.
        var fired = new Dictionary<float, int> { [0] = 0, [float.NaN] = 0, [0.01f] = 0 };
        foreach (var time in fired.Keys.ToArray())
        {
            for (var i = 0; i < 100; i++)
                TimerSystem.Timeout(owner, time, () => fired[time]++);
        }

        SimpleTimer? again = null;
        again = TimerSystem.Timeout(owner, 0, () =>
        {
            Calls.Add("again");
            if (again!.TriggerTimes != 1)
                return;

            again.Stop(false);
            again.Start(0);
        });
        Host.Step(5, 1.0 / 30);

        Assert.Equal([100, 100, 100], fired.Values);
        AssertCalls("again again");
        // The owner is still alive, so the timers have left because they fired and not because it
        // ended.
        Assert.Equal(0, TimerSystem.Instance.Count);
        Assert.False(owner.IsDestroyed);
    }

    // Each of the tests below would never return before the mend, so each runs in a child process that fails on its time.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);

    [Fact]
    public void Intervals_too_short_for_the_time_reached_still_end_their_updates() => ChildProcess.Run(typeof(TimerTests), () =>
    {
        // Floats just below 0.5 are about 3e-8 apart, so taking 1e-8 from 0.5 changes nothing, and
        // a loop that only subtracts the period would not end. MaxTriggersPerUpdate bounds the
        // run: two updates fire at least once each and at most twice that number.
        foreach (var (interval, update) in new[] { (1e-8f, 0.5f), (1e-9f, 1f), (float.Epsilon, 1f / 3) })
        {
            var timer = new SimpleTimer(SimpleTimerMode.Interval);
            timer.Start(interval);
            timer.Update(update);
            timer.Update(update);

            Assert.InRange(timer.TriggerTimes, 2, 2 * SimpleTimer.MaxTriggersPerUpdate);
            Assert.InRange(timer.Progress, 0, 1);
            Assert.True(timer.IsRunning);
        }
    }, Patience);

    [Fact]
    public void A_handler_that_stops_an_interval_ends_its_run_of_triggers() => ChildProcess.Run(typeof(TimerTests), () =>
    {
        // Counts begin at 1, so a stopAt of 0 never matches: that row fires all 1000 periods and
        // keeps running. The others end at the stop, such as after 3 of the 10 periods that 1
        // second holds.
        foreach (var (interval, update, stopAt, expected) in new[]
            { (1e-3f, 1f, 0, 1000), (0.1f, 1f, 3, 3), (1e-8f, 0.5f, 5, 5), (1e-9f, 1f, 1, 1) })
        {
            var timer = new SimpleTimer(SimpleTimerMode.Interval);
            timer.OnTrigger += count =>
            {
                if (count == stopAt)
                    timer.Stop(false);
            };

            timer.Start(interval);
            timer.Update(update);

            Assert.Equal(expected, timer.TriggerTimes);
            Assert.Equal(stopAt == 0, timer.IsRunning);
        }
    }, Patience);

    [Fact]
    public void A_handler_that_starts_its_interval_anew_ends_the_run_and_keeps_the_new_start() =>
        ChildProcess.Run(typeof(TimerTests), () =>
        {
            var timer = new SimpleTimer(SimpleTimerMode.Interval);
            timer.OnTrigger += count =>
            {
                if (count != 2)
                    return;

                timer.Stop(false);
                timer.Start(0.5f);
            };

            timer.Start(1e-8f);
            // What is left of this update must not go to the new run: nearly 0.5 remains, and
            // carried over it would show as progress where 0 is expected.
            timer.Update(0.5f);

            Assert.Equal(2, timer.TriggerTimes);
            Assert.Equal(0, timer.Progress);
            Assert.Equal(0.5f, timer.Time);
        }, Patience);

    [Fact]
    public void Intervals_of_the_system_too_short_for_a_slow_frame_let_it_end() => ChildProcess.Run(typeof(TimerTests), () =>
    {
        var triggers = new List<int>();
        TimerSystem.Interval(1e-8f, triggers.Add);
        SimpleTimer? stopped = null;
        stopped = TimerSystem.Interval(null, 1e-9f, count =>
        {
            if (count == 3)
                stopped!.Stop(false);
        });
        Host.Step(2, delta: 0.3);

        Assert.InRange(triggers.Count, 2, 2 * SimpleTimer.MaxTriggersPerUpdate);
        // The last number passed equals the count of calls, so the numbering goes on from the
        // first frame into the second.
        Assert.Equal(triggers.Count, triggers[^1]);
        Assert.Equal(3, stopped.TriggerTimes);
    }, Patience);
}
