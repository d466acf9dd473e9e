/*
 * Actions a conditional unit can start or cancel: one drives a unit it builds and disposes itself,
 * the other a referenced unit that it leaves undisposed.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Plays an instruction, unless it is still playing.</summary>
public sealed class RunInstrAction : InstructionPlayer, ConditionalRunLogicUnit.IAction
{
    public void Execute() => Unit.Run();

    public void Cancel() => Unit.Stop();

    public override void Dispose()
    {
        // Unit throws before initialisation, so reading its id needs this check.
        if (IsInitialized)
            DLog.Log($"disposing: {Unit.Id}");

        base.Dispose();
    }
}

/// <summary>Runs another logic unit.</summary>
public sealed class RunLogicUnitAction : ConditionalRunLogicUnit.IAction
{
    [Authored]
    private LogicUnitRef? _logicUnit = null;

    public void Initialize(InitializeContext ctx, bool onlyEssentials) => _logicUnit?.Initialize(ctx, onlyEssentials);

    public void Execute() => (_logicUnit?.Value ?? throw new NullReferenceException("无法找到可运行的逻辑单元")).Run();

    /// <summary>
    /// Unlike Execute, this passes over a missing unit, since there is nothing to stop.
    /// </summary>
    public void Cancel() => _logicUnit?.Value?.Stop();

    public void Dispose()
    {
    }
}
