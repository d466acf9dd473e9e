using System.Globalization;

namespace CobaltMarten.MathExpression;

/// <summary>Evaluates postfix tokens on a stack that it reuses, so a warm evaluation allocates nothing.</summary>
internal sealed class PostfixMachine(EvaluatorTable evaluators)
{
    private readonly Stack<Value> _values = [];
    private readonly List<Value> _arguments = [];

    public Value Evaluate(IReadOnlyList<Token> tokens, IValueGetter? valueGetter)
    {
        _values.Clear();
        for (var i = 0; i < tokens.Count; i++)
            _values.Push(Execute(tokens[i], valueGetter));

        return _values.Count switch
        {
            1 => _values.Pop(),
            0 => throw new ArgumentException("计算异常！栈内依旧不存在计算结果！"),
            _ => throw new ArgumentException("计算异常！直到结束后，栈内依旧存在多个数据！"),
        };
    }

    private static Value ParseNumber(string text) => text.Contains('.')
        ? new Value(float.Parse(text, CultureInfo.InvariantCulture))
        : new Value(int.Parse(text, CultureInfo.InvariantCulture));

    private static Value ReadVariable(string name, IValueGetter? valueGetter)
    {
        if (valueGetter is null)
            throw new ArgumentNullException(nameof(valueGetter), "计算异常！获取变量数据的接口为空！");

        var value = valueGetter.Get(name);
        return value.IsValid ? value : throw new ArgumentException("计算异常！数据不合法！");
    }

    private static Value SelectField(Value field, Value target) => target[(char)field];

    private Value Execute(Token token, IValueGetter? valueGetter) => (token.type, token.value) switch
    {
        (TokenType.Number, { } text) => ParseNumber(text),
        (TokenType.Field, [var letter, ..]) => new Value(letter),
        (TokenType.Variable, { } name) => ReadVariable(name, valueGetter),
        (TokenType.Function, { } name) => Apply(
            evaluators.FindFunction(name) ?? throw new ArgumentException($"计算异常！查询不到该函数:{name}"), token.numArguments),
        (TokenType.Operator, [var symbol, ..] text) => Apply(
            EvaluatorTable.FindOperator(symbol) ?? throw new ArgumentException($"计算异常！查询不到该操作符:{text}"), token.numArguments),
        (TokenType.NegativeSign, _) => -_values.Pop(),
        (TokenType.Point, _) => SelectField(field: _values.Pop(), target: _values.Pop()),
        _ => throw new ArgumentException($"计算异常！出现了不应该存在的token:{token}"),
    };

    private Value Apply(IEvaluator evaluator, int count)
    {
        if (count < 0)
            throw new ArgumentException($"计算异常！[{evaluator.Description}]出现-1操作数数量。");

        if (_values.Count < count)
        {
            throw new ArgumentException(
                $"计算异常！[{evaluator.Description}]栈内剩余操作数数量({_values.Count})小于当前用来计算的操作数数量({count})。");
        }

        _arguments.Clear();
        for (var i = 0; i < count; i++)
            _arguments.Add(_values.Pop());

        _arguments.Reverse();
        return evaluator.Evaluate(_arguments);
    }
}
