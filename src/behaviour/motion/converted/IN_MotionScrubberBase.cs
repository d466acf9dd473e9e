namespace CobaltMarten;

/// <summary>A motion that keeps the time itself and scrubs one inner motion to it. Nothing else evaluates that one.</summary>
public abstract class IN_MotionScrubberBase<TMotion> : IN_MotionBaseComposite
    where TMotion : IN_MotionBase, new()
{
    private const StageFlag Stages = StageFlag.All & ~StageFlag.Evaluate;

    private TMotion? _motion;

    protected TMotion Motion => _motion.Required();

    /// <summary>Hands the settings and handles to the inner motion, at every initialisation.</summary>
    protected abstract void Configure(TMotion motion);

    protected override void StartComposition()
    {
        _motion = new TMotion();
        Configure(_motion);
        AddInstruction(_motion, Stages, afterInvokationFlags: StageFlag.All);
    }

    protected override void BeforeReInitialize(ReInitializeOptions options)
    {
        base.BeforeReInitialize(options);
        if (options.Force || _motion is null)
            return;

        // The inner motion is kept, with the start value it has captured, and must not be initialised as a new one.
        Configure(_motion);
        _motion.ReInitialize(options);
        ChangeStageFlags(_motion, Stages & ~StageFlag.Initialize);
    }

    protected void ScrubTo(float seconds)
    {
        Motion.IsReverse = IsReverse;
        if (Motion.Evaluate(seconds) == EvalResult.Failed)
            FailUnexpectedly();
    }
}
