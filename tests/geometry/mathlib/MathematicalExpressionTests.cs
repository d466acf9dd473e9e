/*
 * Checks an evaluator that turns a text into a float in three steps: Tokenize splits it,
 * ShuntingYard reorders the tokens into reverse Polish order, and Evaluate works through that list
 * with the variables given. Most tests pass a text straight to Evaluate, and the last ones look at
 * the token lists between the steps. Errors in the text must surface as a plain ArgumentException
 * with a fixed message. Added functions and cached lists belong to one instance.
 */
using System.Globalization;
using Lumwick.Orvu.MathLib;

namespace Tarnel.Tests.MathLib;

public sealed class MathematicalExpressionTests
{
    private readonly MathematicalExpression _expression = new();

    /// <summary>
    /// The less obvious rules: the remainder takes the sign of the dividend, so -7%3 is -1; halves
    /// round to the even neighbour, so 2.5 gives 2 and 3.5 gives 4; max and min without arguments
    /// give 0. Operands side by side are not multiplied: the last one wins, so 2x with x = 4 is 4,
    /// not 8.
    /// </summary>
    [Theory]
    [InlineData("-3+2", -1)]
    [InlineData("2*-3", -6)]
    [InlineData("--3", 3)]
    [InlineData("(1)-2", -1)]
    [InlineData("2-3", -1)]
    [InlineData("2+3*4-6/2", 11)]
    [InlineData("(2+3)*4", 20)]
    [InlineData("7%3", 1)]
    [InlineData("-7%3", -1)]
    [InlineData("7%-3", 1)]
    [InlineData("round(2.5)", 2)]
    [InlineData("round(3.5)", 4)]
    [InlineData("round(-2.5)", -2)]
    [InlineData("max()", 0)]
    [InlineData("min()", 0)]
    [InlineData("min(3, -1, 2)", -1)]
    [InlineData("max(1, (2), abs(-5))", 5)]
    [InlineData("pow(2, 10)", 1024)]
    [InlineData("floor(-1.5)+ceil(1.2)", 0)]
    [InlineData("SIN(0)", 0)]
    [InlineData("sqrt(16)", 4)]
    [InlineData("1 2", 2)]
    [InlineData("2x", 4)]
    public void Evaluates_the_language(string text, float expected)
    {
        var values = new Dictionary<string, float> { ["x"] = 4 };
        Assert.Equal(expected, _expression.Evaluate(text, values), 5);
    }

    [Fact]
    public void Variables_are_matched_exactly_and_functions_in_lower_case()
    {
        // The keys differ only in case or in a trailing digit, so a lookup that ignored case or
        // cut names at digits would return a wrong value.
        var values = new Dictionary<string, float> { ["x"] = 2, ["X"] = 10, ["x2"] = 7 };
        Assert.Equal(9, _expression.Evaluate("pow(x+1, 2)", values));
        Assert.Equal(12, _expression.Evaluate("X+x", values));
        Assert.Equal(7, _expression.Evaluate("x2", values));
        Assert.Equal(0.7853982f, _expression.Evaluate("atan2(1, 1)"), 6);
        Assert.Equal(1, _expression.Evaluate("Cos(0)"));
    }

    /// <summary>
    /// A function name must be followed directly by its parenthesis: with a space, sin is read as a
    /// variable. In nested calls the inner fault is the one reported, so abs(pow(1)) names pow.
    /// </summary>
    [Theory]
    [InlineData("abs()", "function \"abs\"NumArguments mismatch! expect: 1, actual: 0.")]
    [InlineData("pow(1)", "function \"pow\"NumArguments mismatch! expect: 2, actual: 1.")]
    [InlineData("abs(pow(1))", "function \"pow\"NumArguments mismatch! expect: 2, actual: 1.")]
    [InlineData("abs(1", "Mismatched parentheses")]
    [InlineData("(1", "Mismatched parentheses")]
    [InlineData("2#3", "Wrong character: \"#\"")]
    [InlineData("sin (0)", "couldn't evaluate variable: sin, please check your varValues")]
    [InlineData("y+1", "couldn't evaluate variable: y, please check your varValues")]
    [InlineData("lerp(1)", "the function \"lerp\" is not supported, you can add your custom function by calling \"AddFunction()\" Method.")]
    public void Faults_are_argument_errors_with_their_message(string text, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => _expression.Evaluate(text, new Dictionary<string, float>()));
        Assert.Equal(message, error!.Message);
    }

    /// <summary>
    /// A comma outside a call is reported as a parenthesis fault. Empty parentheses are an error by
    /// themselves although max() is allowed. A run of digits and points is read as one number
    /// before it is judged, so 1.2.3 is reported whole, and a digit outside ASCII is refused as a
    /// character.
    /// </summary>
    [Theory]
    [InlineData("", "Missing operand")]
    [InlineData(")", "Mismatched parentheses")]
    [InlineData("1)", "Mismatched parentheses")]
    [InlineData("1,2", "Mismatched parentheses")]
    [InlineData("1+", "Missing operand")]
    [InlineData("-", "Missing operand")]
    [InlineData("()", "Missing operand")]
    [InlineData("max(,)", "Missing operand")]
    [InlineData("1.2.3", "Wrong number: 1.2.3")]
    [InlineData("..", "Wrong number: ..")]
    [InlineData(".", "Wrong number: .")]
    [InlineData("\u0661+1", "Wrong character: \"\u0661\"")]
    public void Malformed_texts_are_the_parsers_own_argument_errors(string text, string message)
    {
        var error = Record.Exception(() => _expression.Evaluate(text, new Dictionary<string, float>()));
        // The exact type is compared, so a subclass such as ArgumentOutOfRangeException, escaping
        // from a list access, would fail.
        Assert.Equal(typeof(ArgumentException), error?.GetType());
        Assert.Equal(message, error!.Message);
    }

    /// <summary>A keyframe's value may hold any text that a sub-app ships, so no nesting may exhaust the stack.</summary>
    [Fact]
    public void Deep_nesting_is_evaluated_without_exhausting_the_stack() => ChildProcess.Run(typeof(MathematicalExpressionTests), () =>
    {
        // The depth must stay even: the max line below negates once per level, and only an even
        // number of signs brings 1 back.
        const int Depth = 100_000;
        Assert.Equal(1, _expression.Evaluate(string.Concat(Enumerable.Repeat("abs(", Depth)) + "1" + new string(')', Depth)));
        Assert.Equal(1, _expression.Evaluate(string.Concat(Enumerable.Repeat("max(-", Depth)) + "1" + new string(')', Depth)));
        Assert.Equal(2, _expression.Evaluate(new string('(', Depth) + "2" + new string(')', Depth)));
        // These calls lack both their second arguments and their closing parentheses; the
        // parentheses are reported.
        var open = Assert.Throws<ArgumentException>(() => _expression.Evaluate(string.Concat(Enumerable.Repeat("pow(1,", Depth))));
        Assert.Equal("Mismatched parentheses", open.Message);
    });

    /// <summary>
    /// Random words, cuts and changed characters of sound texts, and deep nesting: each gives a number or the parser's own
    /// error. In a child process, since a regression to recursion would end the process.
    /// </summary>
    [Fact]
    public void Damaged_and_random_texts_give_a_number_or_the_parsers_own_error() => ChildProcess.Run(typeof(MathematicalExpressionTests), () =>
    {
        string[] words =
        [
            "1", "0", "2.5", "1.2.3", "..", ".", "\u0661", "99999999999999999999999999999999999999999", "x", "X", "y", "e", "(", ")",
            ",", " ", "+", "-", "*", "/", "%", "#", "max(", "min(", "abs(", "pow(", "round(", "SIN(", "lerp(", "sqrt", "\u732b",
        ];
        string[] sound = ["-3+2", "max(1, (2), abs(-5))", "pow(x+1, 2)", "floor(-1.5)+ceil(1.2)", "min(3, -1, 2)*x%7", "2x-(3/x)"];
        // Only x has a value, so words such as y, X and e lead to the unknown variable error.
        var values = new Dictionary<string, float> { ["x"] = 4 };
        var (numbers, _) = Damage.CheckTexts(
            Damage.OfExpressions(sound, words, ["abs(", "(", "-", "max(1,", "pow(2,", "-("], 6000, seed: 58),
            text => _expression.Evaluate(text, values),
            error => error.GetType() == typeof(ArgumentException));

        // The bounds are a tenth and nine tenths of the 6000 passed above, so the check fails if
        // the texts yield almost only numbers or almost only errors.
        Assert.InRange(numbers, 600, 5400);
    });

    [Fact]
    public void Numbers_parse_with_a_point_whatever_the_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        // The invariant culture is read-only, so a clone is altered. Its point separates groups,
        // and a parser bound to the current culture would not read 1.5 as one and a half.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        (comma.NumberFormat.NumberDecimalSeparator, comma.NumberFormat.NumberGroupSeparator) = (",", ".");
        CultureInfo.CurrentCulture = comma;
        try
        {
            Assert.Equal(3, _expression.Evaluate("1.5*2"));
        }
        finally
        {
            // The culture belongs to the thread and would otherwise leak into later tests.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Added_functions_take_their_arguments_in_order_and_replace_only_when_forced()
    {
        List<float>? received = null;
        // The name is trimmed and lowered, since lerp finds it. The arguments are copied into a
        // new list, so the check below does not depend on what the evaluator does with its own.
        _expression.AddFunction(" Lerp ", 3, args => (received = [.. args])[0] + (args[1] - args[0]) * args[2]);
        Assert.Equal(5, _expression.Evaluate("lerp(0, 10, 0.5)"));
        Assert.Equal([0, 10, 0.5f], received);

        var refused = Assert.Throws<InvalidOperationException>(() => _expression.AddFunction("abs", 1, _ => 42));
        Assert.Contains("\"abs\" is already exists", refused.Message);
        // The refused call must leave the built-in function in place.
        Assert.Equal(3, _expression.Evaluate("abs(-3)"));

        _expression.AddFunction("abs", 1, _ => 42, force: true);
        Assert.Equal(42, _expression.Evaluate("abs(-3)"));
        // Replacing a function affects only the instance it was added to.
        Assert.Equal(3, new MathematicalExpression().Evaluate("abs(-3)"));

        // A count of -1 accepts any number of arguments.
        _expression.AddFunction("sum", -1, args => args.Sum());
        Assert.Equal(10, _expression.Evaluate("sum(1, 2, 3, 4)"));
    }

    [Fact]
    public void Tokens_carry_their_argument_counts_and_the_order_is_reverse_polish()
    {
        var tokens = _expression.Tokenize("max(a, -b*2, sin(c))");
        Assert.Equal(
            "Function: max|Parenthesis: (|Variable: a|Comma: ,|NegativeSign: -|Variable: b|Operator: *|Number: 2|Comma: ,"
            + "|Function: sin|Parenthesis: (|Variable: c|Parenthesis: )|Parenthesis: )",
            string.Join('|', tokens));
        // The count is found while tokenizing: the two commas of max make three arguments, and the
        // nested sin keeps its own count of one.
        Assert.Equal([3, 1], tokens.Where(token => token.Type == MathematicalExpression.TokenType.Function).Select(token => token.NumArguments));
        // The minus stands directly after b because negation binds tighter than the product: the
        // argument is (-b)*2.
        Assert.Equal("a b - 2 * c sin max", string.Join(' ', _expression.ShuntingYard(tokens).Select(token => token.Value)));
    }

    [Fact]
    public void A_caching_instance_reuses_its_lists_and_empties_them_after_evaluation()
    {
        var caching = new MathematicalExpression(doCache: true);
        var values = new Dictionary<string, float> { ["t"] = 0.5f };
        var tokens = caching.Tokenize("t*2");
        // A caching instance hands out one list again and again, so this call overwrites the
        // earlier result and tokens now holds t*3.
        Assert.Same(tokens, caching.Tokenize("t*3"));
        var rpn = caching.ShuntingYard(tokens);
        Assert.Same(rpn, caching.ShuntingYard("t*3"));
        Assert.Equal(1.5f, caching.Evaluate(rpn, values));
        // Evaluation empties the cached list, so it can be evaluated only once: 0.5 * 3 gave 1.5
        // above.
        Assert.Empty(rpn);

        var fresh = _expression.ShuntingYard("t*3");
        Assert.Equal(1.5f, _expression.Evaluate(fresh, values));
        // Without caching the list survives evaluation, with its three tokens t, 3 and *, and each
        // call returns a new one.
        Assert.Equal(3, fresh.Count);
        Assert.NotSame(fresh, _expression.ShuntingYard("t*3"));
    }

    [Fact]
    public void A_token_of_no_type_is_refused_by_the_shunting_yard()
    {
        var error = Assert.Throws<ArgumentException>(
            () => _expression.ShuntingYard([new MathematicalExpression.Token(MathematicalExpression.TokenType.None, " ", 0)]));
        // The message joins the type and the token's text, which is a single space, hence the two
        // spaces at the end.
        Assert.Equal("Wrong token: None:  ", error.Message);
    }
}
