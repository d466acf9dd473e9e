using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The base of instructions on one transform. A missing or destroyed one is an error.</summary>
public abstract class IN_TransformBase : BasicInstruction
{
    public TransformRef? transformHolder;

    protected abstract EvalResult Execute(TimeSession time, Transform transform);

    protected override EvalResult OnEvaluate(TimeSession time) => Execute(
        time,
        transformHolder?.Value.IfAlive() ?? throw new InvalidCastException($"类型不合法！目标类型{typeof(Transform).FullName}，实际类型NULL"));
}

/// <summary>The base of the transform instructions that cannot fail.</summary>
public abstract class TransformAction : IN_TransformBase
{
    protected abstract void Apply(Transform transform);

    protected sealed override EvalResult Execute(TimeSession time, Transform transform)
    {
        Apply(transform);
        return EvalResult.Success;
    }
}
