using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Hosts a single authored instruction.</summary>
public class OneLineLogicContainer : BaseLogicContainer
{
    [Authored]
    private OneLineInstrLogicUnit _logicUnit = new();

    public override OneLineInstrLogicUnit LogicUnit => _logicUnit;

    /// <summary>Scrubs a timed instruction to a time in seconds. Any other is left alone.</summary>
    public void Goto(float time) => (_logicUnit.instruction as ITimebasedInstruction)?.Evaluate(time);

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (resetOnDisable)
            Goto(0);
    }
}
