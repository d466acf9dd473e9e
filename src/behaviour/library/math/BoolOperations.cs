namespace CobaltMarten;

/// <summary>Answers by the value that it has written, unless it is told always to succeed.</summary>
public sealed class IN_Bool1Operation : ConditionBehavior
{
    public Method method;
    public BoolRef? boolVal;

    /// <summary>When missing, <see cref="boolVal"/> is changed in place.</summary>
    public BoolRef? result;

    public BoolRef? alwaysSuccess;

    public enum Method
    {
        Set,
        Flip,
    }

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials) => result ??= boolVal;

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        if (method is Method.Set or Method.Flip)
            result.Write(boolVal.Read() ^ method == Method.Flip);

        return (alwaysSuccess.Read() || result.Read()).ToResult();
    }
}

/// <summary>Answers by the value that it has written, unless it is told always to succeed.</summary>
public sealed class IN_Bool2Operation : ConditionBehavior
{
    public Method method;
    public BoolRef? a;

    /// <summary>Read only when <see cref="a"/> does not decide the outcome.</summary>
    public BoolRef? b;

    /// <summary>When missing, the outcome replaces <see cref="a"/>.</summary>
    public BoolRef? resultRef;

    public BoolRef? alwaysSuccess;

    public enum Method
    {
        AND,
        NAND,
        OR,
        NOR,
        XOR,
        XNOR,
        Equals,
        NotEquals,
    }

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials) => resultRef ??= a;

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        bool? outcome = method switch
        {
            Method.AND => a.Read() && b.Read(),
            Method.NAND => !(a.Read() && b.Read()),
            Method.OR => a.Read() || b.Read(),
            Method.NOR => !(a.Read() || b.Read()),
            Method.XOR or Method.NotEquals => a.Read() != b.Read(),
            Method.XNOR or Method.Equals => a.Read() == b.Read(),
            _ => null,
        };
        if (outcome is { } known)
            resultRef.Write(known);

        return (alwaysSuccess.Read() || resultRef.Read()).ToResult();
    }
}

/// <summary>Holds when two flags are equal, or when they differ.</summary>
public sealed class IN_BoolComparison : ConditionBehavior
{
    public BoolRef? a;
    public Method method;
    public BoolRef? b;

    [Writable]
    public BoolRef? result;

    public enum Method
    {
        Equals,
        NotEquals,
    }

    protected override EvalResult OnEvaluate(TimeSession time) =>
        result.Answer(a.Read() == b.Read() ^ method == Method.NotEquals);
}

/// <summary>Lets content that names it load. It checks the kind of its list, combines nothing and succeeds.</summary>
public sealed class IN_MultiBoolComparison : ConditionBehavior
{
    public VariableReferenceBase? bools;
    public Method method;

    [Writable]
    public BoolRef? result;

    [RandomizerFilter(BaseTypes = [typeof(ItemFromListRandomizer<>)])]
    public IValueRandomizer? randomizer;

    public enum Method
    {
        And,
        Or,
    }

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        randomizer?.Initialize(ctx.WithName(nameof(randomizer)), onlyEssentials);
        if (bools is not (BoolListRef or IntListRef or FloatListRef))
            throw new InvalidCastException("不支持的变量类型");
    }
}
