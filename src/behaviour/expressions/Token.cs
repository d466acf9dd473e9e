using System.Globalization;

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
    public TokenType type { get; } = type;

    public string? value { get; } = value;

    /// <summary>The built-in function or operator that the token names, found once rather than at every evaluation.</summary>
    internal IEvaluator? BuiltIn { get; } = (type, value) switch
    {
        (TokenType.Function, { } name) => EvaluatorTable.FindBuiltInFunction(name),
        (TokenType.Operator, [var symbol, ..]) => EvaluatorTable.FindOperator(symbol),
        _ => null,
    };

    /// <summary>The value of a number, parsed once. One that cannot be parsed has none, and fails when evaluated.</summary>
    internal Value Literal { get; } = type == TokenType.Number ? TryParse(value) : default;

    public static Token Create(TokenType type, string? value = null, int precedence = -1, int numArgument = 0) =>
        new(type, value, precedence, numArgument);

    public override string ToString() => value is null ? $"{type}" : $"{type}:{value}";

    /// <summary>The platform's own error for a number that does not parse, naming it and, where known, its place.</summary>
    internal static Exception BadNumber(string? text, string? place = null)
    {
        var at = place is null ? "" : place + ": ";
        return text?.All(char.IsAsciiDigit) == true
            ? new OverflowException($"{at}{text} is too large for a 32-bit integer.")
            : new FormatException($"{at}\"{text}\" is not a number.");
    }

    private static Value TryParse(ReadOnlySpan<char> text)
    {
        if (text.Contains('.'))
            return float.TryParse(text, CultureInfo.InvariantCulture, out var real) ? new Value(real) : default;

        return int.TryParse(text, CultureInfo.InvariantCulture, out var whole) ? new Value(whole) : default;
    }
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
