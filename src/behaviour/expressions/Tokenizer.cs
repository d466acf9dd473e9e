/*
 * Turns the text of one expression into the caller's token list. Run picks a reader by the next
 * character, and each reader consumes text through Take, which also drops the white space that
 * follows. ReadSymbol looks back at the last token to tell a sign from a subtraction, so tokens
 * must be added in reading order. Once all are in the list, CountArguments goes over it and fills
 * in the argument counts of the calls. An instance uses up its text, so it serves one Run; after
 * an error the list holds the tokens read so far.
 */
using System.Text;

namespace CobaltMarten.MathExpression;

/// <summary>Splits expression text into tokens. White space means nothing, even inside a name or a number.</summary>
internal ref struct Tokenizer(ReadOnlySpan<char> expression, EvaluatorTable evaluators, List<Token> tokens, StringBuilder word)
{
    private readonly ReadOnlySpan<char> _expression = expression;
    private ReadOnlySpan<char> _rest = expression.TrimStart();

    private readonly TokenType? LastType => tokens.Count > 0 ? tokens[^1].type : null;

    /// <summary>
    /// Decides what a minus means: in "2--3" the first follows a number and subtracts, while the
    /// second follows an operator and is a sign. At the start there is no last token, so a minus is
    /// a sign there too.
    /// </summary>
    private readonly bool FollowsOperand =>
        LastType is TokenType.Number or TokenType.Variable or TokenType.Field or TokenType.RightParenthesis;

    /// <summary>Fills the token list anew.</summary>
    public void Run()
    {
        tokens.Clear();
        while (_rest is [var next, ..])
        {
            word.Clear();
            if (char.IsDigit(next))
                tokens.Add(ReadNumber());
            else if (IsSymbol(next))
                tokens.Add(ReadSymbol());
            else
                tokens.Add(ReadName());
        }

        CountArguments();
    }

    /// <summary>
    /// A point counts as a symbol only where a token starts; ReadNumber consumes the one in "1.5"
    /// itself, while "a.x" yields a Point token.
    /// </summary>
    private static bool IsSymbol(char c) => c is '(' or ')' or ',' or '.' || EvaluatorTable.FindOperator(c) is not null;

    private char Take()
    {
        var taken = _rest[0];
        _rest = _rest[1..].TrimStart();
        return taken;
    }

    private Token ReadNumber()
    {
        // The rest is a suffix of the expression, so the difference in length is the index of the
        // first digit.
        var start = _expression.Length - _rest.Length;
        var hasPoint = false;
        while (_rest is [var next, ..] && (char.IsDigit(next) || next == '.'))
        {
            if (Take() == '.')
            {
                CheckDecimalPoint(hasPoint);
                hasPoint = true;
            }

            word.Append(next);
        }

        var number = Token.Create(TokenType.Number, word.ToString());
        // Parsing happened when the token was created, so a bad number such as 2147483648 stops
        // here, with its place, rather than at evaluation.
        return number.Literal.IsValid ? number : throw Token.BadNumber(number.value, PlaceOf(start));
    }

    /// <summary>The line and column of a character of the text, counted from 1, as an editor shows them.</summary>
    private readonly string PlaceOf(int index)
    {
        var before = _expression[..index];
        var lineStart = before.LastIndexOf('\n') + 1;
        return $"line {before.Count('\n') + 1}, column {index - lineStart + 1} of \"{_expression}\"";
    }

    /// <summary>
    /// Runs after the point is taken but before it joins the word. The test for an empty rest comes
    /// first because the last test reads its first character.
    /// </summary>
    private readonly void CheckDecimalPoint(bool isSecond)
    {
        if (_rest.IsEmpty)
            throw new ArgumentException($"数字解析异常！小数点后面没有其它字符！当前字符:{word}");

        if (isSecond)
            throw new ArgumentException($"数字解析异常！数字后面出现2个或以上的小数点！当前字符:{word}");

        if (!char.IsDigit(_rest[0]))
            throw new ArgumentException($"数字解析异常！小数点后面只能跟数字！当前字符:{word}");
    }

    private Token ReadSymbol() => Take() switch
    {
        '(' => Token.Create(TokenType.LeftParenthesis),
        ')' => Token.Create(TokenType.RightParenthesis),
        ',' => Token.Create(TokenType.Comma),
        '.' => Token.Create(TokenType.Point, ".", Binding.Field),
        '-' when !FollowsOperand => Token.Create(TokenType.NegativeSign, "-", Binding.Sign, numArgument: 1),
        var symbol => OperatorToken(EvaluatorTable.FindOperator(symbol)!),
    };

    private static Token OperatorToken(IEvaluator evaluator) =>
        Token.Create(TokenType.Operator, evaluator.Name, evaluator.Precedence, numArgument: 2);

    private Token ReadName()
    {
        // Digits do not end a name, so "v2" is one name, whereas "2v" is a number and then a name.
        while (_rest is [var next, ..] && !IsSymbol(next))
            word.Append(Take());

        var name = word.ToString();
        if (_rest is not ['(', ..])
            return Token.Create(name.Length == 1 && LastType == TokenType.Point ? TokenType.Field : TokenType.Variable, name);

        var function = evaluators.FindFunction(name)
            ?? throw new ArgumentException($"函数解析异常！查询函数错误，该函数不在Function集合中:{name}！当前字符:{name}");
        return Token.Create(TokenType.Function, name, function.Precedence);
    }

    /// <summary>
    /// Gives every function the number of its arguments, in one pass with a stack of the open parentheses: rescanning from
    /// each call would take time that grows with the square of the nesting.
    /// </summary>
    private readonly void CountArguments()
    {
        // A name is read as a function only when a parenthesis follows it.
        var open = new Stack<(int Function, int Commas)>();
        for (var i = 0; i < tokens.Count; i++)
        {
            switch (tokens[i].type)
            {
                case TokenType.LeftParenthesis:
                    open.Push((i > 0 && tokens[i - 1].type == TokenType.Function ? i - 1 : -1, 0));
                    break;
                case TokenType.Comma when open.TryPop(out var inner):
                    open.Push(inner with { Commas = inner.Commas + 1 });
                    break;
                case TokenType.RightParenthesis when open.TryPop(out var closed) && closed.Function >= 0:
                    // The copy keeps the evaluator already looked up. In "f()" the closing
                    // parenthesis sits two tokens after the name, giving 0; otherwise there is one
                    // argument more than commas, so "max(1, (2), 3)" gives 3.
                    tokens[closed.Function] = tokens[closed.Function] with
                    {
                        numArguments = closed.Function + 2 == i ? 0 : closed.Commas + 1,
                    };
                    break;
            }
        }

        if (open.Count == 0)
            return;

        // The error names the first call that is left open.
        foreach (var (function, _) in open.Reverse())
        {
            if (function >= 0)
                throw new ArgumentException($"解析异常！左右括号不匹配！token:{tokens[function]}");
        }
    }
}
