/*
 * Forwards validation, gizmo drawing and re-initialisation to the authored instructions in list
 * order; how they are run is left to derived classes.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>A logic unit whose content is an authored list of instructions.</summary>
public abstract class InstructionListUnit : LogicUnitBase, IDrawGizmosSelected
{
    [Authored]
    private protected List<Instruction> _instructions = [];

    public IReadOnlyList<Instruction> Instructions => _instructions;

    public override void OnValidate()
    {
        foreach (var instruction in _instructions)
            instruction?.OnValidate();
    }

    public void OnDrawGizmosSelected()
    {
        foreach (var instruction in _instructions)
            (instruction as IDrawGizmosSelected)?.OnDrawGizmosSelected();
    }

    /// <summary>
    /// Runs after the base has stopped the unit; an exception from one instruction skips the rest
    /// and becomes the unit's error.
    /// </summary>
    protected override void OnReInitialize(ReInitializeOptions options)
    {
        foreach (var instruction in _instructions)
            instruction.ReInitialize(options);
    }
}
