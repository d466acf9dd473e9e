/*
 * Checks that the kinds can be blended, leaves rotations to the platform and blends the rest lane
 * by lane. The amount must be a Float, so an integer 1 is refused.
 */
using Lumwick.Platform;

namespace CobaltMarten.MathExpression;

/// <summary>Interpolates from the first value toward the second, in the kind of the first.</summary>
internal sealed class LerpEvaluator() : TernaryEvaluator("lerp", "Lerp运算")
{
    protected override Value OnEvaluate(Value a, Value b, Value t)
    {
        if (t.tag != ValueTag.Float || !CanBlend(a, b))
            throw Refused($"Lerp运算({a.tag} , {b.tag}) , {t.tag}");

        if (a.tag == ValueTag.Quaternion)
            return Quaternion.Lerp(a.quaternionValue, b.quaternionValue, t.floatValue);

        // Written so that NaN counts as 0.
        var amount = t.floatValue > 0 ? MathF.Min(t.floatValue, 1) : 0;
        // Two integers also give a Float: lerp(1, 3, 0.5) is 1 + 2 * 0.5 = 2.
        return new Value(a.IsNumber ? ValueTag.Float : a.tag, a.Components + (b.Components - a.Components) * amount);
    }

    /// <summary>
    /// Colours mix with Vector4 but not with smaller vectors.
    /// </summary>
    private static bool CanBlend(Value a, Value b) => (a.tag, b.tag) switch
    {
        (ValueTag.Quaternion, ValueTag.Quaternion) => true,
        (ValueTag.Color or ValueTag.Vector4, ValueTag.Color or ValueTag.Vector4) => true,
        _ => (a.IsNumber && b.IsNumber) || (a.IsVector && b.IsVector),
    };
}
