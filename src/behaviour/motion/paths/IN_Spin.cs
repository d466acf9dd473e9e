using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Turns a transform by one tick's worth. Repeat it every tick.</summary>
public sealed class IN_Spin : BasicInstruction
{
    public TransformRef? transform;
    public Space rotationSpace = Space.Self;

    /// <summary>In Euler degrees a second.</summary>
    public Vector3Ref? rotationSpeed = VRef.Basic.Vector3(new Vector3(100, 0, 0));

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        if (transform.Read().IfAlive() is not { } body)
            return EvalResult.Failed;

        body.Rotate(rotationSpeed.Read() * time.DeltaTime, rotationSpace);
        return EvalResult.Success;
    }
}
