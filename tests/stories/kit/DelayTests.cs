/*
 * Pins down when delayed calls act on a host that the tests step by hand, 60 frames to the second.
 * A test schedules callbacks that write notes, moves the clock with Step or Advance, and compares
 * the notes, which have the form text@frame. Where only the order matters, the part from the @ on
 * is cut off. Tests that set the shared time scale to zero put it back to 1 themselves.
 */
using Lumwick.Platform;

namespace Orvu.Stories.Tests;

public sealed class DelayTests : KitRig
{
    [Fact]
    public void Task_delays_keep_the_drivers_lead_in_frame_and_behaviour_delays_start_in_the_calling_frame()
    {
        var behaviour = new SceneNode("behaviour").AddComponent<Probe>();
        var frame = Time.FrameCount + 1;
        // The delays are asked for inside a frame callback, so the calling frame is known. Those
        // made through the static class land one frame later than those made through the
        // behaviour: 2 s is 120 frames, which gives frame + 121 for one and frame + 120 for the
        // other.
        behaviour.InFrame = () =>
        {
            DeLayWantToExtenSion.InvokeWaitForEndOfFrame(() => Note("task end of frame"));
            behaviour.InvokeWaitForEndOfFrame(() => Note("behaviour end of frame"));
            DeLayWantToExtenSion.InvokeRepeating(() => Note("repeat"), 1, startWait: false);
            DeLayWantToExtenSion.InvokeWaitForSeconds(2, () => Note("scaled"));
            behaviour.InvokeWaitForSeconds(() => Note("behaviour scaled"), 2);
        };
        Host.Advance(2.5);

        string[] expected =
        [
            $"behaviour end of frame@{frame}", $"repeat@{frame + 1}", $"task end of frame@{frame + 1}", $"repeat@{frame + 61}",
            $"behaviour scaled@{frame + 120}", $"repeat@{frame + 121}", $"scaled@{frame + 121}",
        ];
        Assert.Equal(expected, Notes);
    }

    [Fact]
    public void A_real_time_delay_runs_while_the_time_scale_is_zero_and_DelayToDo_reads_its_flag_the_other_way_round()
    {
        Time.Scale = 0;
        var real = DeLayWantToExtenSion.InvokeWaitForRealtimeSeconds(1, () => Note("real"));
        DeLayWantToExtenSion.InvokeWaitForSeconds(1, () => Note("scaled"));
        // With the flag false the delay runs on real time and fires at scale zero; with true it
        // waits for scaled time. The false form also returns null, so the caller gets no handle to
        // stop it by.
        Assert.Null(DeLayWantToExtenSion.DelayToDo(1, () => Note("flag false"), ignoreTimeScale: false));
        DeLayWantToExtenSion.DelayToDo(1, () => Note("flag true"), ignoreTimeScale: true);
        Host.Advance(1.5);
        Assert.Equal(["real", "flag false"], Notes.Select(note => note.Split('@')[0]));
        Assert.Equal("DelayIgnoreTimeToDo", real.taskName);

        Time.Scale = 1;
        Host.Advance(1.5);
        Assert.Equal(["real", "flag false", "scaled", "flag true"], Notes.Select(note => note.Split('@')[0]));
    }

    [Fact]
    public void A_stopped_delay_never_acts_and_a_restarted_one_acts_again()
    {
        var stopped = DeLayWantToExtenSion.SingleInvokeWaitForSeconds(1, () => Note("stopped"));
        var again = DeLayWantToExtenSion.DontDestoryInvokeWaitForSeconds(0.5f, () => Note("again"));
        // One step lets the driver begin its wait, so Stop meets a delay already under way.
        Host.Step();
        stopped.Stop();
        Host.Advance(2);
        again.Start(true);
        Host.Advance(1);

        Assert.Equal(["again", "again"], Notes.Select(note => note.Split('@')[0]));
        Assert.IsType<SingleSceneRoutineManage>(stopped.task.Singleton);
    }

    [Fact]
    public void A_chain_of_delayed_calls_counts_each_from_its_own_call_and_a_kill_stops_what_is_to_come()
    {
        Time.Scale = 0;
        var start = Time.UnscaledNow;
        var chain = ((Tween?)null).DelayInvoke(0.25f, () => Note("first")).DelayInvoke(0.5f, () => Note("second"));
        Host.Advance(1);
        Assert.Equal(["first", "second"], Notes.Select(note => note.Split('@')[0]));

        var killed = ((Tween?)null).DelayInvoke(0.25f, () => Note("killed")).DelayInvoke(0.5f, () => Note("killed too"));
        Host.Step();
        killed.KillTween();
        Host.Advance(1);
        Assert.Equal(2, Notes.Count);

        // Once the shorter later call has fired, the handle holds it, and a kill no longer reaches the first call.
        var late = ((Tween?)null).DelayInvoke(0.5f, () => Note("late first")).DelayInvoke(0.1f, () => Note("early second"));
        // Within 0.2 s only the 0.1 s call fires, which shows that it counts from its own call and
        // not from the end of the 0.5 s one.
        Host.Advance(0.2);
        late.KillTween();
        Host.Advance(1);
        Assert.Equal(["first", "second", "early second", "late first"], Notes.Select(note => note.Split('@')[0]));
        Assert.True(Time.UnscaledNow - start > 2);
        Time.Scale = 1;
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-1, 10)]
    public void A_repeating_behaviour_delay_calls_as_often_as_its_count_says(int count, int calls)
    {
        var behaviour = new SceneNode("behaviour").AddComponent<Probe>();
        var made = 0;
        // The wait comes before the call: 5.1 s holds ten waits of 0.5 s, so the endless count of
        // -1 gives 10 calls and not 11.
        behaviour.InvokeRepeatingWaitForSeconds(() => made++, 0.5f, count);
        Host.Advance(5.1);
        Assert.Equal(calls, made);
        Assert.Null(behaviour.InvokeRepeatingWaitForSeconds(null, 1, 1));
    }

    private sealed class Probe : SceneBehaviour
    {
        /// <summary>Runs once, in the next frame callback.</summary>
        public Action? InFrame { get; set; }

        protected override void OnFrame()
        {
            // The property is cleared before the call, so an action that the callback puts into
            // InFrame is kept for a later frame.
            var once = InFrame;
            InFrame = null;
            once?.Invoke();
        }
    }
}
