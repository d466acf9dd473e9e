/*
 * Computes an expression by way of tokens in reverse Polish order and writes the value in the kind
 * of the result variable. Initialisation prepares the value getter and, when caching is on, the
 * tokens. Each run then evaluates those tokens or parses the current text. Variable names are
 * resolved through GetValue, which searches the blackboards in their numbered order.
 */
using CobaltMarten.MathExpression;
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Evaluates an expression over the variables of up to five blackboards. A scope is written "scope:variable".</summary>
public sealed class IN_MathExpression : BasicInstruction
{
    public StringRef? expression;

    /// <summary>Parse once, at initialisation; later changes of the text then have no effect.</summary>
    public BoolRef? isCacheExpression = VRef.Basic.Bool(true);

    /// <summary>A number, vector or rotation.</summary>
    public VariableReferenceBase? result;

    public BlackboardRef? bb1;
    public BlackboardRef? bb2;
    public BlackboardRef? bb3;
    public BlackboardRef? bb4;
    public BlackboardRef? bb5;

    private readonly MathExpressionResolver _resolver = new();
    /// <summary>
    /// Maps a name as the expression writes it to its blackboard key, and keeps one entry for each
    /// distinct name.
    /// </summary>
    private readonly Dictionary<string, string> _keysByName = [];
    private IValueGetter? _valueGetter;
    private List<Token>? _tokens;

    private List<Token> CachedTokens =>
        _tokens ?? throw new InvalidOperationException("The expression was not cached at initialisation.");

    public Value GetValue(string key)
    {
        if ((bb1 ?? bb2 ?? bb3 ?? bb4 ?? bb5) is null)
            throw new ArgumentException("不存在黑板！无法解析变量！");

        if (key.Length == 0)
            throw new ArgumentException("变量命名异常！变量长度小于等于0");

        // Only the first colon is replaced: "scope:speed" becomes "scope/speed", and "a:b:c"
        // becomes "a/b:c".
        var path = BlackboardKey(key);
        // The first board that has the key wins, and later ones are not searched. The kind is
        // checked only afterwards, so an unsupported variable on bb1 throws even if bb2 has a
        // number under the same key.
        return (Find(bb1, path) ?? Find(bb2, path) ?? Find(bb3, path) ?? Find(bb4, path) ?? Find(bb5, path)) switch
        {
            IntRef whole => new Value(whole.Value),
            FloatRef number => new Value(number.Value),
            Vector2Ref vector => new Value(vector.Value),
            Vector3Ref vector => new Value(vector.Value),
            Vector4Ref vector => new Value(vector.Value),
            QuaternionRef rotation => new Value(rotation.Value),
            null => throw new ArgumentException($"变量读取失败！该黑板不存在key：{path}"),
            var other => throw new ArgumentException($"出现异常类型:{(other.RawValue ?? other).GetType().Name}"),
        };
    }

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        _valueGetter = new DefaultValueGetter(GetValue);
        // The flag is read here and again in each run. Switching it on later finds no tokens and
        // makes CachedTokens throw; switching it off later makes runs parse the current text.
        if (isCacheExpression.Read())
            _tokens = _resolver.ResolveReversePolishExpression(expression.Read());
    }

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        if (result is null)
            throw new ArgumentNullException(nameof(result), "请先初始化需要的结果类型！");

        var value = isCacheExpression.Read()
            ? _resolver.Evaluate(CachedTokens, _valueGetter)
            : _resolver.Evaluate(expression.Read(), _valueGetter);

        // The variable's kind, not the value's, selects the conversion. A result of another kind
        // fails, but only after the expression has been evaluated.
        return result switch
        {
            IntRef whole => whole.Write((int)value),
            FloatRef number => number.Write((float)value),
            Vector2Ref vector => vector.Write((Vector2)value),
            Vector3Ref vector => vector.Write((Vector3)value),
            Vector4Ref vector => vector.Write((Vector4)value),
            QuaternionRef rotation => rotation.Write((Quaternion)value),
            _ => EvalResult.Failed,
        };
    }

    /// <summary>
    /// Dropping the tokens makes a later cached run throw in CachedTokens instead of using a
    /// disposed resolver.
    /// </summary>
    protected override void OnDispose()
    {
        _resolver.Dispose();
        (_valueGetter, _tokens) = (null, null);
    }

    /// <summary>
    /// A missing board reference gives null, just as an unknown key does, so the search moves on to
    /// the next board.
    /// </summary>
    private static VariableReferenceBase? Find(BlackboardRef? board, string key) =>
        board?.Value.Required(board.Name ?? "").GetVariable(key);

    /// <summary>Expressions write a colon, as a slash divides. Keys are cached, so that evaluating allocates nothing.</summary>
    private string BlackboardKey(string name) =>
        _keysByName.TryGetValue(name, out var key) ? key : _keysByName[name] = string.Join('/', name.Split(':', 2));
}
