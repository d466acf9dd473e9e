namespace Lumwick.Orvu.Timeline;

/// <summary>The state of one tween clip: its loop, its curve, and the weight it was last blended with.</summary>
public abstract class TweenBehaviour : TimelineBehaviour
{
    [Authored]
    private float _loopDuration;

    [Authored]
    private TweenLoopType _loopType;

    [Authored]
    private TweenCurve _curve = new();

    private bool _rateReported;

    public float LoopDuration { get => _loopDuration; set => _loopDuration = value; }

    public TweenLoopType LoopType { get => _loopType; set => _loopType = value; }

    public TweenCurve Curve { get => _curve; set => _curve = value; }

    /// <summary>Loops per second.</summary>
    public double TimeRate { get; set; }

    public float LastWeight { get; set; }

    public sealed override void OnGraphStart(TimelineNode node)
    {
        LastWeight = 0;
        TimeRate = 1 / (_loopDuration > 0 ? _loopDuration : (float)node.Duration);
        OnCurrentGraphStart(node);
    }

    /// <summary>The progress at a time measured in loops.</summary>
    public float Evaluate(double normalizedTime)
    {
        if (!double.IsFinite(TimeRate))
        {
            // A clip of no length has no rate: it reads as finished.
            if (!_rateReported)
                EngineLog.Error($"A {GetType().Name} of zero length and without a loop duration reads as finished.");
            _rateReported = true;
            return _curve.Evaluate(1);
        }

        var t = Math.Max((float)normalizedTime, 0);
        var f = Math.Clamp(t - MathF.Floor(t), 0, 1);
        var progress = _loopType switch
        {
            TweenLoopType.Repeat => EndOfLoop(f, normalizedTime),
            TweenLoopType.Reverse => 1 - EndOfLoop(f, normalizedTime),
            TweenLoopType.PingPong => 1 - Math.Abs(Math.Min(t - 2 * MathF.Floor(t / 2), 2) - 1),
            _ => f,
        };
        return _curve.Evaluate(progress);
    }

    /// <summary>Called at graph start once the rate is known.</summary>
    public virtual void OnCurrentGraphStart(TimelineNode node)
    {
    }

    private static float EndOfLoop(float f, double time) => f == 0 && time > 0 ? 1 : f;
}
