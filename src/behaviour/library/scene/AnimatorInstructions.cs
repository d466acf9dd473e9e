using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The base of instructions on an animator.</summary>
public abstract class IN_AnimatorBase : IN_ComponentBase<Animator>
{
    protected abstract EvalResult OnExecute(Animator animator);

    protected sealed override EvalResult Execute(Animator component) => OnExecute(component);
}

/// <summary>The base of the animator instructions that cannot fail.</summary>
public abstract class AnimatorAction : IN_AnimatorBase
{
    protected abstract void Apply(Animator animator);

    protected sealed override EvalResult OnExecute(Animator animator)
    {
        Apply(animator);
        return EvalResult.Success;
    }
}

/// <summary>Jumps to a state.</summary>
public sealed class IN_AnimatorPlay : AnimatorAction
{
    public StringRef? stateName;
    public IntRef? layer = VRef.Basic.Int(Animator.AnyLayer);
    public FloatRef? normalizedTime;

    protected override void Apply(Animator animator) =>
        animator.Play(stateName.Read() ?? "", layer.Read(), normalizedTime.Read());
}

/// <summary>Blends into a state.</summary>
public sealed class IN_AnimatorCrossFade : AnimatorAction
{
    public StringRef? stateName;
    public FloatRef? normalizedTransitionDuration;
    public IntRef? layer = VRef.Basic.Int(Animator.AnyLayer);
    public FloatRef? normalizedTimeOffset;

    protected override void Apply(Animator animator) => animator.CrossFade(
        stateName.Read() ?? "", normalizedTransitionDuration.Read(), layer.Read(), normalizedTimeOffset.Read());
}

/// <summary>Writes whether a layer is between two states, and succeeds either way.</summary>
public sealed class IN_AnimatorIsInTransition : AnimatorAction
{
    public IntRef? layer = VRef.Basic.Int(Animator.AnyLayer);
    public BoolRef? result;

    protected override void Apply(Animator animator) => result.Write(animator.IsInTransition(layer.Read()));
}

/// <summary>Sets a trigger parameter.</summary>
public sealed class IN_AnimatorSetTrigger : AnimatorAction
{
    public StringRef? parameterName;

    protected override void Apply(Animator animator) => animator.SetTrigger(parameterName.Read() ?? "");
}

/// <summary>Clears a trigger parameter.</summary>
public sealed class IN_AnimatorResetTrigger : AnimatorAction
{
    public StringRef? parameterName;

    protected override void Apply(Animator animator) => animator.ResetTrigger(parameterName.Read() ?? "");
}

/// <summary>Sets an int, float or bool parameter, by the kind of the value. Other kinds set nothing.</summary>
public sealed class IN_AnimatorSetParameters : IN_AnimatorBase
{
    public StringRef? parameterName;

    [Writable]
    public VariableReferenceBase? parameterValue;

    protected override EvalResult OnExecute(Animator animator)
    {
        switch (parameterValue?.RefType)
        {
            case IReferenceType<int> whole:
                animator.SetInt(parameterName.Read() ?? "", whole.GetValue());
                break;
            case IReferenceType<float> number:
                animator.SetFloat(parameterName.Read() ?? "", number.GetValue());
                break;
            case IReferenceType<bool> flag:
                animator.SetBool(parameterName.Read() ?? "", flag.GetValue());
                break;
        }

        return (parameterValue is not null).ToResult();
    }
}

/// <summary>Reads an int, float or bool parameter, by the kind of the result. Other kinds get nothing.</summary>
public sealed class IN_AnimatorGetParameters : IN_AnimatorBase
{
    public StringRef? parameterName;

    [Writable]
    public VariableReferenceBase? result;

    protected override EvalResult OnExecute(Animator animator)
    {
        _ = result?.RefType switch
        {
            IReferenceType<int> whole => whole.SetValue(animator.GetInt(parameterName.Read() ?? "")),
            IReferenceType<float> number => number.SetValue(animator.GetFloat(parameterName.Read() ?? "")),
            IReferenceType<bool> flag => flag.SetValue(animator.GetBool(parameterName.Read() ?? "")),
            _ => false,
        };
        return (result is not null).ToResult();
    }
}

/// <summary>Sets the point that the character looks at.</summary>
public sealed class IN_AnimatorSetLookAtPosition : AnimatorAction
{
    public Vector3Ref? lookAtPosition;

    protected override void Apply(Animator animator) => animator.LookAtPosition = lookAtPosition.Read();
}

/// <summary>Sets how far body, head and eyes follow the point that is looked at.</summary>
public sealed class IN_AnimatorSetLookAtWeight : AnimatorAction
{
    public FloatRef? weight;
    public FloatRef? bodyWeight;
    public FloatRef? headWeight = VRef.Basic.Float(1);
    public FloatRef? eyesWeight;
    public FloatRef? clampWeight = VRef.Basic.Float(0.5f);

    protected override void Apply(Animator animator) =>
        animator.LookAtWeights = new(weight.Read(), bodyWeight.Read(), headWeight.Read(), eyesWeight.Read(), clampWeight.Read());
}
