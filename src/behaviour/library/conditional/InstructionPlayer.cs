using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Plays an authored instruction in a logic unit of its own, which goes on when its owner stops.</summary>
public abstract class InstructionPlayer : IRequireInitialize
{
    [Authored]
    private Instruction? _instruction = null;

    private OneLineInstrLogicUnit? _logicUnit;

    protected OneLineInstrLogicUnit Unit => _logicUnit.Required();

    protected bool IsInitialized => _logicUnit is not null;

    public void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        if (IsInitialized)
            return;

        _logicUnit = new OneLineInstrLogicUnit { instruction = _instruction };
        _logicUnit.Initialize(ctx, onlyEssentials);
        if (!onlyEssentials)
            LogicUnitMaster.Register(_logicUnit, ctx, allowDuplicateId: false);
    }

    public virtual void Dispose() => LogicUnitMaster.Unregister(_logicUnit, disposeUnit: true);
}
