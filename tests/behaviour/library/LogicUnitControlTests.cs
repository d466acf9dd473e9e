/*
 * Checks the instructions that run, stop, wait for or query another logic unit. A target unit is
 * brought into a given state, a control instruction built from a short text is evaluated once
 * against it, and the answer, the new state and any fresh start of the target's worker are
 * compared. The control finds its target through a weak reference by id.
 */
namespace CobaltMarten.Tests;

public sealed class LogicUnitControlTests : LogicTest
{
    /// <summary>
    /// The word "begin" in the last column means that the worker was started over. A paused unit
    /// resumes under the action Run without it, while LogicUnitRun leaves the unit paused and
    /// fails, or succeeds if lenient. A wait counts as over for a paused unit and goes on for a
    /// running one.
    /// </summary>
    [Theory]
    [InlineData(LogicUnitState.Running, "LogicUnitRun", EvalResult.Success, LogicUnitState.Running, "")]
    [InlineData(LogicUnitState.Running, "LogicUnitRun restart", EvalResult.Success, LogicUnitState.Running, "begin")]
    [InlineData(LogicUnitState.Paused, "LogicUnitRun", EvalResult.Failed, LogicUnitState.Paused, "")]
    [InlineData(LogicUnitState.Paused, "LogicUnitRun lenient", EvalResult.Success, LogicUnitState.Paused, "")]
    [InlineData(LogicUnitState.Paused, "LogicUnitAction Run", EvalResult.Success, LogicUnitState.Running, "")]
    [InlineData(LogicUnitState.Running, "LogicUnitAction Run restart", EvalResult.Success, LogicUnitState.Running, "begin")]
    [InlineData(LogicUnitState.Ready, "LogicUnitAction Pause", EvalResult.Success, LogicUnitState.Ready, "")]
    [InlineData(LogicUnitState.Paused, "LogicUnitAction Stop", EvalResult.Success, LogicUnitState.Ready, "")]
    [InlineData(LogicUnitState.Ready, "LogicUnitAction Run", EvalResult.Success, LogicUnitState.Running, "begin")]
    [InlineData(LogicUnitState.Paused, "WaitLogicUnitComplete", EvalResult.Success, LogicUnitState.Paused, "")]
    [InlineData(LogicUnitState.Running, "WaitLogicUnitComplete", EvalResult.Running, LogicUnitState.Running, "")]
    [InlineData(LogicUnitState.Paused, "CheckLogicState", EvalResult.Success, LogicUnitState.Paused, "")]
    public void A_control_instruction_acts_by_the_state_of_its_unit(
        LogicUnitState before, string control, EvalResult result, LogicUnitState after, string trace)
    {
        // The worker answers Running for good, so the target cannot finish by itself and change
        // state during the test.
        var target = Play(new SimpleLogicUnit(), new Scripted(() => EvalResult.Running, "worker", Trace));
        if (before == LogicUnitState.Paused)
            target.Pause();
        else if (before == LogicUnitState.Ready)
            target.Stop();

        // Play has already started the worker once. Clearing the trace leaves just what the
        // control instruction causes.
        Trace.Clear();
        var instruction = Ready(Build(control, new LogicUnitRef(new WeakLogicUnitReferenceRefType { idRef = target.Id })));

        Assert.Equal(result, instruction.Evaluate(default(TimeSession)));
        Assert.Equal(after, target.State);
        Assert.Equal(trace, string.Join(' ', Trace.Where(step => step.EndsWith(".begin", StringComparison.Ordinal)))
            .Replace("worker.", "", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_unit_fails_and_reads_as_in_no_state()
    {
        // This reference leads to no unit. The action and the check must then answer Failed
        // instead of throwing.
        var action = Ready(Build("LogicUnitAction Run", new LogicUnitRef(new BasicLogicUnitRefType())));
        var check = Ready(Build("CheckLogicState", new LogicUnitRef(new BasicLogicUnitRefType())));

        Assert.Equal((EvalResult.Failed, EvalResult.Failed), (action.Evaluate(default(TimeSession)), check.Evaluate(default(TimeSession))));
        Assert.False(((IN_CheckLogicState)check).result!.Value);
    }

    /// <summary>
    /// Turns the first word into an instruction and the rest into its settings.
    /// </summary>
    private static Instruction Build(string control, LogicUnitRef unit)
    {
        var words = control.Split(' ');
        // One flag serves both words, so "LogicUnitRun restart" also sets successIfNotRunable.
        // Which of the two settings matters depends on the state of the target.
        var flag = VRef.Basic.Bool(words.Contains("restart") || words.Contains("lenient"));
        // Words beyond the three names listed end up as a check for Paused, so a misspelt control
        // does not raise an error here.
        return words[0] switch
        {
            "LogicUnitRun" => new IN_LogicUnitRun { logicUnit = unit, restartIfIsRunning = flag, successIfNotRunable = flag },
            "LogicUnitAction" => new IN_LogicUnitAction
            {
                logicUnit = unit, action = Enum.Parse<IN_LogicUnitAction.Action>(words[1]), restartIfRunning = flag,
            },
            "WaitLogicUnitComplete" => new IN_WaitLogicUnitComplete { logicUnit = unit },
            _ => new IN_CheckLogicState { logicUnit = unit, targetState = LogicUnitState.Paused, result = VRef.Basic.Bool(false) },
        };
    }
}
