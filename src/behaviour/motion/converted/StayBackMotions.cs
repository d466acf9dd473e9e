/*
 * One inner motion serves both directions: it is scrubbed forwards to reach the target and
 * backwards to return. InitValues makes the first scrub, which captures the start value, and
 * DoGoto then maps the elapsed time of the whole run onto the inner motion's time. The typed
 * subclasses only supply handles and pass on the recapture switch.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Which legs of a move, stay and come back are played.</summary>
public enum MoveStayBackMethod
{
    /// <summary>
    /// The value 0, so a new motion plays this unless another is set.
    /// </summary>
    RoundTrip,
    ToOnly,
    BackOnly,
}

/// <summary>Moves a value to a target, holds it there, and brings it back along the same curve.</summary>
public abstract class IN_MotionMoveStayBackBase<TMotion> : IN_MotionScrubberBase<TMotion>
    where TMotion : IN_MotionBase, new()
{
    public MoveStayBackMethod method;
    public FloatRef? moveDuration;
    public FloatRef? stayDuration;
    public IN_MotionBase.Method moveMethod;
    public EaseEvalRef? moveEase;
    public BoolRef? moveRelative = VRef.Basic.Bool(true);

    public override float Duration
    {
        get
        {
            var move = moveDuration.ValueOr(0);
            // A move of 0.5 and a stay of 1 give 2 * 0.5 + 1 = 2 seconds. Without a stay handle
            // the sum is null and the round trip lasts 0. The single legs ignore the stay.
            return method == MoveStayBackMethod.RoundTrip ? (2 * move + stayDuration?.Value) ?? 0 : move;
        }
    }

    /// <summary>Tells the inner motion whether its next begin captures the start value anew.</summary>
    protected abstract void SetRecapture(bool recapture);

    protected override void InitValues()
    {
        // The inner motion begins again for the way back, and must then still know where it came from.
        SetRecapture(updateInitValueEverytime);
        // This scrub begins the inner motion, so it must stand between the two switches. A
        // reversed run begins at the inner motion's end.
        ScrubTo(IsReverse ? Motion.Duration : 0);
        SetRecapture(false);
    }

    protected override void DoGoto(float normalizedTime)
    {
        var elapsed = Duration * normalizedTime;
        if (method != MoveStayBackMethod.RoundTrip)
        {
            // BackOnly mirrors the time: with a move of 0.5, an elapsed 0.1 scrubs to 0.4.
            ScrubTo(method == MoveStayBackMethod.ToOnly ? elapsed : Duration - elapsed);
            return;
        }

        var arrival = moveDuration.Read();
        var departure = arrival + stayDuration.Read();
        // With a move of 0.5 and a stay of 1, elapsed 0.2 scrubs to 0.2, and 1.8 scrubs to 2 - 1.8
        // = 0.2 on the way back. In between, the inner motion is brought to its end if it is still
        // evaluating, as a tick seldom lands exactly on the arrival; after that the value is left
        // alone.
        if (elapsed < arrival)
            ScrubTo(elapsed);
        else if (elapsed > departure)
            ScrubTo(Duration - elapsed);
        else if (Motion.State == InstructionState.Evaluating)
            ScrubTo(arrival);
    }
}

/// <inheritdoc/>
public abstract class IN_MotionMoveStayBackBase<TMotion, TRef, TVal> : IN_MotionMoveStayBackBase<TMotion>
    where TMotion : IN_MotionBase<TRef, TVal>, new()
    where TRef : VariableReferenceBase<TVal>
{
    public TRef? from;
    public TRef? to;
    public TRef? result;

    /// <summary>
    /// Does not copy updateInitValueEverytime, because InitValues controls it through SetRecapture.
    /// </summary>
    protected override void Configure(TMotion motion)
    {
        (motion.duration, motion.method, motion.ease, motion.relative) = (moveDuration, moveMethod, moveEase, moveRelative);
        (motion.from, motion.to, motion.result) = (from, to, result);
    }

    protected override void SetRecapture(bool recapture) => Motion.updateInitValueEverytime = recapture;
}

/// <inheritdoc/>
public sealed class IN_MotionMoveStayBackFloat : IN_MotionMoveStayBackBase<IN_MotionFloat, FloatRef, float>;

/// <inheritdoc/>
public sealed class IN_MotionMoveStayBackColor : IN_MotionMoveStayBackBase<IN_MotionColor, ColorRef, Color>;

/// <inheritdoc/>
public sealed class IN_MotionMoveStayBackVector : IN_MotionMoveStayBackBase<IN_MotionVector>
{
    public VariableReferenceBase? from;
    public VariableReferenceBase? to;
    public VariableReferenceBase? result;

    /// <summary>
    /// Unlike the float and colour forms, which leave moveEase null until authored, this one starts
    /// with the default curve.
    /// </summary>
    public IN_MotionMoveStayBackVector() => moveEase = TweenEaseEvaluator.Inline();

    protected override void Configure(IN_MotionVector motion)
    {
        (motion.duration, motion.method, motion.ease, motion.relativeVector) = (moveDuration, moveMethod, moveEase, moveRelative);
        (motion.from, motion.to, motion.result) = (from, to, result);
    }

    protected override void SetRecapture(bool recapture) => Motion.updateInitValueEverytime = recapture;
}
