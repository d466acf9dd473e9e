/*
 * Computes single steps of motions: DoGoto turns a normalized time into a value and writes it to
 * result. Numbers and rotations start from _from, so InitValues must have run before.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Eases a number.</summary>
public sealed class IN_MotionFloat : IN_MotionBase<FloatRef, float>
{
    protected override void DoGoto(float normalizedTime) =>
        result.Required().Value = Interpolate(_from, ReadTarget(), ease, normalizedTime);
}

/// <summary>Eases an integer, rounding up.</summary>
public sealed class IN_MotionInt : IN_MotionBase<IntRef, int>
{
    /// <summary>
    /// An interpolated 0.1 gives 1, so a rise leaves 0 at once, while a fall from 10 shows 10 until
    /// 9 is reached.
    /// </summary>
    protected override void DoGoto(float normalizedTime) =>
        result.Required().Value = Scalar.CeilToInt(Interpolate(_from, ReadTarget(), ease, normalizedTime));
}

/// <summary>Eases a rotation towards its target, whatever the method.</summary>
public sealed class IN_MotionQuaternion : IN_MotionBase<QuaternionRef, Quaternion>
{
    /// <summary>
    /// Unclamped, so an ease that goes beyond 1 turns past the target before settling.
    /// </summary>
    protected override void DoGoto(float normalizedTime) =>
        result.Required().Value = Quaternion.LerpUnclamped(_from, to.Read(), ease.Evaluator().Evaluate(0, 1, normalizedTime));
}

/// <summary>Takes a colour through a gradient.</summary>
public sealed class IN_MotionGradient : IN_MotionBase
{
    public GradientRef? from;
    public ColorRef? result;
    public EaseEvalRef? ease;

    protected override void InitValues()
    {
    }

    protected override void DoGoto(float normalizedTime) =>
        result.Required().Value = from.Read().Required(nameof(from)).Evaluate(ease.Evaluator().Evaluate(0, 1, normalizedTime));
}
