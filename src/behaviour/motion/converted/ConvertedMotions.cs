/*
 * These base classes put a time-keeping motion around an inner one that does the interpolation.
 * Configure copies the authored settings onto the inner motion, each level calling its base first,
 * and subclasses supply the result handle. While playing, DoGoto turns the normalised time into
 * seconds and scrubs the inner motion there. The branches differ in what they hand over: typed
 * ends, vector ends with settings for each axis, or a gradient.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>A motion that carries the settings of an inner one and lets a subclass choose what is written.</summary>
public abstract class IN_ConvMotionBase<TMotion> : IN_MotionScrubberBase<TMotion>
    where TMotion : IN_MotionBase, new()
{
    public FloatRef? duration = VRef.Basic.Float(1);
    /// <summary>
    /// Not handed over by this class's Configure; the overrides below assign it to their own inner
    /// motion.
    /// </summary>
    public EaseEvalRef? ease = TweenEaseEvaluator.Inline();

    public override float Duration => duration.ValueOr(0);

    /// <summary>
    /// Hands over the handle itself, not its present value, so both motions read one duration and
    /// the seconds passed by DoGoto fit the inner scale.
    /// </summary>
    protected override void Configure(TMotion motion) => motion.duration = duration;

    /// <summary>
    /// With a Duration of 2, a normalised time of 0.25 scrubs the inner motion to 0.5 seconds.
    /// </summary>
    protected override void DoGoto(float normalizedTime) => ScrubTo(Duration * normalizedTime);
}

/// <summary>A converted motion of a number, colour or rotation.</summary>
public abstract class IN_ConvMotionBase<TMotion, TRef, TVal> : IN_ConvMotionBase<TMotion>
    where TMotion : IN_MotionBase<TRef, TVal>, new()
    where TRef : VariableReferenceBase<TVal>
{
    public IN_MotionBase.Method method = IN_MotionBase.Method.To;
    public TRef? from;
    public TRef? to;
    public BoolRef? relative = VRef.Basic.Bool(true);

    /// <summary>
    /// Asked for at each Configure, so also when a re-initialisation keeps the inner motion. A
    /// subclass that reads the result back, as IN_MotionBool does, must return the very handle it
    /// reads.
    /// </summary>
    protected abstract TRef GetResultRef();

    protected override void Configure(TMotion motion)
    {
        base.Configure(motion);
        (motion.method, motion.updateInitValueEverytime) = (method, updateInitValueEverytime);
        (motion.from, motion.to, motion.relative, motion.ease) = (from, to, relative, ease);
        motion.result = GetResultRef();
    }
}

/// <summary>A converted motion of a vector, with control of x, y and z. A w moves only together with all axes.</summary>
public abstract class IN_ConvMotionVectorAdvance<TRef, TVal> : IN_ConvMotionBase<IN_MotionVector>
    where TRef : VariableReferenceBase<TVal>
{
    public IN_MotionBase.Method method = IN_MotionBase.Method.To;
    public BoolRef? relativeVector = VRef.Basic.Bool(true);
    /// <summary>
    /// The switches and eases for single axes are null until authored, while animateAll starts as
    /// true.
    /// </summary>
    public BoolRef? animateX;
    public EaseEvalRef? easeX;
    public BoolRef? animateY;
    public EaseEvalRef? easeY;
    public BoolRef? animateZ;
    public EaseEvalRef? easeZ;
    public BoolRef? animateAll = VRef.Basic.Bool(true);

    /// <summary>
    /// Either end may be null and is passed on as it is, but the result handle must exist.
    /// </summary>
    protected abstract TRef? GetFromRef();

    protected abstract TRef? GetToRef();

    protected abstract TRef GetResultRef();

    protected override void Configure(IN_MotionVector motion)
    {
        base.Configure(motion);
        (motion.method, motion.updateInitValueEverytime) = (method, updateInitValueEverytime);
        (motion.animateAll, motion.ease, motion.relativeVector) = (animateAll, ease, relativeVector);
        (motion.animateX, motion.animateY, motion.animateZ) = (animateX, animateY, animateZ);
        (motion.easeX, motion.easeY, motion.easeZ) = (easeX, easeY, easeZ);
        (motion.from, motion.to, motion.result) = (GetFromRef(), GetToRef(), GetResultRef());
    }
}

/// <summary>A converted motion between two authored vectors.</summary>
public abstract class IN_ConvMotionVector<TRef, TVal> : IN_ConvMotionVectorAdvance<TRef, TVal>
    where TRef : VariableReferenceBase<TVal>
{
    public TRef? from;
    public TRef? to;

    protected override TRef? GetFromRef() => from;

    protected override TRef? GetToRef() => to;
}

/// <inheritdoc/>
public abstract class IN_ConvMotionVector3 : IN_ConvMotionVector<Vector3Ref, Vector3>;

/// <summary>A converted motion through a gradient.</summary>
public abstract class IN_ConvMotionGradient : IN_ConvMotionBase<IN_MotionGradient>
{
    protected abstract GradientRef? GetGradientRef();

    protected abstract ColorRef GetResultRef();

    /// <summary>
    /// A gradient holds its whole course, so it goes in as from, and there is no to, method or
    /// relative setting to copy.
    /// </summary>
    protected override void Configure(IN_MotionGradient motion)
    {
        base.Configure(motion);
        (motion.ease, motion.from, motion.result) = (ease, GetGradientRef(), GetResultRef());
    }
}
