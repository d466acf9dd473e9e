namespace CobaltMarten;

/// <summary>The base of motions that ease one variable from a start value to a target.</summary>
public abstract class IN_MotionBase<TRef, TVal> : IN_MotionBase
    where TRef : VariableReferenceBase<TVal>
{
    public Method method = Method.To;

    /// <summary>Capture the start value at every begin, not only at the first.</summary>
    public bool updateInitValueEverytime;

    /// <summary>Read once, at the begin.</summary>
    public TRef? from;

    /// <summary>Read at every step, so a target that moves is followed.</summary>
    public TRef? to;

    /// <summary>Along a curve: add the start value to the curve's.</summary>
    public BoolRef? relative = VRef.Basic.Bool(true);

    public EaseEvalRef? ease = TweenEaseEvaluator.Inline();

    [Writable]
    public TRef? result;

    protected readonly MotionValueCache<TVal> _cacheVal = new();
    protected TVal? _from;

    protected override void BeforeReInitialize(ReInitializeOptions options)
    {
        if (options.Force)
            _cacheVal.ClearValue();
    }

    protected override void InitValues()
    {
        var captured = _cacheVal.SetValue(result.Read(), updateInitValueEverytime);
        _from = method == Method.FromTo ? from.Read() : captured;
    }

    /// <summary>The target of this step. Along a curve there is none to read.</summary>
    protected TVal? ReadTarget() => method == Method.AlongCurve ? default : to.Read();

    /// <summary>One number of the value, by the motion's method.</summary>
    protected float Interpolate(float start, float target, EaseEvalRef? evaluator, float normalizedTime) =>
        method == Method.AlongCurve
            ? GetValue(start, animate: true, evaluator, normalizedTime, relative.Read())
            : GetValue(start, target, animate: true, evaluator, normalizedTime);
}
