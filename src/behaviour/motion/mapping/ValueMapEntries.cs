/*
 * Turns a position t, which the base class derives from its source number, into a written result.
 * Each entry supplies MapValue, which the base calls once at the end of a full initialisation and
 * again when the source changes, but only after the handles have passed InitializeFields. The
 * basic entry picks its interpolation by the kind of its handles, while the ease and gradient
 * entries sample both ends at t and then blend the two samples by that same t.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Interpolates between two numbers, vectors, rotations or colours of the result's kind.</summary>
public sealed class ValueMapEntryBasic() : ValueMapEntry<VariableReferenceBase, VariableReferenceBase>(null, null)
{
    protected override bool InitializeFields(InitializeContext ctx, bool onlyEssentials)
    {
        // The missing handles are dealt with first, so the comparisons below only run on handles
        // that exist.
        if (!base.InitializeFields(ctx, onlyEssentials))
            return false;

        if (KindOf(min) != KindOf(result))
            return Report(new InvalidCastException("result类型和min类型不匹配"), nameof(min), min);

        return KindOf(max) == KindOf(result) || Report(new InvalidCastException("result类型和max类型不匹配"), nameof(result), result);
    }

    protected override void MapValue(float t)
    {
        switch (result, min, max)
        {
            case (FloatRef number, FloatRef from, FloatRef to):
                number.Value = Scalar.Lerp(from.Value, to.Value, t);
                break;
            case (IntRef number, IntRef from, IntRef to):
                // The cast drops the fraction: from 0 to 10, a t of 0.96 gives 9.6 and writes 9,
                // so 10 appears only once t reaches 1.
                number.Value = (int)Scalar.Lerp(from.Value, to.Value, t);
                break;
            // The ends need no pattern of their own, since InitializeFields has already matched
            // their kinds to the result's.
            case (Vector2Ref or Vector3Ref or Vector4Ref, _, _):
                AnyVector.Write(result, Vector4.Lerp(AnyVector.Read(min), AnyVector.Read(max), t));
                break;
            case (QuaternionRef rotation, QuaternionRef from, QuaternionRef to):
                rotation.Value = Quaternion.Slerp(from.Value, to.Value, t);
                break;
            case (ColorRef color, ColorRef from, ColorRef to):
                color.Value = Color.Lerp(from.Value, to.Value, t);
                break;
            // Initialisation compares the kinds with each other but not with this list, so three
            // matching handles of another kind end up here. Each mapping then reports again and
            // leaves the result unwritten.
            default:
                var kind = result?.GetType().FullName ?? "null";
                Report(new NotSupportedException($"result的类型：{kind}不是受支持的类型"), nameof(result), result);
                break;
        }
    }

    private static Type? KindOf(VariableReferenceBase? handle) => VariablesUtil.GetValueType(handle?.GetType());
}

/// <summary>Blends from one easing curve to another as it moves along both.</summary>
public sealed class ValueMapEntryEase()
    : ValueMapEntry<FloatRef, EaseEvalRef>(TweenEaseEvaluator.Inline(), TweenEaseEvaluator.Inline())
{
    /// <summary>
    /// With a linear min and a quadratic max, a t of 0.5 samples 0.5 and 0.25, and the blend
    /// halfway between them is 0.375.
    /// </summary>
    protected override void MapValue(float t) =>
        result.Required().Value = Scalar.Lerp(min.Evaluator().Evaluate(t), max.Evaluator().Evaluate(t), t);
}

/// <summary>Blends from one gradient to another as it moves along both.</summary>
public sealed class ValueMapEntryGradient() : ValueMapEntry<ColorRef, GradientRef>(White(), White())
{
    protected override void MapValue(float t) => result.Required().Value =
        Color.Lerp(min.Read().Required(nameof(min)).Evaluate(t), max.Read().Required(nameof(max)).Evaluate(t), t);

    /// <summary>
    /// Each call builds a new gradient, so the two ends of an entry never share one and can be
    /// edited apart.
    /// </summary>
    private static GradientRef White() => new(new BasicGradientRefType { val = new Gradient() });
}
