/*
 * Places one authored state machine on an engine object and exposes that same instance as the
 * object's logic unit and to triggers.
 */
using Lumwick.Platform;

namespace CobaltMarten.CSM;

/// <summary>Hosts an authored state machine.</summary>
public sealed class CrudeStateMachine : SelfRunningLogicUnitContainer
{
    [Authored]
    private CrudeStateMachineLU _stateMachine = new();

    public CrudeStateMachineLU StateMacheLU => _stateMachine;

    public override IBasicLogicUnit LogicUnit => _stateMachine;
}
