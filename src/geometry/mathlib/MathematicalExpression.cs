/*
 * Turns a formula in text into a number in three steps: Tokenize splits it and fixes the argument
 * count of each call, ShuntingYard reorders the tokens so that operands come before their
 * operator, and Evaluate runs that order on a stack of values. Malformed text raises
 * ArgumentException, at whichever step first notices it. A caching instance hands out its own
 * lists, which the next call of the same step clears and a completed evaluation empties, so a
 * caller who wants to keep tokens must copy them.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Lumwick.Orvu.MathLib;

/// <summary>
/// Evaluates infix arithmetic over single-precision numbers: numbers, variables given with each evaluation, "+ - * / %", a
/// leading minus, parentheses and calls of named functions. Tokenizing, conversion to reverse-Polish order and evaluation can
/// each be called on their own. One instance serves one thread at a time.
/// </summary>
public sealed partial class MathematicalExpression
{
    private readonly Dictionary<string, Operator> _operators = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys are lower-case, and Tokenize lowers the name of each call, so "Max(1, 2)" finds "max".
    /// </summary>
    private readonly Dictionary<string, Function> _functions = new(StringComparer.Ordinal);
    /// <summary>
    /// This builder and the four lists below stay null unless caching was asked for; each step then
    /// makes its own.
    /// </summary>
    private readonly StringBuilder? _tokenBuilder;
    private readonly List<Token>? _tokensCache;
    private readonly List<Token>? _shuntingList;
    private readonly List<Token>? _shuntingStack;
    private readonly List<float>? _evalStack;
    /// <summary>
    /// One entry for each parenthesis still open while arguments are counted: the index of the
    /// call's token, or -1 for a plain parenthesis, and the commas seen so far. It is shared by all
    /// calls even without caching, so Tokenize must not run on two threads at once.
    /// </summary>
    private readonly Stack<(int Call, int Commas)> _openParentheses = new();
    /// <summary>
    /// A view of the operator table that finds a single character without making a string of it.
    /// </summary>
    private readonly Dictionary<string, Operator>.AlternateLookup<ReadOnlySpan<char>> _operatorLookup;

    public MathematicalExpression()
        : this(false)
    {
    }

    /// <param name="doCache">
    /// Reuse one builder and one set of lists across calls, so that repeated evaluation allocates less.
    /// </param>
    public MathematicalExpression(bool doCache)
    {
        foreach (var op in BuiltInOperators)
        {
            _operators.Add(op.Name, op);
        }

        foreach (var function in BuiltInFunctions)
        {
            _functions.Add(function.Name, function);
        }

        _operatorLookup = _operators.GetAlternateLookup<ReadOnlySpan<char>>();
        if (doCache)
        {
            (_tokenBuilder, _tokensCache, _shuntingList, _shuntingStack, _evalStack) = (new(), [], [], [], []);
        }
    }

    /// <summary>What a token stands for.</summary>
    public enum TokenType
    {
        /// <summary>
        /// The order matters: ShuntingYard rejects by range whatever lies before Number or after
        /// Comma, so a new type that it should accept must stand between them.
        /// </summary>
        Number,
        Variable,
        Function,
        Parenthesis,
        Operator,
        NegativeSign,
        Comma,
        None,
    }

    /// <summary>
    /// Adds a function under its trimmed, lower-case name. A negative <paramref name="numArguments"/> takes any number of
    /// arguments; <paramref name="force"/> replaces a function of the same name.
    /// </summary>
    public void AddFunction(string name, int numArguments, Func<IReadOnlyList<float>, float> evaluator, bool force = false)
    {
        ArgumentNullException.ThrowIfNull(evaluator);
        // Lower-cased to match what Tokenize makes of a call. Only a name of letters and digits
        // that begins with a letter can be reached from text.
        var key = name.Trim().ToLowerInvariant();
        if (_functions.ContainsKey(key) && !force)
        {
            throw new InvalidOperationException(
                "function \"" + key + "\" is already exists, to replace it, you must specify argument \"force\" equals \"true\"");
        }

        _functions[key] = new Function(key, evaluator, numArguments);
    }

    /// <summary>
    /// The tokens of a text, with the argument count of every call checked. A caching instance returns its own list.
    /// </summary>
    public List<Token> Tokenize(string expression)
    {
        // The clearing also removes what an earlier call left behind when it threw halfway.
        var tokens = _tokensCache ?? [];
        var builder = _tokenBuilder ?? new StringBuilder();
        tokens.Clear();
        builder.Clear();
        var run = TokenType.None;
        for (var i = 0; i < expression.Length; i++)
        {
            var ch = expression[i];
            var type = DetermineType(ch);
            if (type == TokenType.None)
            {
                continue;
            }

            // The first character decides the type of the whole run, so the digit in "x1" stays
            // part of the name. The builder is empty here exactly when a new run starts.
            run = builder.Length == 0 ? type : run;
            builder.Append(ch);
            // Past the end a space stands in, which closes the last number or name.
            var next = i + 1 < expression.Length ? expression[i + 1] : ' ';
            var nextType = DetermineType(next);
            if (IsSingleCharTokenType(run))
            {
                // Must be decided before the token is added, since it looks at the token before
                // the minus. "3--2" gives a number, an operator, a sign and a number, hence 5.
                var sign = ch == '-' && IsOperandStart(tokens);
                Emit(sign ? TokenType.NegativeSign : run);
            }
            else if (run == TokenType.Number && nextType != TokenType.Number)
            {
                // A run holds digits and points only: "1.2.3" is one token that Evaluate rejects,
                // and "1e5" splits into the number 1 and the variable e5.
                Emit(TokenType.Number);
            }
            else if (run == TokenType.Variable && !char.IsLetterOrDigit(next))
            {
                // Only a "(" directly after the name makes a call; with a space between, the name
                // is a variable. Variables keep their case.
                var call = next == '(';
                Emit(call ? TokenType.Function : TokenType.Variable, lowerCase: call);
            }
        }

        CountArguments(tokens);
        return tokens;

        void Emit(TokenType type, bool lowerCase = false)
        {
            var text = builder.ToString();
            tokens.Add(new Token(type, lowerCase ? text.ToLowerInvariant() : text, 0));
            builder.Clear();
        }
    }

    public List<Token> ShuntingYard(string expression) => ShuntingYard(Tokenize(expression));

    /// <summary>Puts tokens in reverse-Polish order. A caching instance returns its own list.</summary>
    public List<Token> ShuntingYard(IReadOnlyList<Token> tokens)
    {
        // On a caching instance the input must not be the list that an earlier conversion
        // returned, because it is emptied here before it is read.
        var output = _shuntingList ?? [];
        var stack = _shuntingStack ?? [];
        output.Clear();
        stack.Clear();
        for (var i = 0; i < tokens.Count; i++)
        {
            var token = tokens[i];
            switch (token.Type)
            {
                case > TokenType.Comma or < TokenType.Number:
                    throw new ArgumentException("Wrong token: " + token);
                case TokenType.Number or TokenType.Variable:
                    output.Add(token);
                    break;
                case TokenType.Function or TokenType.NegativeSign:
                    // Both stand before their operand, so they wait on the stack until it has been
                    // written.
                    stack.Add(token);
                    break;
                case TokenType.Parenthesis when token.Value == "(":
                    stack.Add(token);
                    break;
                case TokenType.Parenthesis:
                    // Finishes the operators inside the parentheses, then drops the "(" itself. A
                    // function directly below it now has all its arguments in the output and
                    // follows them.
                    MoveUntilOpening(stack, output);
                    Pop(stack);
                    if (stack.Count > 0 && Peek(stack).Type == TokenType.Function)
                    {
                        output.Add(Pop(stack));
                    }

                    break;
                case TokenType.Operator:
                    // A sign binds tighter than any operator and lies above the operator it
                    // follows, so it goes first. In "2*-3+4" the plus sends out the sign, then the
                    // "*", giving 2 3 sign * 4 +, which is -2.
                    while (stack.Count > 0 && Peek(stack).Type == TokenType.NegativeSign)
                    {
                        output.Add(Pop(stack));
                    }

                    while (stack.Count > 0 && Peek(stack).Type == TokenType.Operator
                           && CompareOperators(token.Value, Peek(stack).Value))
                    {
                        output.Add(Pop(stack));
                    }

                    stack.Add(token);
                    break;
                case TokenType.Comma:
                    // Completes the argument before the comma but leaves the "(" in place for the
                    // next one. A comma outside parentheses throws here.
                    MoveUntilOpening(stack, output);
                    break;
            }
        }

        while (stack.Count > 0)
        {
            var token = Pop(stack);
            // Only a "(" that was never closed can still be here, as a closing one is never
            // pushed.
            if (token.Type == TokenType.Parenthesis)
            {
                throw new ArgumentException("Mismatched parentheses");
            }

            output.Add(token);
        }

        return output;
    }

    public float Evaluate(string expression, IReadOnlyDictionary<string, float>? varValues = null) =>
        Evaluate(ShuntingYard(Tokenize(expression)), varValues);

    /// <summary>The value of tokens in reverse-Polish order; values left below the top are dropped.</summary>
    public float Evaluate(IReadOnlyList<Token> rpnTokens, IReadOnlyDictionary<string, float>? varValues = null)
    {
        var stack = _evalStack ?? [];
        // An evaluation that threw may have left values on the shared stack.
        stack.Clear();
        for (var i = 0; i < rpnTokens.Count; i++)
        {
            var token = rpnTokens[i];
            switch (token.Type)
            {
                case TokenType.Number:
                    // Authored texts use the point whatever the device's language.
                    stack.Add(float.TryParse(token.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)
                        ? number
                        : throw new ArgumentException("Wrong number: " + token.Value));
                    break;
                case TokenType.Variable:
                    stack.Add(varValues is not null && varValues.TryGetValue(token.Value, out var value)
                        ? value
                        : throw new ArgumentException(
                            "couldn't evaluate variable: " + token.Value + ", please check your varValues"));
                    break;
                case TokenType.Function:
                    // Tokens can be built or changed by the caller, so the count is checked before
                    // it sizes the array.
                    if (token.NumArguments < 0 || token.NumArguments > stack.Count)
                    {
                        throw new ArgumentException("Missing operand");
                    }

                    var arguments = new float[token.NumArguments];
                    // The last argument is on top, so the array fills from its end: for pow(2, 3)
                    // the 3 goes to index 1, then the 2 to index 0.
                    for (var k = arguments.Length - 1; k >= 0; k--)
                    {
                        arguments[k] = PopOperand(stack);
                    }

                    // Looked up at evaluation, so converted tokens that were kept use a function
                    // replaced since.
                    stack.Add(_functions.TryGetValue(token.Value, out var function)
                        ? function.Evalueator(arguments)
                        : throw new ArgumentException("Wrong token: " + token));
                    break;
                case TokenType.Operator:
                    // The right operand was pushed last. For "7-2" this takes 2, then 7, and gives
                    // 5. Division by zero throws nothing; it gives an infinity or NaN.
                    var right = PopOperand(stack);
                    var left = PopOperand(stack);
                    stack.Add(_operators.TryGetValue(token.Value, out var op)
                        ? op.Evaluator(left, right)
                        : throw new ArgumentException("Wrong token: " + token));
                    break;
                case TokenType.NegativeSign:
                    stack.Add(-PopOperand(stack));
                    break;
            }
        }

        // Throws for an empty text, which leaves no value.
        var result = PopOperand(stack);
        stack.Clear();
        // On a caching instance this empties the very list that ShuntingYard returned, so
        // evaluating that list again throws "Missing operand". The capacity stays for the next
        // call.
        _shuntingList?.Clear();
        _shuntingStack?.Clear();
        _tokensCache?.Clear();
        _tokenBuilder?.Clear();
        return result;
    }

    private static bool IsSingleCharTokenType(TokenType type) =>
        type is TokenType.Parenthesis or TokenType.Operator or TokenType.Comma;

    /// <summary>
    /// Whether a minus here begins an operand: at the start, or after anything but a number, a variable or ")".
    /// </summary>
    private static bool IsOperandStart(List<Token> tokens) =>
        tokens.Count == 0 || Peek(tokens) is not ({ Type: TokenType.Number or TokenType.Variable }
            or { Type: TokenType.Parenthesis, Value: ")" });

    /// <summary>
    /// The end of the list is the top of the stack. Peek and Pop need a list that is not empty,
    /// which their callers check first.
    /// </summary>
    private static T Peek<T>(List<T> list) => list[^1];

    private static T Pop<T>(List<T> list)
    {
        var last = list[^1];
        list.RemoveAt(list.Count - 1);
        return last;
    }

    /// <summary>
    /// Reports a text such as "2+" as an ArgumentException instead of an index error.
    /// </summary>
    private static float PopOperand(List<float> stack) =>
        stack.Count > 0 ? Pop(stack) : throw new ArgumentException("Missing operand");

    /// <summary>
    /// Leaves the "(" on top: a closing parenthesis then removes it, a comma keeps it.
    /// </summary>
    private static void MoveUntilOpening(List<Token> stack, List<Token> output)
    {
        while (stack.Count > 0 && Peek(stack) is not { Type: TokenType.Parenthesis, Value: "(" })
        {
            output.Add(Pop(stack));
        }

        if (stack.Count == 0)
        {
            throw new ArgumentException("Mismatched parentheses");
        }
    }

    private TokenType DetermineType(char ch)
    {
        if (char.IsWhiteSpace(ch))
        {
            return TokenType.None;
        }

        if (char.IsLetter(ch))
        {
            return TokenType.Variable;
        }

        return ch switch
        {
            _ when char.IsAsciiDigit(ch) || ch == '.' => TokenType.Number,
            '(' or ')' => TokenType.Parenthesis,
            ',' => TokenType.Comma,
            _ when _operatorLookup.ContainsKey(new ReadOnlySpan<char>(in ch)) => TokenType.Operator,
            _ => throw new ArgumentException($"Wrong character: \"{ch}\""),
        };
    }

    /// <summary>
    /// Stores in every call's token the number of its arguments, and checks it against the function. One pass with a stack
    /// of open parentheses, so that no depth of nesting can exhaust the thread's stack. A call left open counts the
    /// arguments up to the end of the text.
    /// </summary>
    private void CountArguments(List<Token> tokens)
    {
        var open = _openParentheses;
        open.Clear();
        for (var i = 0; i < tokens.Count; i++)
        {
            switch (tokens[i])
            {
                case { Type: TokenType.Function } call:
                    // Checked here so that Store can index the table without a test.
                    if (!_functions.ContainsKey(call.Value))
                    {
                        throw new ArgumentException(
                            $"the function \"{call.Value}\" is not supported, you can add your custom function by calling "
                                + "\"AddFunction()\" Method.");
                    }

                    if (i + 1 >= tokens.Count || tokens[i + 1] is not { Type: TokenType.Parenthesis, Value: "(" })
                    {
                        throw new ArgumentException("Wrong parentheses position");
                    }

                    open.Push((i, 0));
                    // Skips the call's own "(", which would otherwise be pushed again as a plain
                    // one.
                    i++;
                    break;
                case { Type: TokenType.Parenthesis, Value: "(" }:
                    open.Push((-1, 0));
                    break;
                // The guard itself takes the entry off, also for a plain parenthesis, which needs
                // nothing more. With nothing open the ")" is passed over, and ShuntingYard reports
                // it.
                case { Type: TokenType.Parenthesis } when open.TryPop(out var closed) && closed.Call >= 0:
                    // A ")" two tokens after the name means empty parentheses and no arguments;
                    // otherwise there is one more argument than commas. In "max(1, min(2, 3))"
                    // both calls get 2.
                    Store(tokens, closed.Call, closed.Call + 2 == i ? 0 : closed.Commas + 1);
                    break;
                // Counts for the innermost open parenthesis only, so commas of a nested call do
                // not reach the outer one.
                case { Type: TokenType.Comma } when open.TryPop(out var inner):
                    open.Push(inner with { Commas = inner.Commas + 1 });
                    break;
            }
        }

        // The outermost first, as a reader of the text meets them.
        foreach (var (call, commas) in open.Reverse())
        {
            if (call >= 0)
            {
                Store(tokens, call, commas + 1);
            }
        }
    }

    private void Store(List<Token> tokens, int index, int count)
    {
        var call = tokens[index];
        var expected = _functions[call.Value].NumArguments;
        if (expected >= 0 && expected != count)
        {
            throw new ArgumentException(
                $"function \"{call.Value}\"NumArguments mismatch! expect: {expected}, actual: {count}.");
        }

        // Token is a struct, so the list's indexer returns a copy; the span writes to the element
        // in place.
        CollectionsMarshal.AsSpan(tokens)[index].NumArguments = count;
    }

    /// <summary>Whether the operator on the stack goes to the output before the arriving one is pushed.</summary>
    private bool CompareOperators(string arriving, string top) => CompareOperators(_operators[arriving], _operators[top]);

    /// <summary>
    /// Equal precedence leaves the stack first when left-associative, so "8-3-2" is (8-3)-2 = 3. In
    /// "2+3*4" the "*" ranks above the waiting "+", which stays until the product is done.
    /// </summary>
    private static bool CompareOperators(Operator arriving, Operator top) =>
        arriving.RightAssociative ? arriving.Precedence < top.Precedence : arriving.Precedence <= top.Precedence;

    /// <summary>One token of an expression.</summary>
    public struct Token(TokenType type, string value, int numArguments)
    {
        public TokenType Type = type;
        public string Value = value;

        /// <summary>For a function, the number of arguments that the check found; otherwise 0.</summary>
        public int NumArguments = numArguments;

        public override readonly string ToString() => $"{Type}: {Value}";
    }
}
