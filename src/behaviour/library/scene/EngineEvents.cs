using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The base of instructions that call out and then succeed.</summary>
public abstract class IN_EngineEventBase : BasicInstruction
{
    protected abstract void Execute();

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        Execute();
        return EvalResult.Success;
    }
}

/// <summary>Invokes authored callbacks. One that throws fails the instruction, and the rest are not called.</summary>
public sealed class IN_EngineEvent : IN_EngineEventBase
{
    public CallbackList? engineEvent;

    protected override void Execute() => engineEvent.Required().InvokeUnguarded();
}

/// <summary>Holds callbacks on a node, for a message or another callback to trigger.</summary>
public sealed class CustomEngineEvent : SceneBehaviour
{
    public CallbackList? customEvent;

    public void Trigger() => customEvent?.Invoke();
}
