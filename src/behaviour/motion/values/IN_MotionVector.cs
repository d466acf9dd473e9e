using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Eases a vector of two, three or four components, as a whole or axis by axis.</summary>
public sealed class IN_MotionVector : IN_MotionBase
{
    public Method method = Method.To;

    /// <summary>Capture the start value at every begin, not only at the first.</summary>
    public bool updateInitValueEverytime;

    /// <summary>Along a curve: add the start value to the curve's.</summary>
    public BoolRef? relativeVector = VRef.Basic.Bool(true);

    public VariableReferenceBase? from;
    public VariableReferenceBase? to;
    public VariableReferenceBase? result;
    public BoolRef? animateX;
    public EaseEvalRef? easeX;
    public BoolRef? animateY;
    public EaseEvalRef? easeY;
    public BoolRef? animateZ;
    public EaseEvalRef? easeZ;
    public BoolRef? animateW;
    public EaseEvalRef? easeW;

    /// <summary>All axes with the one ease, in place of the flags and eases of their own.</summary>
    public BoolRef? animateAll = VRef.Basic.Bool(true);

    public EaseEvalRef? ease = TweenEaseEvaluator.Inline();

    private readonly MotionValueCache<Vector4> _cachedVal = new();
    private Vector4 _fromValue;
    private int _vecSize;

    protected override void BeforeReInitialize(ReInitializeOptions options)
    {
        if (options.Force)
            _cachedVal.ClearValue();
    }

    protected override void InitValues()
    {
        _vecSize = AnyVector.SizeOf(result);
        _fromValue = AnyVector.Read(result);
        if (method != Method.FromTo)
        {
            _fromValue = _cachedVal.SetValue(_fromValue, updateInitValueEverytime);
            return;
        }

        var authored = AnyVector.Read(from);
        for (var axis = 0; axis < _vecSize; axis++)
        {
            if (EaseOf(axis) is not null)
                _fromValue[axis] = authored[axis];
        }
    }

    protected override void DoGoto(float normalizedTime)
    {
        var alongCurve = method == Method.AlongCurve;
        var target = alongCurve ? default : AnyVector.Read(to);
        var value = _fromValue;
        for (var axis = 0; axis < _vecSize; axis++)
        {
            var evaluator = EaseOf(axis);
            value[axis] = alongCurve
                ? GetValue(value[axis], evaluator is not null, evaluator, normalizedTime, relativeVector.Read())
                : GetValue(value[axis], target[axis], evaluator is not null, evaluator, normalizedTime);
        }

        AnyVector.Write(result, value);
    }

    /// <returns>Null for an axis that is not animated.</returns>
    private EaseEvalRef? EaseOf(int axis) => axis switch
    {
        _ when animateAll?.Value == true => ease.Required(),
        0 when animateX?.Value == true => easeX.Required(),
        1 when animateY?.Value == true => easeY.Required(),
        2 when animateZ?.Value == true => easeZ.Required(),
        3 when animateW?.Value == true => easeW.Required(),
        _ => null,
    };
}
