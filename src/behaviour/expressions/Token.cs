namespace CobaltMarten.MathExpression;

/// <summary>The kinds of <see cref="Token"/>. The names appear in messages.</summary>
public enum TokenType
{
    Number,
    Field,
    Variable,
    Function,
    LeftParenthesis,
    RightParenthesis,
    Operator,
    NegativeSign,
    Comma,
    Point,
}

/// <summary>One word of an expression.</summary>
public readonly record struct Token(TokenType type, string? value, int precedence, int numArguments)
{
    public static Token Create(TokenType type, string? value = null, int precedence = -1, int numArgument = 0) =>
        new(type, value, precedence, numArgument);

    public override string ToString() => value is null ? $"{type}" : $"{type}:{value}";
}

/// <summary>How tightly the parts of an expression bind; the higher binds first.</summary>
internal static class Binding
{
    public const int Sum = 1;
    public const int Product = 2;
    public const int Sign = 3;
    public const int Field = 4;
    public const int Call = 4;
}
