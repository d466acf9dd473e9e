using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Throws a transform along an arc whose ends are fixed when it begins.</summary>
public sealed class IN_MotionTransformParabolaMove : IN_MotionBase
{
    public Method method;

    /// <summary>Capture the start point at every begin, not only at the first.</summary>
    public bool updateInitValueEverytime;

    public TransformRef? transform;

    /// <summary>Take the ends from transforms, not from vectors.</summary>
    public bool useTransform = true;

    public Space space;
    public Vector3Ref? from;
    public TransformRef? fromTransform;
    public Vector3Ref? to;
    public TransformRef? toTransform;

    /// <summary>The direction in which the arc bulges.</summary>
    public Vector3Ref? moveDir = VRef.Basic.Vector3(Vector3.Zero);

    /// <summary>The height of the curve's control point, as a share of the distance.</summary>
    public FloatRef? dirMultiplier = VRef.Basic.Float(0.5f);

    public EaseEvalRef? ease = TweenEaseEvaluator.Inline();

    private readonly MotionValueCache<Vector3> _cachedOriginPos = new();
    private Vector3 _originPos;
    private Vector3 _midPoint;
    private Vector3 _targetPos;

    public new enum Method
    {
        FromTo,
        To,
    }

    /// <summary>Takes up a change of direction or height during a run.</summary>
    public void UpdateMidPoint()
    {
        var chord = _targetPos - _originPos;
        var lift = Vector3.Cross(Vector3.Cross(chord, moveDir.Read()), chord).Normalized;
        _midPoint = _originPos + chord / 2 + lift * (chord.Magnitude * dirMultiplier.Read());
    }

    protected override void InitValues()
    {
        if (method == Method.To)
            _originPos = _cachedOriginPos.SetValue(transform.Present().GetPosition(space), updateInitValueEverytime);
        else
            _originPos = useTransform ? fromTransform.Present().GetPosition(space) : from.Read();

        _targetPos = useTransform ? toTransform.Present().GetPosition(space) : to.Read();
        UpdateMidPoint();
    }

    protected override void DoGoto(float normalizedTime)
    {
        var done = ease.Evaluator().Evaluate(0, 1, normalizedTime);
        var left = 1 - done;
        transform.Present().SetPosition(space, left * left * _originPos + 2 * left * done * _midPoint + done * done * _targetPos);
    }
}
