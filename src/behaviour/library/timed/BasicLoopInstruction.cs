/*
 * Drives a looping timeline from the instruction's own clock, whose length is the timeline's full
 * duration. Each evaluation advances the clock, lets the subclass move the timeline to that time,
 * then publishes the pass index.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The base of loops: its clock spans all passes of a timeline, which subclasses move.</summary>
public abstract class BasicLoopInstruction : TimedCompositeInstruction, IValidated
{
    /// <summary>Receives the index of the current pass.</summary>
    public IntRef? loopIndex = VRef.Basic.Int(0);

    [Authored]
    protected InstructionStackCore _core = new();

    public override float Duration => _core.fullDuration;

    public override float NormalizedTime => _core.NormalizedTime(whenEmpty: 1);

    public override void OnValidate() => _core.OnValidate();

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        _core.Initialize(RootLogicUnit, ctx, onlyEssentials);
        // Copied once, at initialization, whereas the clock reads both settings at every step.
        _core.useUnscaledTime = UseUnscaledDeltaTime;
        _core.reversePlay = IsReverse;
    }

    protected override void BeforeReInitialize(ReInitializeOptions options) => _core.ReInitialize(RootLogicUnit, options);

    protected override void OnBegin()
    {
        base.OnBegin();
        // In reverse, play starts from the far end: with 3 loops the count begins at 3 and the
        // time at the full duration.
        _core.CurrentFullTime = IsReverse ? _core.fullDuration : 0;
        _core.CurrentLoopCount = IsReverse ? _core.Loops : 0;
    }

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        _timeCore.UpdateTime(time);
        MoveTimeline(_timeCore.Playhead);
        // Read after the move, so that it reflects any change of pass made in this evaluation.
        loopIndex?.Value = _core.CurrentLoopCount;
        return ClockResult;
    }

    protected virtual void MoveTimeline(float elapsed)
    {
    }

    protected override void OnDispose() => _core.DisposeClips();
}
