/*
 * BeginCheck runs the instruction's unit and polls once, so Result is set at once if the unit has
 * already stopped; otherwise a later IsChecking sets it.
 */
namespace CobaltMarten.Lib;

/// <summary>Holds when its instruction, which may take time, succeeds.</summary>
public sealed class RunInstrCondition : InstructionPlayer, ConditionalRunLogicUnit.ICondition
{
    public bool Result { get; private set; }

    public void BeginCheck()
    {
        Unit.Run();
        IsChecking();
    }

    public bool IsChecking()
    {
        if (Unit.State == LogicUnitState.Running)
            return true;

        var instruction = Unit.instruction.Required();
        // A stopped unit whose instruction still says Running has no answer, so this throws.
        Result = instruction.EvalResult == EvalResult.Running
            ? throw new InvalidOperationException($"目标指令还在运行：{instruction.GetType().FullName}")
            : instruction.EvalResult == EvalResult.Success;
        return false;
    }
}
