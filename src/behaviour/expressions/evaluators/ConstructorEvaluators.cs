/*
 * Builds vectors, rotations and colours from plain numbers. The base class checks the count
 * against the list that each subclass passes in, copies the arguments into the lanes in order and
 * labels the result with the subclass's kind.
 */
using Lanes = System.Numerics.Vector4;

namespace CobaltMarten.MathExpression;

/// <summary>Makes a vector, rotation or colour from one of several counts of numbers. No numbers give all zeros.</summary>
internal abstract class ConstructorEvaluator(string name, ValueTag kind, int[] counts) : Evaluator(name, $"{kind}构造函数")
{
    protected override Value OnEvaluate(List<Value> parameters)
    {
        if (!counts.Contains(parameters.Count))
            throw new ArgumentException($"[{Description}]的参数个数不合法，{parameters.Count}不属于{{{string.Join(',', counts)}}}！");

        var isOpaqueByDefault = kind == ValueTag.Color && parameters.Count > 0;
        // Lanes without an argument keep this start value: color(1, 0, 0) gets an alpha of 1,
        // while vector4(1, 2) becomes (1, 2, 0, 0).
        var components = isOpaqueByDefault ? Lanes.UnitW : Lanes.Zero;
        for (var i = 0; i < parameters.Count; i++)
        {
            // Integers are accepted and converted, but a vector cannot stand for several
            // components.
            if (!parameters[i].IsNumber)
                throw Refused($"new {kind}({string.Join(" , ", parameters.Select(parameter => parameter.tag))})");

            components[i] = (float)parameters[i];
        }

        return new Value(kind, components);
    }
}

internal sealed class Vector2Evaluator() : ConstructorEvaluator("vector2", ValueTag.Vector2, [0, 2]);

internal sealed class Vector3Evaluator() : ConstructorEvaluator("vector3", ValueTag.Vector3, [0, 2, 3]);

internal sealed class Vector4Evaluator() : ConstructorEvaluator("vector4", ValueTag.Vector4, [0, 2, 3, 4]);

internal sealed class QuaternionEvaluator() : ConstructorEvaluator("quaternion", ValueTag.Quaternion, [0, 4]);

internal sealed class ColorEvaluator() : ConstructorEvaluator("color", ValueTag.Color, [0, 3, 4]);
