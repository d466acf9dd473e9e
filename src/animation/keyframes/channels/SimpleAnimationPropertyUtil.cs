using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Lumwick.Orvu.MathLib;

namespace Lumwick.Orvu.Animation;

/// <summary>Evaluates keyframe expressions with an animation's variables, on one evaluator that every channel shares.</summary>
public static partial class SimpleAnimationPropertyUtil
{
    /// <summary>How much of an expression an error quotes.</summary>
    private const int QuotedLength = 80;

    private static readonly Dictionary<string, float> Variables = [];
    private static readonly VariableTable ListVariables = new();
    private static readonly MathematicalExpression Evaluator = new(doCache: true);

    // Parsed once a text: the result is the same, and a playing animation neither splits nor parses. A text that does not
    // parse is kept as null, and its error is logged once, as is the first failure of each text that does.
    private static readonly Dictionary<string, List<MathematicalExpression.Token>?> Parsed = [];
    private static readonly HashSet<string> Reported = [];
    private static readonly Dictionary<string, string[]> Parts = [];

    static SimpleAnimationPropertyUtil() => Engine.Stopped += () =>
    {
        Parsed.Clear();
        Reported.Clear();
        Parts.Clear();
    };

    /// <summary>
    /// The value of an expression; an error gives 0, and is logged the first time that the text fails. The first of two
    /// variables of one key counts.
    /// </summary>
    public static float Evaluate(string exp, IEnumerable<SimpleAnimationDataPair> vars)
    {
        try
        {
            if (!Parsed.TryGetValue(exp, out var tokens))
                Parsed[exp] = tokens = Parse(exp);

            return tokens is null ? 0 : Evaluator.Evaluate(tokens, Table(vars));
        }
        catch (Exception exception)
        {
            Report(exp, exception);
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

    private static List<MathematicalExpression.Token>? Parse(string exp)
    {
        try
        {
            List<MathematicalExpression.Token> tokens = [.. Evaluator.ShuntingYard(exp)];
            return tokens.Count > 0 ? tokens : throw new ArgumentException("An empty expression has no value.");
        }
        catch (Exception exception)
        {
            Report(exp, exception);
            return null;
        }
    }

    private static void Report(string exp, Exception exception)
    {
        if (!Reported.Add(exp))
            return;

        var quoted = exp.Length <= QuotedLength ? exp : $"{exp[..QuotedLength]}... ({exp.Length} characters)";
        Log.Exception(new FormatException($"The keyframe expression \"{quoted}\" has no value: {exception.Message}", exception));
    }

    /// <summary>The variables by key; a list is looked into where it stands rather than copied for each value.</summary>
    private static IReadOnlyDictionary<string, float> Table(IEnumerable<SimpleAnimationDataPair> vars)
    {
        if (vars is List<SimpleAnimationDataPair> list)
            return ListVariables.Of(list);

        Variables.Clear();
        foreach (var pair in vars)
        {
            if (pair.key is { } key)
                Variables.TryAdd(key, pair.value);
        }

        return Variables;
    }

    /// <summary>
    /// The variables of one list, found through the first place of each key. The places are kept for each list and found
    /// again when its length changes or its keys have moved; a value is read from the list each time.
    /// </summary>
    private sealed class VariableTable : IReadOnlyDictionary<string, float>
    {
        private readonly ConditionalWeakTable<List<SimpleAnimationDataPair>, Places> _places = [];
        private List<SimpleAnimationDataPair> _list = [];
        private Places _current = new();

        public int Count => _current.First.Count;

        public IEnumerable<string> Keys => _current.First.Keys;

        public IEnumerable<float> Values => Keys.Select(key => this[key]);

        public float this[string key] => TryGetValue(key, out var value) ? value : throw new KeyNotFoundException(key);

        public VariableTable Of(List<SimpleAnimationDataPair> list)
        {
            if (!ReferenceEquals(list, _list))
                (_list, _current) = (list, _places.GetValue(list, _ => new()));

            if (_current.Length != list.Count)
                _current.Find(list);

            return this;
        }

        public bool ContainsKey(string key) => TryGetValue(key, out _);

        public bool TryGetValue(string key, out float value)
        {
            var known = _current.First.TryGetValue(key, out var index);

            // An entry of the list may have been given another key, or replaced by one of another key. A key that is not
            // there is an error, which is logged once, so the search of the whole list is not the rule.
            if (known ? index >= _list.Count || _list[index]?.key != key : _list.Exists(pair => pair?.key == key))
            {
                _current.Find(_list);
                known = _current.First.TryGetValue(key, out index);
            }

            value = known ? _list[index].value : 0;
            return known;
        }

        public IEnumerator<KeyValuePair<string, float>> GetEnumerator() =>
            Keys.Select(key => KeyValuePair.Create(key, this[key])).GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        private sealed class Places
        {
            public readonly Dictionary<string, int> First = [];

            /// <summary>The length of the list when the places were found; -1 before.</summary>
            public int Length = -1;

            public void Find(List<SimpleAnimationDataPair> list)
            {
                First.Clear();
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i]?.key is { } key)
                        First.TryAdd(key, i);
                }

                Length = list.Count;
            }
        }
    }

    [GeneratedRegex(@"[\d][\d\.]*")]
    private static partial Regex NumberPattern();
}
