/*
 * Exercises the life cycle of an instruction and the way a composite drives its children. The
 * tests build scripted instructions, initialise them through Ready from the base class and then
 * call Evaluate, ResetState or SetActivation directly, so no logic unit or tick takes part. What
 * happened is read from the returned results, from the State property and from the shared trace,
 * which TakeTrace empties as it is read. The nested Composite supplies a fixed result of its own,
 * so the combined outcome can be traced to its children and their stage flags.
 */
using static CobaltMarten.CompositeInstruction;

namespace CobaltMarten.Tests;

public sealed class InstructionTests : LogicTest
{
    [Fact]
    public void Hooks_run_in_order_and_an_ended_instruction_starts_over()
    {
        // Lasting(2) succeeds at even evaluations, so the three calls give Running, Success,
        // Running. The third call finds the instruction ended and begins a second run, which
        // ResetState then has to close: that is the second "a.end" in the trace. Two Prewarm calls
        // in a row leave one "a.prewarm", and after the reset the hook may run again.
        var instruction = Ready(Scripted.Lasting(2, "a", Trace));
        instruction.Prewarm();
        instruction.Prewarm();

        EvalResult[] results = [instruction.Evaluate(default), instruction.Evaluate(default), instruction.Evaluate(default)];
        instruction.ResetState();
        instruction.Prewarm();

        Assert.Equal([EvalResult.Running, EvalResult.Success, EvalResult.Running], results);
        Assert.Equal("a.init a.prewarm a.begin a a a.end a.begin a a.end a.prewarm", TakeTrace());
    }

    [Fact]
    public void Deactivating_interrupts_the_run_at_its_next_evaluation()
    {
        // The script would need nine evaluations to succeed, so the end can come only from the
        // deactivation. SetActivation alone is followed by one more Evaluate, which returns Failed
        // without reaching OnEvaluate; hence Evaluations stays at 1.
        var instruction = Ready(Scripted.Lasting(9));
        instruction.Evaluate(default);
        instruction.SetActivation(false);

        Assert.Equal(EvalResult.Failed, instruction.Evaluate(default));
        Assert.Equal((InstructionState.Ended, ActiveStatus.Inactive), (instruction.State, instruction.ActivateStatus));
        Assert.Equal(1, instruction.Evaluations);
    }

    [Fact]
    public void A_failed_initialisation_does_not_look_ready_until_it_is_repeated_with_success()
    {
        var broken = true;
        // The lambda captures the variable, not its value, so ThrowIfEqual throws for as long as
        // broken is true. Ready lets no exception out; the failure shows only in the state.
        // Setting broken to false later lets the same instruction succeed on its next
        // ReInitialize.
        var instruction = Ready(new Scripted { Initializing = () => ArgumentOutOfRangeException.ThrowIfEqual(broken, true) });
        Assert.Equal(InstructionState.ErrorEncountered, instruction.State);

        instruction.ReInitialize(default);
        Assert.Equal(InstructionState.ErrorEncountered, instruction.State);

        broken = false;
        instruction.ReInitialize(default);
        Assert.Equal(EvalResult.Success, instruction.Evaluate(default));
    }

    [Fact]
    public void Without_a_collector_a_misuse_is_only_logged_but_a_reset_throws()
    {
        // Built without Ready, so it is neither initialised nor given a collector. Evaluate then
        // answers Running, leaves the state at Created and logs one failure, whereas ResetState
        // throws in the same situation.
        var instruction = new Scripted();

        Assert.Equal((EvalResult.Running, InstructionState.Created), (instruction.Evaluate(default), instruction.State));
        Assert.Contains("ProblemState: Created\nSupportedState(s): Ready, Evaluating, Ended", Assert.Single(Host.Failures).Message);
        Assert.Throws<InvalidStateException>(instruction.ResetState);
    }

    [Fact]
    public void An_undecided_condition_counts_as_failed()
    {
        // The first evaluation of Lasting(2) is Running. A condition has to be decided within one
        // call, so StandardizeReevaluate turns that into Failed and also ends the instruction
        // instead of leaving it in the middle of a run.
        var condition = Ready(Scripted.Lasting(2));

        Assert.Equal(EvalResult.Failed, ConditionBehavior.StandardizeReevaluate(condition, default));
        Assert.Equal(InstructionState.Ended, condition.State);
    }

    [Fact]
    public void A_composite_drives_each_child_on_its_side_of_the_stages_it_is_flagged_for()
    {
        // The second flag set picks the stages in which a child goes after the composite's own
        // hook; the stages left out of it go before. "after" is added first and still comes last,
        // while "manual" and "before" share a side and keep the order in which they were added.
        // Without the Evaluate flag "manual" is initialised but not begun or evaluated.
        var composite = Ready(new Composite(
            EvalResult.Running,
            Trace,
            (new Scripted(null, "after", Trace), StageFlag.All, StageFlag.All),
            (new Scripted(null, "manual", Trace), StageFlag.All & ~StageFlag.Evaluate, StageFlag.None),
            (new Scripted(null, "before", Trace), StageFlag.All, StageFlag.None)));
        Assert.Equal("manual.init before.init own.init after.init", TakeTrace());

        Assert.Equal(EvalResult.Running, composite.Evaluate(default));
        Assert.Equal("before.begin before before.end own after.begin after after.end", TakeTrace());
    }

    /// <summary>
    /// Rows three and four differ only in the End flag: with own Success and a Running child, the
    /// composite fails if it also has to end that child, and stays Running if it does not. In the
    /// last row the child's Failed has no effect, because the child is not flagged for Evaluate.
    /// </summary>
    [Theory]
    [InlineData(EvalResult.Success, EvalResult.Success, StageFlag.All, EvalResult.Success)]
    [InlineData(EvalResult.Running, EvalResult.Failed, StageFlag.All, EvalResult.Failed)]
    [InlineData(EvalResult.Success, EvalResult.Running, StageFlag.All, EvalResult.Failed)]
    [InlineData(EvalResult.Success, EvalResult.Running, StageFlag.All & ~StageFlag.End, EvalResult.Running)]
    [InlineData(EvalResult.Success, EvalResult.Failed, StageFlag.All & ~StageFlag.Evaluate, EvalResult.Success)]
    public void A_composite_combines_its_result_with_its_children(
        EvalResult own, EvalResult child, StageFlag stages, EvalResult expected)
    {
        var composite = Ready(new Composite(own, Trace, (new Scripted(() => child), stages, StageFlag.None)));
        Assert.Equal(expected, composite.Evaluate(default));
    }

    private sealed class Composite(
        EvalResult result, List<string> trace, params (Instruction Child, StageFlag Stages, StageFlag After)[] children)
        : CompositeInstruction
    {
        /// <summary>
        /// Adds the children in parameter order, which decides their order within one side of a
        /// stage.
        /// </summary>
        protected override void StartComposition()
        {
            foreach (var (child, stages, after) in children)
                AddInstruction(child, stages, after);
        }

        protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials) => trace.Add("own.init");

        protected override EvalResult OnEvaluate(TimeSession time)
        {
            trace.Add("own");
            return result;
        }
    }
}
