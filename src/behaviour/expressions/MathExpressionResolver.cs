using System.Text;

namespace CobaltMarten.MathExpression;

/// <summary>
/// Parses and evaluates expressions such as <c>lerp(a, b, t) * 2 + pos.x</c>. A postfix list can be kept and reused.
/// The lists that it returns are its own and stay valid until it parses again.
/// </summary>
public sealed class MathExpressionResolver : IDisposable
{
    private readonly EvaluatorTable _evaluators = new();

    private List<Token>? _tokens;
    private StringBuilder? _word;
    private ShuntingYard? _yard;
    private PostfixMachine? _machine;

    /// <summary>The tokens in the order of the text, each function with the number of its arguments.</summary>
    public List<Token> ResolveInfixExpression(string? expression)
    {
        if (string.IsNullOrEmpty(expression))
            throw new ArgumentException("解析异常！表达式不能为Null或者Empty！");

        new Tokenizer(expression, _evaluators, _tokens ??= [], _word ??= new()).Run();
        return _tokens;
    }

    public List<Token> ResolveReversePolishExpression(IReadOnlyList<Token> tokens) => (_yard ??= new()).Reorder(tokens);

    public List<Token> ResolveReversePolishExpression(string? expression) =>
        ResolveReversePolishExpression(ResolveInfixExpression(expression));

    /// <summary>Evaluates a postfix list, reading its variables afresh.</summary>
    public Value Evaluate(List<Token> tokens, IValueGetter? valueGetter) =>
        (_machine ??= new(_evaluators)).Evaluate(tokens, valueGetter);

    public Value Evaluate(string? expression, IValueGetter? valueGetter) =>
        Evaluate(ResolveReversePolishExpression(expression), valueGetter);

    /// <summary>Adds a function unless one of that name was added before. A built-in function of the same name wins.</summary>
    public bool TryAddFunction(IEvaluator function) => _evaluators.TryAdd(function);

    /// <summary>Lets go of the working lists. The resolver stays usable and keeps its functions.</summary>
    public void Dispose() => (_tokens, _word, _yard, _machine) = (null, null, null, null);
}
