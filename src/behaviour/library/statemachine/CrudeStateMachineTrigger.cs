using Lumwick.Platform;
using Verdalis;

namespace CobaltMarten.CSM;

/// <summary>Requests a state of the machine that it is part of.</summary>
public sealed class CrudeStateMachineTrigger : ITrigger
{
    /// <summary>A note for authors; the machine does not read it.</summary>
    public string? stateName;

    /// <summary>The state's name, or "@" and its id.</summary>
    [Authored]
    private string? _stateId = null;

    private CrudeStateMachineLU? _parentLU;

    public SimpleEvent OnTriggered { get; } = new();

    public void Initialize(InitializeContext ctx, bool onlyEssentials) =>
        _parentLU = (ctx.EngineObject as CrudeStateMachine)?.StateMacheLU
            ?? throw new NotSupportedException("只有CrudeStateMachine才支持CrudeStateMachineTrigger");

    public void Trigger()
    {
        if (_parentLU is null)
            return;

        _parentLU.SetNextState(_stateId);
        OnTriggered.Trigger();
    }
}

/// <summary>Requests a state. It works among the instructions of a machine's states and conditions only.</summary>
public sealed class IN_CSM_TransitionTo : BasicInstruction
{
    public CrudeStateMachineTrigger? trigger;

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials) =>
        trigger?.Initialize(ctx.WithName(nameof(trigger)), onlyEssentials);

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        trigger.Required().Trigger();
        return EvalResult.Success;
    }
}
