/*
 * Implements min and max as one fold from left to right, with a flag for the direction. Each step
 * picks between the result so far and the next argument, so the kind can change on the way.
 */
using Lanes = System.Numerics.Vector4;

namespace CobaltMarten.MathExpression;

/// <summary>Folds numbers, or vectors component by component. The first vector's size is the result's.</summary>
internal abstract class ExtremeEvaluator(string name, string description, bool isMax) : Evaluator(name, description)
{
    protected override Value OnEvaluate(List<Value> parameters)
    {
        if (parameters.Count == 0)
            throw new ArgumentException($"[{Description}]的参数必须至少有1个以上！");

        var extreme = parameters[0];
        // With max(1, 2, 0.5) the first step gives the Int 2 and the second the Float 2. A lone
        // argument is returned as it is.
        for (var i = 1; i < parameters.Count; i++)
            extreme = Pick(extreme, parameters[i]);

        return extreme;
    }

    private Value Pick(Value a, Value b)
    {
        if (Value.AreIntegers(a, b))
            return isMax ? Math.Max(a.intValue, b.intValue) : Math.Min(a.intValue, b.intValue);

        if (a.IsNumber && b.IsNumber)
            return isMax ? Math.Max((float)a, (float)b) : Math.Min((float)a, (float)b);

        // Missing components take part as zero: min of (1, 2, 3) and (0, 5) is (0, 2, 0).
        if (a.IsVector && b.IsVector)
            return new Value(a.tag, isMax ? Lanes.Max(a.Components, b.Components) : Lanes.Min(a.Components, b.Components));

        throw Mismatch(a, b);
    }

    private InvalidOperationException Mismatch(Value a, Value b) => new(a.IsNumber || a.IsVector
        ? $"[{Description}]参数类型不一致！Maths.{(isMax ? "Max" : "Min")}({a.tag} , {b.tag})"
        : $"[{Description}]出现无效类型！{a.tag}");
}

internal sealed class MinEvaluator() : ExtremeEvaluator("min", "求最小值", isMax: false);

internal sealed class MaxEvaluator() : ExtremeEvaluator("max", "求最大值", isMax: true);
