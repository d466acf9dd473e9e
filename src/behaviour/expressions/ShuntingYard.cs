namespace CobaltMarten.MathExpression;

/// <summary>Reorders infix tokens into postfix order, in a list that it reuses.</summary>
internal sealed class ShuntingYard
{
    private readonly List<Token> _output = [];
    private readonly Stack<Token> _pending = [];

    public List<Token> Reorder(IReadOnlyList<Token> tokens)
    {
        _output.Clear();
        _pending.Clear();
        for (var i = 0; i < tokens.Count; i++)
            Shunt(tokens[i]);

        if (EmitUpToParenthesis())
            throw new ArgumentException("栈内剩余字符解析异常！出现多余的左括号！");

        return _output;
    }

    private void Shunt(Token token)
    {
        switch (token.type)
        {
            case TokenType.Number or TokenType.Field or TokenType.Variable:
                _output.Add(token);
                break;

            // Both come before their operand, so nothing that is pending can be complete yet.
            case TokenType.LeftParenthesis or TokenType.NegativeSign:
                _pending.Push(token);
                break;

            case TokenType.RightParenthesis:
                if (!EmitUpToParenthesis())
                    throw new ArgumentException("括号解析异常！右括号没找到对应匹配的左括号！");

                _pending.Pop();
                break;

            case TokenType.Comma:
                if (!EmitUpToParenthesis())
                    throw new ArgumentException("逗号解析异常！右括号没找到对应匹配的左括号！");

                break;

            default:
                EmitWhileAtLeast(token.precedence);
                _pending.Push(token);
                break;
        }
    }

    /// <summary>Tells whether there was an open parenthesis to stop at; it stays pending.</summary>
    private bool EmitUpToParenthesis()
    {
        EmitWhileAtLeast(int.MinValue);
        return _pending.Count > 0;
    }

    private void EmitWhileAtLeast(int precedence)
    {
        while (_pending.TryPeek(out var top) && top.type != TokenType.LeftParenthesis && top.precedence >= precedence)
            _output.Add(_pending.Pop());
    }
}
