/*
 * Connects the operator symbols to the arithmetic of Value. The base class checks for two operands
 * and wraps failures, so each operator is a symbol, a description, a precedence and a lambda.
 */
namespace CobaltMarten.MathExpression;

internal abstract class OperatorEvaluator(string symbol, string description, int precedence, Func<Value, Value, Value> apply)
    : BinaryEvaluator(symbol, description)
{
    /// <summary>
    /// Replaces the precedence of a call, so that products bind before sums.
    /// </summary>
    public override int Precedence => precedence;

    protected override Value OnEvaluate(Value a, Value b) => apply(a, b);
}

internal sealed class AdditionEvaluator() : OperatorEvaluator("+", "加法运算", Binding.Sum, (a, b) => a + b);

internal sealed class SubtractionEvaluator() : OperatorEvaluator("-", "减法运算", Binding.Sum, (a, b) => a - b);

internal sealed class MultiplicationEvaluator() : OperatorEvaluator("*", "乘法运算", Binding.Product, (a, b) => a * b);

internal sealed class DivisionEvaluator() : OperatorEvaluator("/", "除法运算", Binding.Product, (a, b) => a / b);

internal sealed class ModuloEvaluator() : OperatorEvaluator("%", "取模运算", Binding.Product, (a, b) => a % b);
