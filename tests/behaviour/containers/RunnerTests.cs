/*
 * Exercises the instruction runner of the Owner node. Track adds an instruction and hooks one
 * callback for each of three outcomes, the host clock is stepped, and the collected "name:outcome"
 * entries are compared as one string. TakeTrace also empties the trace, so a comparison covers
 * what happened since the last one, and the order of entries shows which tracker was told first.
 */
using static CobaltMarten.InstructionRunTracker;

namespace CobaltMarten.Tests;

public sealed class RunnerTests : LogicTest
{
    private InstructionsRunnerUnit Unit => InstructionsRunner.GetUnit(Owner)!;

    [Fact]
    public void Each_tracker_hears_one_outcome_and_an_error_stops_no_other_instruction()
    {
        var broken = new Scripted(() => throw new InvalidOperationException());
        Track("broken", broken);
        // An answer of Failed still reaches the tracker as Success; Failure is what the
        // instruction that throws reports.
        Track("failed", new Scripted(() => EvalResult.Failed));
        var stopped = Track("stopped", new IN_Wait());
        // The tick callback of "long" stops its neighbour while both are waiting, so
        // stopped:Cancelled comes before long:Success.
        Track("long", new IN_Wait()).AddTickCallback(stopped.Stop);
        Host.Advance(1.1);
        Assert.Equal("broken:Failure failed:Success stopped:Cancelled long:Success", TakeTrace());

        // An instruction that has thrown is not taken again. The tracker handed back has no
        // Instruction and answers at once, so two of Track's three callbacks fire without a step
        // of the host.
        Assert.Null(Track("again", broken).Instruction);
        Assert.Equal("again:Failure again:Cancelled", TakeTrace());
    }

    [Fact]
    public void A_sequence_waits_pauses_with_its_node_and_ends_silently_with_it()
    {
        Unit.runningMode = InstructionsRunnerUnit.RunningMode.Sequence;
        Track("first", new IN_Wait());
        Track("second", new Scripted());
        // Its first tick destroys the owner. That tick comes after the first two have finished,
        // and the destruction leaves no entry for "never", not even Cancelled.
        Track("never", new IN_Wait()).AddTickCallback(Owner.DestroyNow);
        Host.Step();
        Owner.SetActive(false);
        Host.Advance(2);
        Assert.Equal("", TakeTrace());

        Owner.SetActive(true);
        Host.Advance(3);
        Assert.Equal("first:Success second:Success", TakeTrace());
        Assert.Empty(Host.Failures);
    }

    [Fact]
    public void A_row_of_instant_instructions_completes_in_one_tick_and_a_stop_cancels_the_newest_first()
    {
        Unit.runningMode = InstructionsRunnerUnit.RunningMode.Sequence;
        Host.Step();
        var first = new Scripted();
        // Adding an instruction that is already queued returns the tracker it has, so "a" appears
        // once in the trace below.
        Assert.Same(Track("a", first), Unit.AddInstruction(first));
        Track("b", new Scripted());
        Track("c", new Scripted());
        Host.Step();
        Assert.Equal("a:Success b:Success c:Success", TakeTrace());

        var late = Track("d", new IN_Wait());
        Track("e", new IN_Wait());
        Unit.Stop();
        Assert.Equal("e:Cancelled d:Cancelled", TakeTrace());

        // A stopped tracker counts as completed, yet a callback added afterwards stays silent,
        // even one for Any.
        late.AddCompleteCallback(() => Trace.Add("too late"), CompleteType.Any);
        Host.Step();
        Assert.Equal(("", true), (TakeTrace(), late.Completed));
    }

    [Theory]
    [InlineData(false, "failed:Success", 1)]
    [InlineData(true, "failed:Success", 0)]
    public void A_failed_answer_ends_the_instruction_and_is_logged_unless_dismissed(bool dismiss, string trace, int lines)
    {
        Host.Step();
        var tracker = Track("failed", new Scripted(() => EvalResult.Failed));
        if (dismiss)
            tracker.DismissFailResult();

        Host.Step();

        Assert.Equal(trace, TakeTrace());
        Assert.Equal(lines, Host.Log.Count(line => line.ToString().Contains("指令执行时返回值为Failed")));
    }

    [Fact]
    public void An_empty_tracker_answers_at_once_all_but_success()
    {
        var empty = new InstructionRunTracker();
        foreach (var outcome in new[] { CompleteType.Success, CompleteType.Failure, CompleteType.Cancelled, CompleteType.Any })
            empty.AddCompleteCallback(() => Trace.Add($"{outcome}"), outcome);

        empty.AddTickCallback(() => Trace.Add("tick"));
        empty.Stop();

        Assert.Equal(("Failure Cancelled Any", false), (TakeTrace(), empty.Completed));
    }

    private InstructionRunTracker Track(string name, Instruction instruction)
    {
        var tracker = Unit.AddInstruction(instruction);
        foreach (var outcome in new[] { CompleteType.Success, CompleteType.Failure, CompleteType.Cancelled })
            tracker.AddCompleteCallback(() => Trace.Add($"{name}:{outcome}"), outcome);

        return tracker;
    }
}
