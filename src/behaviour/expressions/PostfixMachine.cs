/*
 * Runs postfix tokens from left to right: operands are pushed, while operators and functions take
 * their arguments from the stack and push one result. The stack, its depth and the argument list
 * are fields kept between calls, so one machine can run only one evaluation at a time.
 */
using System.Runtime.InteropServices;

namespace CobaltMarten.MathExpression;

/// <summary>Evaluates postfix tokens on a stack that it reuses, so a warm evaluation allocates nothing.</summary>
internal sealed class PostfixMachine(EvaluatorTable evaluators)
{
    /// <summary>
    /// Refilled for each call, so an evaluator must not keep the list it is given.
    /// </summary>
    private readonly List<Value> _arguments = [];
    private Value[] _stack = [];
    private int _depth;

    public Value Evaluate(List<Token> tokens, IValueGetter? valueGetter)
    {
        // No token pushes more than one value.
        if (_stack.Length < tokens.Count)
            _stack = new Value[tokens.Count];

        // An evaluation that threw may have left values behind; resetting the depth discards them.
        _depth = 0;
        foreach (ref readonly var token in CollectionsMarshal.AsSpan(tokens))
        {
            // The result needs its own statement: Apply and Pop lower _depth, and an index of
            // _depth++ in the same assignment would be taken before they run.
            var result = token.BuiltIn is { } builtIn ? Apply(builtIn, token.numArguments) : Execute(token, valueGetter);
            _stack[_depth++] = result;
        }

        // Each token ends by pushing a value, so depth 0 means that the token list was empty.
        return _depth switch
        {
            1 => Pop(),
            0 => throw new ArgumentException("计算异常！栈内依旧不存在计算结果！"),
            _ => throw new ArgumentException("计算异常！直到结束后，栈内依旧存在多个数据！"),
        };
    }

    private static Value ReadVariable(string name, IValueGetter? valueGetter)
    {
        if (valueGetter is null)
            throw new ArgumentNullException(nameof(valueGetter), "计算异常！获取变量数据的接口为空！");

        var value = valueGetter.Get(name);
        return value.IsValid ? value : throw new ArgumentException("计算异常！数据不合法！");
    }

    /// <summary>
    /// For pos.x the postfix order is pos, x, point, so the field letter lies on top and is popped
    /// before its target.
    /// </summary>
    private static Value SelectField(Value field, Value target) => target[(char)field];

    private static ArgumentException Unusable(in Token token) => new(token.type switch
    {
        TokenType.Function => $"计算异常！查询不到该函数:{token.value}",
        TokenType.Operator => $"计算异常！查询不到该操作符:{token.value}",
        _ => $"计算异常！出现了不应该存在的token:{token}",
    });

    private Value Execute(in Token token, IValueGetter? valueGetter) => (token.type, token.value) switch
    {
        (TokenType.Number, _) => token.Literal.IsValid ? token.Literal : throw Token.BadNumber(token.value),
        (TokenType.Field, [var letter, ..]) => new Value(letter),
        (TokenType.Variable, { } name) => ReadVariable(name, valueGetter),
        (TokenType.Function, { } name) when evaluators.FindFunction(name) is { } added => Apply(added, token.numArguments),
        (TokenType.NegativeSign, _) => -Pop(),
        (TokenType.Point, _) => SelectField(field: Pop(), target: Pop()),
        _ => throw Unusable(token),
    };

    private Value Pop() => _depth > 0 ? _stack[--_depth] : throw new InvalidOperationException("An operand is missing.");

    private Value Apply(IEvaluator evaluator, int count)
    {
        if (count < 0 || count > _depth)
            throw BadCount(evaluator, count);

        // Lowering the depth first leaves the arguments readable just above it, in written order.
        // For 7 - 2 the depth falls from 2 to 0 and the span yields 7, then 2; the result later
        // overwrites slot 0.
        _depth -= count;
        _arguments.Clear();
        foreach (var argument in _stack.AsSpan(_depth, count))
            _arguments.Add(argument);

        return evaluator.Evaluate(_arguments);
    }

    private ArgumentException BadCount(IEvaluator evaluator, int count) => new(count < 0
        ? $"计算异常！[{evaluator.Description}]出现-1操作数数量。"
        : $"计算异常！[{evaluator.Description}]栈内剩余操作数数量({_depth})小于当前用来计算的操作数数量({count})。");
}
