namespace CobaltMarten;

/// <summary>Something that can be asked again and again for a decided result.</summary>
public interface IReevaluable
{
    bool CanReevaluate { get; }

    (IReevaluable Source, EvalResult Result) Reevaluate(TimeSession time);
}

/// <summary>The base of instructions that answer yes (success) or no (failure).</summary>
public abstract class ConditionBehavior : BasicInstruction, IReevaluable
{
    public virtual bool CanReevaluate => true;

    /// <summary>Evaluates once and ends the run. A condition that has not decided by then counts as failed.</summary>
    public static EvalResult StandardizeReevaluate(Instruction ins, TimeSession time)
    {
        var result = ins.Evaluate(time);
        if (ins.State == InstructionState.Evaluating)
            ins.End();

        return result == EvalResult.Running ? EvalResult.Failed : result;
    }

    public (IReevaluable Source, EvalResult Result) Reevaluate(TimeSession time) => (this, StandardizeReevaluate(this, time));
}
