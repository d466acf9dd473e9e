/*
 * Looks up evaluators by operator symbol or function name. The built-in tables are static and
 * shared by all instances, while added functions belong to one instance. PostfixMachine asks
 * FindFunction for a function token that carries no built-in evaluator.
 */
namespace CobaltMarten.MathExpression;

/// <summary>The operators and functions that one resolver knows. The built-in ones cannot be replaced.</summary>
internal sealed class EvaluatorTable
{
    /// <summary>
    /// The key is the first character of the evaluator's name, so two operators that begin alike
    /// would make ToDictionary throw while the type initializes.
    /// </summary>
    private static readonly Dictionary<char, IEvaluator> Operators = new IEvaluator[]
    {
        new AdditionEvaluator(), new SubtractionEvaluator(),
        new MultiplicationEvaluator(), new DivisionEvaluator(), new ModuloEvaluator(),
    }.ToDictionary(evaluator => evaluator.Name[0]);

    private static readonly Dictionary<string, IEvaluator> Functions = new IEvaluator[]
    {
        new Vector2Evaluator(), new Vector3Evaluator(), new Vector4Evaluator(), new QuaternionEvaluator(), new ColorEvaluator(),
        new AbsEvaluator(), new PowEvaluator(), new MinEvaluator(), new MaxEvaluator(),
        new FloorEvaluator(), new CeilEvaluator(), new RoundEvaluator(),
        new SinEvaluator(), new ArcSinEvaluator(), new CosEvaluator(), new ArcCosEvaluator(),
        new TanEvaluator(), new ArcTanEvaluator(), new ArcTan2Evaluator(),
        new SqrtEvaluator(), new ClampEvaluator(), new LerpEvaluator(),
    }.ToDictionary(evaluator => evaluator.Name);

    private Dictionary<string, IEvaluator>? _externFunctions;

    public static IEvaluator? FindOperator(char symbol) => Operators.TryGetValue(symbol, out var found) ? found : null;

    public static IEvaluator? FindBuiltInFunction(string name) => Functions.GetValueOrDefault(name);

    /// <summary>
    /// Built-in functions are searched first. TryAdd checks only the added ones, so it returns true
    /// for a function named like a built-in one, yet this lookup never reaches it.
    /// </summary>
    public IEvaluator? FindFunction(string name) => FindBuiltInFunction(name) ?? _externFunctions?.GetValueOrDefault(name);

    public bool TryAdd(IEvaluator function) => (_externFunctions ??= []).TryAdd(function.Name, function);
}
