/*
 * Provides the numeric functions of the language. Those that map one number to a float share a
 * base that checks and converts the argument, so each of them only supplies its name, description
 * and library function. The others decide for themselves whether integers are accepted and whether
 * they stay integers.
 */
namespace CobaltMarten.MathExpression;

/// <summary>A function from any number to a float. Angles are radians.</summary>
internal abstract class FloatEvaluator(string name, string description, Func<float, float> function)
    : UnaryEvaluator(name, description)
{
    protected override Value OnEvaluate(Value a) => a.IsNumber ? function((float)a) : throw Refused(a.tag);

    /// <summary>
    /// Builds the call shown in the message from the name, so "asin" appears as Maths.Asin.
    /// </summary>
    private InvalidOperationException Refused(ValueTag kind) =>
        Refused($"Maths.{char.ToUpperInvariant(Name[0])}{Name[1..]}({kind})");
}

/// <summary>
/// The result stays a Float, so floor(2.5) used in a division still divides as a float.
/// </summary>
internal sealed class FloorEvaluator() : FloatEvaluator("floor", "向下取整", MathF.Floor);

internal sealed class CeilEvaluator() : FloatEvaluator("ceil", "向上取整", MathF.Ceiling);

/// <summary>Halves go to the even neighbour.</summary>
internal sealed class RoundEvaluator() : FloatEvaluator("round", "四舍五入取整", MathF.Round);

internal sealed class SinEvaluator() : FloatEvaluator("sin", "Sin运算", MathF.Sin);

internal sealed class ArcSinEvaluator() : FloatEvaluator("asin", "ArcSin运算", MathF.Asin);

internal sealed class CosEvaluator() : FloatEvaluator("cos", "Cos运算", MathF.Cos);

internal sealed class ArcCosEvaluator() : FloatEvaluator("acos", "ArcCos运算", MathF.Acos);

internal sealed class TanEvaluator() : FloatEvaluator("tan", "Tan运算", MathF.Tan);

internal sealed class ArcTanEvaluator() : FloatEvaluator("atan", "ArcTan运算", MathF.Atan);

internal sealed class SqrtEvaluator() : FloatEvaluator("sqrt", "Sqrt运算", MathF.Sqrt);

internal sealed class AbsEvaluator() : UnaryEvaluator("abs", "求绝对值")
{
    /// <summary>
    /// An integer stays an integer. Negating through Value wraps, so int.MinValue comes back
    /// unchanged where Math.Abs would throw.
    /// </summary>
    protected override Value OnEvaluate(Value a) => a.tag switch
    {
        ValueTag.Int => a.intValue < 0 ? -a : a,
        ValueTag.Float => new Value(MathF.Abs(a.floatValue)),
        _ => throw Refused($"Maths.Abs({a.tag})"),
    };
}

internal sealed class PowEvaluator() : BinaryEvaluator("pow", "求N次方")
{
    /// <summary>
    /// Integers are not converted here: pow(2.0, 3.0) is 8, but pow(2, 3) is refused.
    /// </summary>
    protected override Value OnEvaluate(Value a, Value b) => (a.tag, b.tag) is (ValueTag.Float, ValueTag.Float)
        ? MathF.Pow(a.floatValue, b.floatValue)
        : throw Refused($"Maths.Pow({a.tag}, {b.tag})");
}

internal sealed class ArcTan2Evaluator() : BinaryEvaluator("atan2", "ArcTan2运算")
{
    /// <summary>
    /// The y coordinate comes first, as in the library.
    /// </summary>
    protected override Value OnEvaluate(Value y, Value x) =>
        y.IsNumber && x.IsNumber ? MathF.Atan2((float)y, (float)x) : throw Refused($"Maths.Atan2({y.tag} , {x.tag})");
}

internal sealed class ClampEvaluator() : TernaryEvaluator("clamp", "Clamp运算")
{
    protected override Value OnEvaluate(Value value, Value min, Value max)
    {
        if (!(value.IsNumber && min.IsNumber && max.IsNumber))
            throw Refused($"Maths.Clamp({value.tag} , {min.tag} , {max.tag})");

        // The result is an Int only if all three arguments are: clamp(5, 0, 3) gives the Int 3,
        // and clamp(5, 0, 3.5) the Float 3.5.
        return value.tag == ValueTag.Int && Value.AreIntegers(min, max)
            ? new Value(Clamp(value.intValue, min.intValue, max.intValue))
            : new Value(Clamp((float)value, (float)min, (float)max));
    }

    // Unlike the library's, this accepts bounds in the wrong order.
    private static T Clamp<T>(T value, T min, T max)
        where T : System.Numerics.INumber<T>
    {
        // The lower bound is tested first and so wins when the bounds are swapped: clamp(5, 10, 0)
        // gives 10. A NaN value fails both comparisons and is returned.
        if (value < min)
            return min;

        return value > max ? max : value;
    }
}
