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
        Track("failed", new Scripted(() => EvalResult.Failed));
        var stopped = Track("stopped", new IN_Wait());
        Track("long", new IN_Wait()).AddTickCallback(stopped.Stop);
        Host.Advance(1.1);
        Assert.Equal("broken:Failure failed:Success stopped:Cancelled long:Success", TakeTrace());

        Assert.Null(Track("again", broken).Instruction);
        Assert.Equal("again:Failure again:Cancelled", TakeTrace());
    }

    [Fact]
    public void A_sequence_waits_pauses_with_its_node_and_ends_silently_with_it()
    {
        Unit.runningMode = InstructionsRunnerUnit.RunningMode.Sequence;
        Track("first", new IN_Wait());
        Track("second", new Scripted());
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

    private InstructionRunTracker Track(string name, Instruction instruction)
    {
        var tracker = Unit.AddInstruction(instruction);
        foreach (var outcome in new[] { CompleteType.Success, CompleteType.Failure, CompleteType.Cancelled })
            tracker.AddCompleteCallback(() => Trace.Add($"{name}:{outcome}"), outcome);

        return tracker;
    }
}
