namespace CobaltMarten;

/// <summary>Holds instructions that act through what their initialisation sets up, and never evaluates them.</summary>
public class PassiveLogicUnit : InstructionListUnit
{
    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        foreach (var instruction in _instructions)
            instruction.Initialize(ctx, onlyEssentials);
    }

    protected override void OnTick(TimeSession timeSession) => Stop();
}
