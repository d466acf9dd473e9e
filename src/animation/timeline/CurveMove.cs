using Lumwick.Orvu.InformationSave;

namespace Lumwick.Orvu.Timeline;

/// <summary>One curve move: along a quadratic arc from a start position to an end one, bulging across the segment.</summary>
public sealed class CurveMoveBehaviour : SnapshotBehaviour<Position.Information>
{
    [Authored]
    private Vector3 _direction = new(0, 1, 0);

    [NotAuthored]
    private Vector3 _midPoint;

    [Authored]
    private float _multiplier = 0.5f;

    public Vector3 Origin => StartValue?.position ?? default;

    public Vector3 Target => EndValue?.position ?? default;

    /// <summary>The arc's middle control point, set when the graph starts.</summary>
    public Vector3 MidPoint => _midPoint;

    public override void OnCurrentGraphStart(TimelineNode node) => UpdateMidPoint();

    /// <summary>
    /// Puts the control point over the middle of the segment, out along the part of the direction across it, by the segment's
    /// length times the multiplier. The records must be there, even when the start is taken from the object later.
    /// </summary>
    public void UpdateMidPoint()
    {
        if (StartValue is null || EndValue is null)
        {
            ReportMissing(start: StartValue is null);
            return;
        }

        var (start, end) = (Origin, Target);
        var normal = TweenMathProxy.CalcNormalPoint(start, end, _direction);
        _midPoint = start + (end - start) * 0.5f + normal * (Vector3.Distance(start, end) * _multiplier);
    }
}

/// <summary>A curve move clip: from the position snapshot named by its start key to that of its end key.</summary>
public sealed class CurveMoveClip : SnapshotClip<CurveMoveBehaviour, Position, Position.Information>;

/// <summary>Blends the curve moves of a track onto its transform's world position.</summary>
public sealed class CurveMoveMixerBehaviour : SnapshotMixer<Transform, CurveMoveBehaviour, Position.Information>
{
    private readonly Vector3Mixer _positionMixer = new();

    public override void SetupFrame() => _positionMixer.SetupFrame();

    public override void ApplyFrame()
    {
        if (_positionMixer.HasWeight)
            Binding.position = _positionMixer.ApplyFrame(Binding.position);
    }

    protected override void Capture(Position.Information record) => Position.Capture(Binding.Node, record);

    protected override void BlendChannels(
        CurveMoveBehaviour behaviour, Position.Information start, Position.Information end, float progress, float weight) =>
        _positionMixer.BlendBezier(start.position, behaviour.MidPoint, end.position, progress, weight);
}

/// <summary>A track of curve moves, bound to a transform with a position snapshot.</summary>
public sealed class CurveMoveTrack : SnapshotTrack<Transform, CurveMoveMixerBehaviour, CurveMoveBehaviour, CurveMoveClip>;
