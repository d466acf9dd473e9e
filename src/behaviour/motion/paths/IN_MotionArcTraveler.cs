using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Moves a point from where it is to an end point, on a curve bent towards a mid point.</summary>
public sealed class IN_MotionArcTraveler : IN_MotionBase
{
    public Vector3Ref? obj;
    public Vector3Ref? midPoint;

    /// <summary>Read at every step.</summary>
    public Vector3Ref? endPoint;

    /// <summary>The larger it is, the later the point swings towards the end.</summary>
    public FloatRef? travelFactor = VRef.Basic.Float(3);

    /// <summary>Scales the duration that a random mid point gives.</summary>
    public FloatRef? distanceFactor = VRef.Basic.Float(1.5f);

    public BoolRef? randomizeMidPoint = VRef.Basic.Bool(false);

    /// <summary>The mid point's distance from the start, as a share of the end's.</summary>
    public FloatRangeRandomizer midRangeRandomizer = new()
    {
        minInclusive = VRef.Basic.Float(0.2f),
        maxInclusive = VRef.Basic.Float(0.5f),
    };

    public Vector3RangeRandomizer midDirectionRandomizer = new()
    {
        minInclusive = VRef.Basic.Vector3(Vector3.Zero),
        maxInclusive = VRef.Basic.Vector3(Vector3.One),
    };

    private Vector3 _basePoint;
    private Vector3 _midPoint;
    private float _travelDuration;
    private bool _prepared;

    public override float Duration => _travelDuration > 0 ? _travelDuration : base.Duration;

    /// <summary>A reset asks for a new path; the repeated begins of a timeline keep the old one.</summary>
    public override InstructionState State
    {
        get;
        protected set
        {
            field = value;
            _prepared &= value != InstructionState.Ready;
        }
    }

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        midRangeRandomizer.Initialize(ctx.WithName(nameof(midRangeRandomizer)), onlyEssentials);
        midDirectionRandomizer.Initialize(ctx.WithName(nameof(midDirectionRandomizer)), onlyEssentials);
    }

    protected override void OnPrewarm() => Prepare();

    protected override void OnBegin()
    {
        if (!_prepared)
            Prepare();

        base.OnBegin();
    }

    protected override void InitValues()
    {
    }

    protected override void DoGoto(float normalizedTime)
    {
        var progress = Scalar.Clamp01(normalizedTime);
        var aim = Vector3.Lerp(_midPoint, endPoint.Read(), MathF.Pow(progress, travelFactor.Read()));
        obj.Required().Value = Vector3.Lerp(_basePoint, aim, progress);
    }

    private void Prepare()
    {
        _prepared = true;
        _basePoint = obj.Read();
        var end = endPoint.Read();
        if (!randomizeMidPoint.Read())
        {
            _midPoint = midPoint.Read();
            return;
        }

        midRangeRandomizer.Generate();
        midDirectionRandomizer.Generate();
        var distance = Vector3.Distance(_basePoint, end);
        var heading = midDirectionRandomizer.LastValue.Value.Normalized;
        _midPoint = _basePoint + heading * (midRangeRandomizer.LastValue.Value * distance);

        var remainingShare = distance > 0 ? Vector3.Distance(_midPoint, end) / distance : 0;
        _travelDuration = base.Duration * remainingShare * distanceFactor.Read();
    }
}
