/*
 * Seals the life-cycle methods of an instruction, each of which just calls its base. A subclass
 * therefore cannot replace a step or skip the base's work, and has to act through the hooks that
 * the base calls; one that must override a step has to derive from Instruction instead.
 */
namespace CobaltMarten;

/// <summary>The usual base of an instruction: the life cycle is fixed and subclasses fill in the hooks.</summary>
public abstract class BasicInstruction : Instruction
{
    public sealed override void Initialize(InitializeContext ctx, bool onlyEssentials) => base.Initialize(ctx, onlyEssentials);

    public sealed override void RuntimeInitialize(IBasicLogicUnit? logicUnit, InitializeContext ctx, bool onlyEssentials) =>
        base.RuntimeInitialize(logicUnit, ctx, onlyEssentials);

    public sealed override void ReInitialize(ReInitializeOptions options) => base.ReInitialize(options);

    public sealed override void Prewarm() => base.Prewarm();

    public sealed override EvalResult Evaluate(TimeSession time) => base.Evaluate(time);

    public sealed override void End() => base.End();

    public sealed override void ResetState() => base.ResetState();

    public sealed override void Dispose() => base.Dispose();
}
