using System.Globalization;
using System.Text.RegularExpressions;
using Lumwick.Orvu.MathLib;

namespace Lumwick.Orvu.Animation;

/// <summary>Evaluates keyframe expressions with an animation's variables, on one evaluator that every channel shares.</summary>
public static partial class SimpleAnimationPropertyUtil
{
    private static readonly Dictionary<string, float> Variables = [];
    private static readonly MathematicalExpression Evaluator = new(doCache: true);

    // Parsed once a text: the result is the same, and a playing animation neither splits nor parses.
    private static readonly Dictionary<string, List<MathematicalExpression.Token>> Parsed = [];
    private static readonly Dictionary<string, string[]> Parts = [];

    static SimpleAnimationPropertyUtil() => Engine.Stopped += () =>
    {
        Parsed.Clear();
        Parts.Clear();
    };

    /// <summary>
    /// The value of an expression; an error is logged and gives 0. The first of two variables of one key counts.
    /// </summary>
    public static float Evaluate(string exp, IEnumerable<SimpleAnimationDataPair> vars)
    {
        Variables.Clear();
        if (vars is List<SimpleAnimationDataPair> list)
        {
            foreach (var pair in list)
                Add(pair);
        }
        else
        {
            foreach (var pair in vars)
                Add(pair);
        }

        try
        {
            if (!Parsed.TryGetValue(exp, out var tokens))
                Parsed[exp] = tokens = [.. Evaluator.ShuntingYard(exp)];

            return tokens.Count == 0 ? throw new ArgumentException("An empty expression has no value.")
                : Evaluator.Evaluate(tokens, Variables);
        }
        catch (Exception exception)
        {
            Log.Exception(new FormatException($"The keyframe expression \"{exp}\" has no value: {exception.Message}", exception));
            return 0;
        }
    }

    /// <summary>Whether the text holds a number anywhere.</summary>
    public static bool IsNumber(string val) => NumberPattern().IsMatch(val);

    /// <summary>The value of the first variable of that key.</summary>
    public static bool TryGetVal(string key, IEnumerable<SimpleAnimationDataPair> vars, out float val)
    {
        foreach (var pair in vars)
        {
            if (pair.key == key)
            {
                val = pair.value;
                return true;
            }
        }

        val = 0;
        return false;
    }

    internal static string[] PartsOf(string rawValue)
    {
        if (!Parts.TryGetValue(rawValue, out var parts))
            Parts[rawValue] = parts = SimpleAnimationPropertyVector3.Split(rawValue);

        return parts;
    }

    internal static string TextOf(object value) => value switch
    {
        string text => text,
        float number => number.ToString(CultureInfo.InvariantCulture),
        _ => throw new ArgumentException($"A value is a text or a float, not {value?.GetType().Name ?? "null"}.", "values"),
    };

    private static void Add(SimpleAnimationDataPair pair)
    {
        if (pair.key is { } key)
            Variables.TryAdd(key, pair.value);
    }

    [GeneratedRegex(@"[\d][\d\.]*")]
    private static partial Regex NumberPattern();
}
