namespace Lumwick.Orvu.MathLib;

// The operators and functions that every instance starts with; their evaluators are made once and shared.
public sealed partial class MathematicalExpression
{
    private static readonly Operator[] BuiltInOperators =
    [
        new("+", 2, false, static (left, right) => left + right),
        new("-", 2, false, static (left, right) => left - right),
        new("*", 3, false, static (left, right) => left * right),
        new("/", 3, false, static (left, right) => left / right),

        // The remainder of the truncated division, with the sign of the left operand.
        new("%", 3, false, static (left, right) => left - right * MathF.Truncate(left / right)),
    ];

    private static readonly Function[] BuiltInFunctions =
    [
        new("abs", static args => MathF.Abs(args[0]), 1),
        new("pow", static args => MathF.Pow(args[0], args[1]), 2),
        new("min", static args => Pick(args, static (candidate, best) => candidate < best), -1),
        new("max", static args => Pick(args, static (candidate, best) => candidate > best), -1),
        new("floor", static args => MathF.Floor(args[0]), 1),
        new("ceil", static args => MathF.Ceiling(args[0]), 1),
        new("round", static args => MathF.Round(args[0], MidpointRounding.ToEven), 1),
        new("sin", static args => MathF.Sin(args[0]), 1),
        new("asin", static args => MathF.Asin(args[0]), 1),
        new("cos", static args => MathF.Cos(args[0]), 1),
        new("acos", static args => MathF.Acos(args[0]), 1),
        new("tan", static args => MathF.Tan(args[0]), 1),
        new("atan", static args => MathF.Atan(args[0]), 1),
        new("atan2", static args => MathF.Atan2(args[0], args[1]), 2),
        new("sqrt", static args => MathF.Sqrt(args[0]), 1),
    ];

    /// <summary>
    /// Scans from the first argument; a later one wins only when it beats the current one. 0 without arguments.
    /// </summary>
    private static float Pick(IReadOnlyList<float> args, Func<float, float, bool> beats)
    {
        if (args.Count == 0)
        {
            return 0;
        }

        var best = args[0];
        for (var i = 1; i < args.Count; i++)
        {
            best = beats(args[i], best) ? args[i] : best;
        }

        return best;
    }

    private sealed class Operator(string name, int precedence, bool rightAssociative, Func<float, float, float> evaluator)
    {
        public readonly string Name = name;
        public readonly int Precedence = precedence;
        public readonly bool RightAssociative = rightAssociative;
        public readonly Func<float, float, float> Evaluator = evaluator;
    }

    private sealed class Function(string name, Func<IReadOnlyList<float>, float> evaluator, int numArguments)
    {
        public readonly string Name = name;

        /// <summary>Takes the argument values in source order.</summary>
        public readonly Func<IReadOnlyList<float>, float> Evalueator = evaluator;

        /// <summary>Negative for any number of arguments.</summary>
        public readonly int NumArguments = numArguments;
    }
}
