using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The base of instructions on a rigid body.</summary>
public abstract class IN_RigidbodyBase : IN_ComponentBase<RigidBody>
{
    protected abstract EvalResult OnExecute(RigidBody body);

    protected sealed override EvalResult Execute(RigidBody component) => OnExecute(component);
}

/// <summary>Pushes a rigid body.</summary>
public sealed class IN_RigidbodyAddForce : IN_RigidbodyBase
{
    public Vector3Ref? force;
    public ForceMode mode;

    protected override EvalResult OnExecute(RigidBody body)
    {
        body.AddForce(force.Read(), mode);
        return EvalResult.Success;
    }
}
