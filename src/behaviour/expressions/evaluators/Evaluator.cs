namespace CobaltMarten.MathExpression;

/// <summary>A function or operator of the expression language.</summary>
public interface IEvaluator
{
    /// <summary>What stands for it in expression text.</summary>
    string Name { get; }

    string Description { get; }

    /// <summary>4 for a function; one with less takes a following operator into its call.</summary>
    int Precedence { get; }

    Value Evaluate(List<Value> parameters);
}

/// <summary>Names the function or operator that failed; the inner exception says why.</summary>
public sealed class EvaluationException(IEvaluator evaluator, Exception cause)
    : Exception($"出现异常！Name:{evaluator.Name},Description:{evaluator.Description}", cause);

/// <summary>The base of stateless evaluators, which wraps their failures in an <see cref="EvaluationException"/>.</summary>
public abstract class Evaluator(string name, string description) : IEvaluator
{
    public string Name { get; } = name;

    public string Description { get; } = description;

    public virtual int Precedence => Binding.Call;

    public Value Evaluate(List<Value> parameters)
    {
        if (parameters is null)
            throw new ArgumentNullException(Name, "计算数据不能为空！");

        try
        {
            return OnEvaluate(parameters);
        }
        catch (Exception cause)
        {
            throw new EvaluationException(this, cause);
        }
    }

    protected abstract Value OnEvaluate(List<Value> parameters);

    private protected static InvalidOperationException Refused(string call) => new($"操作不合法！{call}");

    private protected ArgumentException WrongCount(int expected) => new($"[{Description}]的参数必须是{expected}个！");
}

/// <summary>An evaluator of exactly one argument.</summary>
public abstract class UnaryEvaluator(string name, string description) : Evaluator(name, description)
{
    protected sealed override Value OnEvaluate(List<Value> parameters) =>
        parameters is [var a] ? OnEvaluate(a) : throw WrongCount(1);

    protected abstract Value OnEvaluate(Value a);
}

/// <summary>An evaluator of exactly two arguments.</summary>
public abstract class BinaryEvaluator(string name, string description) : Evaluator(name, description)
{
    protected sealed override Value OnEvaluate(List<Value> parameters) =>
        parameters is [var a, var b] ? OnEvaluate(a, b) : throw WrongCount(2);

    protected abstract Value OnEvaluate(Value a, Value b);
}

/// <summary>An evaluator of exactly three arguments.</summary>
public abstract class TernaryEvaluator(string name, string description) : Evaluator(name, description)
{
    protected sealed override Value OnEvaluate(List<Value> parameters) =>
        parameters is [var a, var b, var c] ? OnEvaluate(a, b, c) : throw WrongCount(3);

    protected abstract Value OnEvaluate(Value a, Value b, Value c);
}
